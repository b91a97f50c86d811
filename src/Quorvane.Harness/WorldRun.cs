using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>The shipped scene's landmarks and a run started in it, for a world of the shipped content.</summary>
public sealed partial class World
{
    public Node Camera => Path("Main Camera");

    public Node MenuCanvas => Path("MenuCanvas");

    public Node GameCanvas => Path("Game Canvas");

    public Node DeathScreen => Path("Game Canvas/Death Screen");

    public Node RewardScreen => Path("Game Canvas/Reward Screen");

    /// <summary>The gun of the current run, once a run has started.</summary>
    public Node? Gun { get; private set; }

    /// <summary>The first gun copy, whose rotation is the gun's angle.</summary>
    public Node FirstCopy => Gun!.GetChild(0);

    public Rigidbody2D FirstBody => FirstCopy.GetComponent<Rigidbody2D>()!;

    /// <summary>The gun's angle in degrees, taken in −180..180 (0 is upright).</summary>
    public float SignedAngle => Quorvane.Game.Run.Gun.SignedAngle(FirstCopy.Rotation);

    /// <summary>The score the view has reached.</summary>
    public int CurrentScore => Score.ScoreAt(Camera.Position.Y);

    /// <summary>True once the run has ended with the death or the reward screen on show.</summary>
    public bool RunOver => DeathScreen.ActiveSelf || RewardScreen.ActiveSelf;

    /// <summary>Starts a run with gun <paramref name="gunNumber"/> the way the main menu's start routine does.</summary>
    /// <remarks>
    /// The run template is instantiated stored inactive; a quarter of a second later the game canvas comes on (so the
    /// ammo gauge exists before the gun starts), the gun is activated and recorded by run control, the menu canvas goes
    /// and the camera follow is enabled.
    /// </remarks>
    public Node StartRun(int gunNumber = 0, Action<Node>? tune = null)
    {
        var template = Data.gunsGame[gunNumber];
        var gun = Scene.Instantiate(template);
        tune?.Invoke(gun);
        Driver.Seconds(0.25);
        GameCanvas.SetActive(true);
        gun.SetActive(true);
        Coroutines.SpawnGun();
        MenuCanvas.SetActive(false);
        Camera.GetComponent<CameraMovement>()!.Enabled = true;
        Gun = gun;
        return gun;
    }
}
