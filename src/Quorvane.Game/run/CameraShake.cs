using System.Numerics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Menus;

namespace Quorvane.Game.Run;

/// <summary>Shakes the drawn view sideways: only the camera's drawing offset moves, never its node, because the walls, the
/// death trigger and the spawner ride the node and a shake must not change the run. The offsets come from the cosmetic random source.</summary>
public class CameraShake : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    [ResetOnSceneLoad] public static Node? cam;

    // An empty gun held down starts a shake every physics step; the shakes are kept and started again.
    [KeptAcrossScenes("a pool of reusable shake routines; every shake sets its own duration, strength and time")]
    private static readonly ShakeRoutine Shakes = new();

    internal static void ResetStatics(StaticsReset reset) => cam = null;

    public void OnStart() => cam = Node;

    /// <summary>A shake routine for the caller to start on its own behaviour: the camera jumps sideways every frame for the duration, then recentres.</summary>
    public static IEnumerator<Wait> Shake(float duration, float magnitude) => Shakes.Run(duration, magnitude);

    private sealed class ShakeRoutine : ReusableRoutine
    {
        private float _duration;
        private float _magnitude;
        private float _elapsed;

        public IEnumerator<Wait> Run(float duration, float magnitude)
        {
            var body = Take<ShakeRoutine>();
            body._duration = duration;
            body._magnitude = magnitude;
            body._elapsed = 0f;
            return body;
        }

        protected override ReusableRoutine CreateSpare() => new ShakeRoutine();

        protected override bool Step(int index, out Wait wait)
        {
            wait = Wait.NextFrame;
            if (_elapsed < _duration)
            {
                if (!cam.Exists() || cam.GetComponent<Camera>() is not { } view) return false;
                // Reduced motion scales the swing but draws the same number, so the cosmetic sequence stays the same.
                var x = cam.Scene!.Services.CosmeticRandom.Range(-1f, 1f) * _magnitude * SettingsMenu.motionScale;
                view.ShakeOffset = new Vector2(x, 0);
                _elapsed += cam.Scene.Time.DeltaF;
                return true;
            }
            if (cam.Exists() && cam.GetComponent<Camera>() is { } still) still.ShakeOffset = Vector2.Zero;
            return false;
        }
    }
}
