using Quorvane.Game;

namespace Quorvane.Harness.Bot;

/// <summary>How the bot decides, frame by frame, whether to hold the trigger, from what the run view shows.</summary>
/// <remarks>The one bot of the app's autoplayer, the tests and the tuning bench: each reads the game only through its
/// <see cref="RunView"/>.</remarks>
public abstract class FirePolicy(string name)
{
    /// <summary>Degrees either side of upright within which the attentive player fires.</summary>
    public const float AttentiveWindow = 25f;

    public string Name { get; } = name;

    public abstract bool WantsFire(RunView run);

    /// <summary>Called before each run, so a policy with a random element plays every seed the same way.</summary>
    public virtual void Begin(int seed)
    {
    }

    /// <summary>Fires only while a run's gun stands within the window of upright and has ammunition: an attentive player.</summary>
    public static FirePolicy Attentive(float window = AttentiveWindow) => new Windowed(window);

    /// <summary>A human-like player: one shot per turn, aimed at upright but off by up to <paramref name="error"/> degrees either way, and now and then a turn let go by.</summary>
    public static FirePolicy Sloppy(float error = 35f, double missChance = 0.1) => new Human(error, missChance);

    /// <summary>Holds the trigger all the time.</summary>
    public static FirePolicy Mash { get; } = new Always();

    /// <summary>Never touches the screen.</summary>
    public static FirePolicy Never { get; } = new Idle();

    public override string ToString() => Name;

    private sealed class Windowed(float window) : FirePolicy($"attentive ±{window:0}°")
    {
        public override bool WantsFire(RunView run) => run.InProgress && run.Ammunition > 0 && MathF.Abs(run.SignedGunAngle) <= window;
    }

    private sealed class Human(float error, double missChance) : FirePolicy($"sloppy ±{error:0}°")
    {
        private Random _random = new(0);
        private bool _armed;
        private bool _pending;
        private bool _skip;
        private float _target;
        private int _ammoBefore;

        public override void Begin(int seed)
        {
            _random = new Random(unchecked(seed * 7919 + 17));
            _armed = true;
            _pending = false;
        }

        public override bool WantsFire(RunView run)
        {
            var angle = run.SignedGunAngle;
            // Well away from upright the player gets ready for the gun's next pass.
            if (MathF.Abs(angle) > error + 20f)
            {
                _armed = true;
                return false;
            }
            if (_armed)
            {
                _armed = false;
                _pending = true;
                _target = error * (2f * (float)_random.NextDouble() - 1f);
                _skip = _random.NextDouble() < missChance;
                _ammoBefore = run.Ammunition;
            }
            if (run.Ammunition < _ammoBefore) _pending = false;
            if (!_pending || _skip || run.Ammunition == 0) return false;
            var spin = run.GunSpin;
            // A gun that hangs still (the run's opening) is simply tapped.
            if (MathF.Abs(spin) < 30f) return true;
            return spin > 0f ? angle >= _target : angle <= _target;
        }
    }

    private sealed class Always() : FirePolicy("mash")
    {
        public override bool WantsFire(RunView run) => true;
    }

    private sealed class Idle() : FirePolicy("never fire")
    {
        public override bool WantsFire(RunView run) => false;
    }
}
