using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Physics;

/// <summary>Sends pointer presses to the topmost collider under the pointer that has a pointer handler, and the release to the node pressed.</summary>
/// <remarks>
/// Colliders without a running pointer handler on their node let presses through, so a large trigger such as the
/// camera's view area never swallows them. Topmost is the smallest world z (nearest the camera at z = -1); at equal
/// depth the node later in the tree wins, as it is drawn on top.
/// </remarks>
internal sealed class PointerDispatcher(PhysicsWorld physics, TriggerDispatcher dispatch)
{
    private readonly List<PhysicsCollider2D> _hits = [];
    private Node? _pressed;
    private bool _warnedNoCamera;

    public void Dispatch(InputState input)
    {
        if (input.PointerPressed) Press(input.PointerPosition);
        if (input.PointerReleased) Release();
    }

    private void Press(Vector2 pixel)
    {
        var camera = FindCamera();
        if (camera is null)
        {
            if (!_warnedNoCamera) physics.Scene.Services.Log.Warning("Pointer presses cannot reach colliders: the scene has no running camera view.");
            _warnedNoCamera = true;
            return;
        }
        physics.QueryPoint(camera.WorldFromScreen(pixel), _hits);
        Node? best = null;
        foreach (var hit in _hits)
        {
            var node = hit.Node;
            if (!TriggerDispatcher.HandlesPointer(node)) continue;
            if (best is null || IsAbove(node, best)) best = node;
        }
        _hits.Clear();
        _pressed = best;
        if (best is not null) dispatch.Pointer(best, pressed: true);
    }

    private void Release()
    {
        var node = _pressed;
        _pressed = null;
        if (node is not null) dispatch.Pointer(node, pressed: false);
    }

    private ICameraView? FindCamera()
    {
        foreach (var view in physics.Scene.FindAll<ICameraView>())
        {
            if (view is not Component c || c.IsRunning) return view;
        }
        return null;
    }

    private static bool IsAbove(Node candidate, Node best)
    {
        var zc = candidate.Position.Z;
        var zb = best.Position.Z;
        if (zc != zb) return zc < zb;
        return NodeOrder.Compare(candidate, best) > 0;
    }
}
