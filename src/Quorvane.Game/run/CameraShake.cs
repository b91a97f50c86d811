using System.Numerics;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Shakes the camera sideways; the height the follow has reached is kept, so the two never fight.</summary>
public class CameraShake : Behaviour, IStart
{
    public static Node? cam;

    public void OnStart() => cam = Node;

    /// <summary>A shake routine for the caller to start on its own behaviour.</summary>
    public static IEnumerator<Wait> Shake(float duration, float magnitude)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (!cam.Exists()) yield break;
            var x = cam.Scene!.Services.Random.Range(-1f, 1f) * magnitude;
            cam.LocalPosition = new Vector3(x, cam.Position.Y, -1);
            elapsed += cam.Scene.Time.DeltaF;
            yield return Wait.NextFrame;
        }
        if (cam.Exists()) cam.LocalPosition = new Vector3(0, cam.Position.Y, -1);
    }
}
