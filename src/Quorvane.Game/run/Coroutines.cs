using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Run;

/// <summary>Run control (the gun of the run, resuming after a pause, restarting) and the leaderboard requests, on the camera node.</summary>
public partial class Coroutines : Behaviour, ICreate, IStart, IUpdate, IFixedLateUpdate, IRecyclable
{
    public void ResetForReuse() => _releaseWaiting = false;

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

    // True only while the delayed resume waits: the one time a tap or the fire key may free the gun at once. While the
    // pause menu shows the gun is frozen too, but a press then must not free it behind the menu.
    private bool _releaseWaiting;

    /// <summary>The delayed resume after the pause menu closes.</summary>
    public IEnumerator<Wait> EnableGunPhysics()
    {
        _releaseWaiting = true;
        try
        {
            // Counted in steps: the gun comes free at the same step whatever the frame rate.
            yield return Wait.Steps(1);
        }
        finally
        {
            // Also reached when a pause stops the wait, or the scene ends it.
            _releaseWaiting = false;
        }
        Release();
    }

    /// <summary>Reloads the scene half a second after the request.</summary>
    public IEnumerator<Wait> RestartScene()
    {
        yield return Wait.Seconds(0.5);
        Services.App.LoadScene("Quorvane");
    }

    /// <summary>Reloads the scene half a second after the request for a new climb of the run that just died (<see cref="ClimbRetry"/>).</summary>
    public IEnumerator<Wait> RetryClimb()
    {
        yield return Wait.Seconds(0.5);
        if (!ClimbRetry.Take(Services, QuorvaneGame.FirstScene)) Services.App.LoadScene(QuorvaneGame.FirstScene);
    }

    /// <summary>A tap on the frozen game resumes it at once, once the pause menu has closed.</summary>
    public void ResumeClick()
    {
        if (!CanReleaseNow()) return;
        ResumeNow();
    }

    // The class-wide operations reach the scene through the instance of the scene being played.
    public void OnCreate()
    {
        current = this;
        RunTape.Apply = ApplyReplayed;
    }

    // A replay's scene talks to no leaderboard: nothing of it is uploaded, and the table it would fetch is not shown.
    public void OnStart()
    {
        if (RunTape.Playing is null) StartLeaderboard();
    }

    public void OnUpdate(in FrameTime time)
    {
        if (Services.Input.FirePressed && CanReleaseNow()) ResumeNow();
    }

    private void ResumeNow()
    {
        StopCoroutine(nameof(EnableGunPhysics));
        Release();
    }

    private void Release()
    {
        EnableGun();
        Gun.Resume();
        RunTape.Mark(Scene!, RunEvent.Release);
    }

    /// <summary>After every physics step the run's recording takes the gun's pose (and a replay its next events).</summary>
    public void OnFixedLateUpdate(in FrameTime time) => RunTape.AfterStep(Scene!);

    // A replayed pause does what the pause menu does to the run, without the menu; the camera's return and the release
    // what the menu's Resume and the end of the release wait do.
    private static void ApplyReplayed(RunEvent e)
    {
        if (!current.Exists()) return;
        var follow = current.Node.GetComponent<CameraMovement>();
        switch (e)
        {
            case RunEvent.Pause:
                Gun.Pause();
                if (gun.Exists() && gun.GetComponent<Gun>() is { } g) g.Enabled = false;
                if (follow is not null) follow.Enabled = false;
                break;
            case RunEvent.CameraOn:
                if (follow is not null) follow.Enabled = true;
                break;
            case RunEvent.Release:
                EnableGun();
                Gun.Resume();
                break;
        }
    }

    private bool CanReleaseNow() => _releaseWaiting && gun.Exists() && !IsSimulated(gun);

    private static void EnableGun()
    {
        if (gun.Exists() && gun.GetComponent<Gun>() is { } g) g.Enabled = true;
    }

    private static bool IsSimulated(Node gunNode) =>
        gunNode.ChildCount > 0 && gunNode.GetChild(0).GetComponent<Rigidbody2D>() is { Simulated: true };
}
