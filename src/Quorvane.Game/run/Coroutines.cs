using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Online;

namespace Quorvane.Game.Run;

/// <summary>Run control (the gun of the run, resuming after a pause, restarting) and the leaderboard requests, on the camera node.</summary>
public partial class Coroutines : Behaviour, ICreate, IStart, IUpdate
{
    /// <summary>The node of the current run's gun; a destroyed node counts as absent.</summary>
    [ResetOnSceneLoad] public static Node? gun;

    internal static void ResetStatics(StaticsReset reset)
    {
        gun = null;
        current = null;
        if (reset >= StaticsReset.Progress) playerPlace = -1;
        if (reset < StaticsReset.Session) return;
        webURL = "";
        probeURL = "";
        isConnected = false;
        highscoresList = null;
    }

    /// <summary>Records the active node tagged "Gun" as the run's gun.</summary>
    public static void SpawnGun() => gun = current.Exists() ? current.Scene?.FindWithTag("Gun") : null;

    /// <summary>Starts this behaviour's routine of the given name.</summary>
    public void EnableCoroutine(string name) => StartCoroutine(name);

    /// <summary>The delayed resume after the pause menu closes.</summary>
    public IEnumerator<Wait> EnableGunPhysics()
    {
        yield return Wait.Seconds(1);
        EnableGun();
        Gun.Resume();
    }

    /// <summary>Reloads the scene half a second after the request.</summary>
    public IEnumerator<Wait> RestartScene()
    {
        yield return Wait.Seconds(0.5);
        Services.App.LoadScene("Quorvane");
    }

    /// <summary>A tap on the frozen game resumes it at once.</summary>
    public void ResumeClick()
    {
        if (!gun.Exists() || IsSimulated(gun)) return;
        ResumeNow();
    }

    // The class-wide operations reach the scene through the instance of the scene being played.
    public void OnCreate() => current = this;

    public void OnStart() => StartLeaderboard();

    public void OnUpdate(in FrameTime time)
    {
        if (gun.Exists() && !IsSimulated(gun) && Services.Input.FirePressed) ResumeNow();
    }

    private void ResumeNow()
    {
        StopCoroutine(nameof(EnableGunPhysics));
        EnableGun();
        Gun.Resume();
    }

    private static void EnableGun()
    {
        if (gun.Exists() && gun.GetComponent<Gun>() is { } g) g.Enabled = true;
    }

    private static bool IsSimulated(Node gunNode) =>
        gunNode.ChildCount > 0 && gunNode.GetChild(0).GetComponent<Rigidbody2D>() is { Simulated: true };
}
