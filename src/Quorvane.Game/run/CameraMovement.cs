using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Keeps the view 5.5 units wide on every screen and follows the gun upward with smoothing; it never moves down.</summary>
/// <remarks>
/// The follow moves with the simulation, after every physics step, because the walls, the death trigger and the layer
/// spawner ride the camera: following per frame made their contacts depend on the frame rate. The smoothing is authored
/// per sixtieth of a second, as it was felt per frame at 60 frames a second, and applied as its equivalent per step.
/// </remarks>
public class CameraMovement : Behaviour, IStart, IFixedLateUpdate, IRecyclable
{
    public void ResetForReuse() => _camera = null;

    public float smoothSpeed = 0.125f;
    [ContentRange(0, AboveMin = true)]
    public float horizontalResolution = 550f;
    public Node? target;
    public Vector3 offSet;

    /// <summary>Where the view's centre sits relative to the gun it follows; the score reads the view's height, so the
    /// gun stands this much below the height that gives its score.</summary>
    public static readonly Vector3 FollowOffset = new(0, 1, -1);

    private Camera? _camera;

    public void OnStart()
    {
        target = FindWithTag("GunUI");
        offSet = FollowOffset;
        var camera = Node.GetComponent<Camera>();
        _camera = camera;
        if (camera is not null)
        {
            var screen = Services.App.ScreenSize;
            camera.OrthographicSize = OrthographicSizeFor(horizontalResolution, screen.X, screen.Y);
        }
    }

    /// <summary>Half the visible height that makes the view horizontalResolution / 100 units wide.</summary>
    public static float OrthographicSizeFor(float horizontalResolution, float width, float height) =>
        horizontalResolution / (width / height) / 200f;

    /// <summary>The rate at which <see cref="smoothSpeed"/> is authored: a fraction of the way per 1/60 s.</summary>
    public const float AuthoredRate = 60f;

    /// <summary>The fraction of the way a step of <paramref name="stepSeconds"/> covers, the same as a sixtieth-of-a-second fraction <paramref name="perSixtieth"/> compounded.</summary>
    public static float StepFraction(float perSixtieth, double stepSeconds)
    {
        var s = Math.Clamp(perSixtieth, 0f, 1f);
        return s >= 1f ? 1f : 1f - MathF.Pow(1f - s, (float)(AuthoredRate * stepSeconds));
    }

    public void OnFixedLateUpdate(in FrameTime time)
    {
        if (!target.Exists()) return;
        var position = Node.Position;
        var desired = target.Position + offSet;
        var smoothed = Vector3.Lerp(position, desired, StepFraction(smoothSpeed, time.Delta));
        if (position.Y < desired.Y) Node.Position = new Vector3(position.X, smoothed.Y, -1);
        var now = Node.Position;
        _camera?.MovedByStep(new Vector2(position.X, position.Y), new Vector2(now.X, now.Y));
    }
}
