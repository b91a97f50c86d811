using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Keeps the view 5.5 units wide on every screen and follows the gun upward with smoothing; it never moves down.</summary>
public class CameraMovement : Behaviour, IStart, ILateUpdate
{
    public float smoothSpeed = 0.125f;
    [ContentRange(0, AboveMin = true)]
    public float horizontalResolution = 550f;
    public Node? target;
    public Vector3 offSet;

    /// <summary>Where the view's centre sits relative to the gun it follows; the score reads the view's height, so the
    /// gun stands this much below the height that gives its score.</summary>
    public static readonly Vector3 FollowOffset = new(0, 1, -1);

    public void OnStart()
    {
        target = FindWithTag("GunUI");
        offSet = FollowOffset;
        var camera = Node.GetComponent<Camera>();
        if (camera is not null)
        {
            var screen = Services.App.ScreenSize;
            camera.OrthographicSize = OrthographicSizeFor(horizontalResolution, screen.X, screen.Y);
        }
    }

    /// <summary>Half the visible height that makes the view horizontalResolution / 100 units wide.</summary>
    public static float OrthographicSizeFor(float horizontalResolution, float width, float height) =>
        horizontalResolution / (width / height) / 200f;

    public void OnLateUpdate(in FrameTime time)
    {
        if (!target.Exists()) return;
        var position = Node.Position;
        var desired = target.Position + offSet;
        var smoothed = Vector3.Lerp(position, desired, Math.Clamp(smoothSpeed, 0f, 1f));
        if (position.Y < desired.Y) Node.Position = new Vector3(position.X, smoothed.Y, -1);
    }
}
