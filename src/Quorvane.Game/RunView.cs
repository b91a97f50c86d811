using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game;

/// <summary>
/// What a bot or a tool may know of the game in play, read-only: the run's gun, its score and coins, whether it is over,
/// which screen shows and where its buttons are. Every read follows the loop's current scene; nothing here allocates
/// once the scene's landmarks have been found.
/// </summary>
public sealed class RunView
{
    private readonly GameLoop _loop;
    private GameScene? _scene;
    private SceneLandmarks? _landmarks;
    private string? _missing;
    private Node? _gunNode;
    private Gun? _gun;
    private Engine.Physics.Rigidbody2D? _gunBody;

    public RunView(GameLoop loop) => _loop = loop;

    /// <summary>True from the run's start while its gun is in play: through the run and its fall under the end screens, until the bottom switches it off.</summary>
    public bool InProgress => Coroutines.gun.Exists() && Coroutines.gun.IsLive && RunGun is not null;

    /// <summary>True from the run's first death: the gun takes no more input and nothing it touches counts.</summary>
    public bool IsOver => Gun.runOver;

    /// <summary>The shots left in the gun.</summary>
    public int Ammunition => Gun.ammo;

    /// <summary>The shots of a full load of the run's gun; 0 outside a run.</summary>
    public int FullAmmunition => RunGun?.fullAmmo ?? 0;

    /// <summary>The gun's angle in degrees, 0 to 360 with 0 upright; 0 outside a run.</summary>
    public float GunAngle => RunGun?.Angle ?? 0f;

    /// <summary>The gun's angle taken in −180..180 (0 upright, positive leaning counter-clockwise); 0 outside a run.</summary>
    public float SignedGunAngle => Run.Gun.SignedAngle(GunAngle);

    /// <summary>The gun's spin in degrees per second (its first copy's), counter-clockwise positive; 0 outside a run.</summary>
    public float GunSpin => RunGun is not null && _gunBody is { } body ? body.AngularVelocity : 0f;

    /// <summary>The height of the gun (its first copy, the one the view follows); 0 outside a run.</summary>
    public float GunHeight => RunGun?.Node.GetChild(0).Position.Y ?? 0f;

    /// <summary>The score the view has reached (what the run's counter shows); 0 in a scene without the game's camera.</summary>
    public int Score => Landmarks is { } l ? Level.Score.ScoreAt(l.Camera.Position.Y) : 0;

    /// <summary>The coins the wallet gained since the scene began: the run's coins, and the reward's once it is claimed.</summary>
    public int CoinsThisRun => Wallet.Earned;

    /// <summary>The game's own shot counter, kept in the store over every run of the save.</summary>
    public int ShotsCounted => _loop.Services.Store.GetInt(StoredKeys.ShootTimes);

    /// <summary>Which screen shows; the end screens as soon as they come on, the reward screen before the death screen under it.</summary>
    public RunScreen Screen
    {
        get
        {
            if (Landmarks is not { } l) return RunScreen.None;
            if (l.RewardScreen.IsLive) return RunScreen.Reward;
            if (l.DeathScreen.IsLive) return RunScreen.Death;
            if (l.NameEntry.IsLive) return RunScreen.NameEntry;
            if (InProgress) return RunScreen.Run;
            return l.MenuCanvas.IsLive ? RunScreen.Menu : RunScreen.None;
        }
    }

    /// <summary>The path of the first node of the game's screens missing from the current scene, or null when it has them all.</summary>
    public string? MissingLandmark => Landmarks is null ? _missing : null;

    /// <summary>Where <paramref name="button"/> is now; not on show in a scene without the game's screens.</summary>
    public ButtonView Button(RunButton button)
    {
        if (Landmarks is not { } l) return new ButtonView(button.ToString(), false, default);
        var node = l.Button(button);
        return node.IsLive && node.GetComponent<RectTransform>() is { } rect
            ? new ButtonView(node.Name, true, rect.GetScreenRect().Center)
            : new ButtonView(node.Name, false, default);
    }

    private SceneLandmarks? Landmarks
    {
        get
        {
            if (_loop.Scene != _scene)
            {
                _scene = _loop.Scene;
                _landmarks = _scene is null ? null : SceneLandmarks.Find(_scene, out _missing);
            }
            return _landmarks;
        }
    }

    private Gun? RunGun
    {
        get
        {
            var node = Coroutines.gun;
            if (node != _gunNode)
            {
                _gunNode = node;
                _gun = node?.GetComponent<Gun>();
                _gunBody = node is { ChildCount: > 0 } ? node.GetChild(0).GetComponent<Engine.Physics.Rigidbody2D>() : null;
            }
            return node.Exists() ? _gun : null;
        }
    }
}
