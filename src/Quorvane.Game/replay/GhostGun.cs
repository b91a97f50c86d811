using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>
/// The ghost of an earlier run climbing beside the live gun: a translucent copy of that run's gun sprite (twice, as the gun
/// is drawn twice to wrap across the sides) moved along its trail one pose per physics step of the live run, and a small
/// mark on the right side at the height where the live run beats its score. It is only drawn: no body, no collider, no
/// class-wide value, no draw from the run's random source; the camera and the run never learn it is there.
/// </summary>
/// <remarks>
/// The trail holds the steps its gun moved, so the ghost waits while the pause holds the live gun. Between two steps it is
/// drawn in between, as the live gun's body is, except across a wrap, which must not be drawn as a slide over the view.
/// </remarks>
public class GhostGun : Behaviour, IFixedLateUpdate, IUpdate
{
    /// <summary>The drawn copy that follows the trail.</summary>
    public SpriteRenderer? copy;

    /// <summary>The copy drawn a wrap away on the other side, which comes into view as the first leaves it.</summary>
    public SpriteRenderer? spare;

    /// <summary>The mark of the ghost's best height.</summary>
    public Node? marker;

    /// <summary>Where the mark stands across the view: by the right side.</summary>
    public const float MarkerX = 2.25f;

    // A jump longer than the physics lets a body move in one step is a wrap.
    private const float WrapJump = 2f;

    private TrailReader _reader;
    private GhostPose _previous;
    private GhostPose _current;
    private double _stepTotal;
    private bool _shown;

    /// <summary>The trail being played, or null before <see cref="Play"/>.</summary>
    public GhostTrail? Trail { get; private set; }

    /// <summary>Poses played so far: the trail step the ghost stands at.</summary>
    public int Step => _reader.Read;

    /// <summary>The pose of the current step.</summary>
    public GhostPose Pose => _current;

    /// <summary>True while the trail still has poses to play.</summary>
    public bool Playing { get; private set; }

    /// <summary>Plays <paramref name="trail"/> from its first step, drawn with <paramref name="sprite"/> (the trail's gun's).</summary>
    public void Play(GhostTrail trail, Sprite? sprite)
    {
        Trail = trail;
        _reader = new TrailReader(trail.Poses);
        Playing = trail.Steps > 0;
        _shown = false;
        if (copy is not null) copy.Sprite = sprite;
        if (spare is not null) spare.Sprite = sprite;
        if (marker is not null) marker.Position = new Vector3(MarkerX, HighscoreLine.HeightFor(trail.Score), 0);
        Show(false);
    }

    public void OnFixedLateUpdate(in FrameTime time)
    {
        if (!Playing) return;
        _stepTotal = time.Total;
        _previous = _current;
        if (Gun.gunRight.Exists() && !Gun.gunRight.Simulated) return;
        if (!_reader.Next(out var pose))
        {
            Playing = false;
            Show(false);
            return;
        }
        _current = pose;
        if (_shown) return;
        _previous = pose;
        Show(true);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (!_shown || copy is null) return;
        var alpha = time.FixedDelta > 0 ? (float)Math.Clamp((time.Total - _stepTotal) / time.FixedDelta, 0, 1) : 1f;
        var (a, b) = (_previous, _current);
        var x = MathF.Abs(b.X - a.X) > WrapJump ? b.X : a.X + (b.X - a.X) * alpha;
        var y = a.Y + (b.Y - a.Y) * alpha;
        var turn = b.Rotation - a.Rotation;
        if (turn > 180f) turn -= 360f;
        else if (turn < -180f) turn += 360f;
        var rotation = Angles.Normalize(a.Rotation + turn * alpha);
        Place(copy.Node, x, y, rotation);
        if (spare is not null) Place(spare.Node, x - MathF.Sign(x) * GunCollider.WrapDistance, y, rotation);
    }

    private static void Place(Node node, float x, float y, float rotation)
    {
        node.Position = new Vector3(x, y, 0);
        node.Rotation = rotation;
    }

    private void Show(bool shown)
    {
        _shown = shown;
        if (copy is not null) copy.Enabled = shown;
        if (spare is not null) spare.Enabled = shown;
    }
}
