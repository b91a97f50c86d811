/*
 * Apply asks Find for the segment holding the time, blends the keys at its two ends and writes the
 * result to the node or, for colour and sprite tracks, through the target's component. Find needs
 * at least one key and keys sorted by time; Apply checks the first, and PreparedClip does the
 * sorting.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Animation;

/// <summary>Samples a track at a time and writes the value to its target.</summary>
internal static class TrackSampler
{
    public static void Apply(PreparedTrack track, in TrackTarget target, float time)
    {
        var keys = track.Keys;
        // A node may be destroyed after the target was resolved, so this is tested on each call.
        if (keys.Length == 0 || target.Node is not { IsDestroyed: false } node) return;
        var i = Find(keys, time, out var u);
        var a = keys[i];
        // At or past the last key, and before the first, the nearest key holds.
        var b = i + 1 < keys.Length ? keys[i + 1] : a;
        switch (track.Property)
        {
            case AnimatedProperty.PositionX:
                node.LocalPosition = node.LocalPosition with { X = Lerp(a.Value ?? 0f, b.Value ?? 0f, u) };
                break;
            case AnimatedProperty.PositionY:
                node.LocalPosition = node.LocalPosition with { Y = Lerp(a.Value ?? 0f, b.Value ?? 0f, u) };
                break;
            case AnimatedProperty.Position:
            {
                var p = Vector2.Lerp(a.Vector ?? Vector2.Zero, b.Vector ?? Vector2.Zero, u);
                // Position keys hold two coordinates; Z is carried over from the node.
                node.LocalPosition = new Vector3(p, node.LocalPosition.Z);
                break;
            }
            case AnimatedProperty.Rotation:
                node.LocalRotation = Lerp(a.Value ?? 0f, b.Value ?? 0f, u);
                break;
            case AnimatedProperty.ScaleX:
                node.LocalScale = node.LocalScale with { X = Lerp(a.Value ?? 1f, b.Value ?? 1f, u) };
                break;
            case AnimatedProperty.ScaleY:
                node.LocalScale = node.LocalScale with { Y = Lerp(a.Value ?? 1f, b.Value ?? 1f, u) };
                break;
            case AnimatedProperty.Scale:
                node.LocalScale = Vector2.Lerp(ScaleOf(a), ScaleOf(b), u);
                break;
            case AnimatedProperty.ColorR:
                target.Color = target.Color with { R = ToByte(Lerp(a.Value ?? 1f, b.Value ?? 1f, u)) };
                break;
            case AnimatedProperty.ColorG:
                target.Color = target.Color with { G = ToByte(Lerp(a.Value ?? 1f, b.Value ?? 1f, u)) };
                break;
            case AnimatedProperty.ColorB:
                target.Color = target.Color with { B = ToByte(Lerp(a.Value ?? 1f, b.Value ?? 1f, u)) };
                break;
            case AnimatedProperty.Alpha:
                target.Color = target.Color with { A = ToByte(Lerp(a.Value ?? 1f, b.Value ?? 1f, u)) };
                break;
            case AnimatedProperty.Color:
                target.Color = Color.Lerp(a.Color ?? Color.White, b.Color ?? Color.White, u);
                break;
            case AnimatedProperty.Active:
                // Active cannot be blended, so the starting key's value holds until the next key's
                // time; a key without one counts as active.
                node.SetActive(a.Active ?? true);
                break;
            case AnimatedProperty.Sprite:
                // Sprites step like Active, and the setter runs only when the reference changes; a
                // key with no sprite clears the target.
                if (!ReferenceEquals(target.Sprite, a.Sprite)) target.Sprite = a.Sprite;
                break;
        }
    }

    /// <summary>The index of the key that starts the segment holding the time, and the eased progress along it.</summary>
    internal static int Find(AnimationKey[] keys, float time, out float progress)
    {
        progress = 0f;
        var last = keys.Length - 1;
        if (time <= keys[0].Time) return 0;
        if (time >= keys[last].Time) return last;
        // The returns above leave a time strictly between the first and last keys, so the loop
        // stops inside the array. With keys at 0, 1, 1 and 2, time 1 gives index 2: the later of
        // two equal keys starts the segment.
        var i = 0;
        while (keys[i + 1].Time <= time) i++;
        var from = keys[i].Time;
        var to = keys[i + 1];
        // The easing belongs to the key being approached. Keys at 1 and 3 with time 1.5 give 0.25
        // before easing; the divisor is above zero because to.Time is past the time and from is
        // not.
        progress = EasingCurves.Apply(to.Easing, (time - from) / (to.Time - from));
        return i;
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    private static Vector2 ScaleOf(AnimationKey key) => key.Vector ?? new Vector2(key.Value ?? 1f);

    /// <summary>
    /// Clamping comes before the cast, so 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
