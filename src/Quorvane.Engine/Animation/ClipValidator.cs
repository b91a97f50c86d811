/*
 * Collects the faults of a clip into one list instead of stopping at the first, so a single run
 * reports them together. It goes from the clip's own settings to its tracks with their keys, then
 * to its events, and skips only the checks that a missing part makes impossible. Track targets are
 * looked up through the same TrackTarget.Resolve that Animator uses when it binds a clip, so the
 * result depends on the node tree passed in. An empty list means no fault was found.
 */
using System.Globalization;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>Checks a clip against the node tree of a player, naming each fault by its place in the clip's file.</summary>
internal static class ClipValidator
{
    public static List<string> Validate(AnimationClip clip, Node player)
    {
        var problems = new List<string>();
        // Builds messages such as: clip "Shot": Tracks[0].Keys[1]: time 0.5 lies outside the
        // clip's 0 to 0.4 seconds. The indexes count from 0 in the order of the clip's arrays,
        // before any sorting by time.
        void Report(string where, string problem) => problems.Add($"{clip}: {(where.Length == 0 ? "" : where + ": ")}{problem}");

        if (string.IsNullOrEmpty(clip.Name)) Report("Name", "a clip needs a name");
        var length = clip.Length;
        // The negated comparison also catches NaN, which fails every comparison; a plain length <
        // 0 would let it through.
        if (!(length >= 0) || float.IsInfinity(length)) Report("Length", $"expected a length of 0 or more seconds, not {Format(length)}");

        // A null array counts as empty, so a clip without tracks is no fault, while a track
        // without keys is.
        var tracks = clip.Tracks ?? [];
        for (var i = 0; i < tracks.Length; i++)
        {
            var where = $"Tracks[{i}]";
            if (tracks[i] is not { } track)
            {
                Report(where, "an empty track");
                continue;
            }
            // Only the problem text matters here; the resolved target is dropped.
            TrackTarget.Resolve(player, track.Path ?? "", track.Property, out var problem);
            if (problem is not null) Report(where, problem);
            var keys = track.Keys ?? [];
            if (keys.Length == 0) Report(where, "a track needs at least one key");
            // The first key holds from the clip's start, so a late first Active key switches its node at once.
            if (track.Property == AnimatedProperty.Active && keys.Length > 0 && keys[0] is { Time: > 0 } late)
            {
                Report(where, $"the first Active key is at {Format(late.Time)} s, so the node is {(late.Active == false ? "hidden" : "shown")} from the start; add a key at 0");
            }
            for (var k = 0; k < keys.Length; k++)
            {
                var keyWhere = $"{where}.Keys[{k}]";
                if (keys[k] is not { } key)
                {
                    Report(keyWhere, "an empty key");
                    continue;
                }
                CheckTime(key.Time, length, keyWhere, Report);
                if (MissingValue(track.Property, key) is { } missing) Report(keyWhere, $"a {track.Property} key needs {missing}");
            }
        }

        var events = clip.Events ?? [];
        for (var i = 0; i < events.Length; i++)
        {
            var where = $"Events[{i}]";
            if (events[i] is not { } e)
            {
                Report(where, "an empty event");
                continue;
            }
            CheckTime(e.Time, length, where, Report);
            if (string.IsNullOrEmpty(e.Method))
            {
                Report(where, "an event needs a Method");
                continue;
            }
            // Without a method there is no parameter type to test the argument against, so the
            // remaining check is skipped.
            if (EventReceiver.FindMethod(player, e.Method) is not { } found)
            {
                Report(where, $"no component of {player} or its children has a public method {e.Method} (taking nothing or one string, int, float or bool)");
                continue;
            }
            var parameters = found.Method.GetParameters();
            // An Argument given for a method without parameters is not reported.
            if (parameters.Length == 1)
            {
                EventReceiver.ConvertArgument(e.Argument, parameters[0].ParameterType, out var ok);
                if (!ok) Report(where, $"{found.Component.GetType().Name}.{e.Method} takes {KindOf(parameters[0].ParameterType)}; \"{e.Argument}\" is not one");
            }
        }
        return problems;
    }

    private static void CheckTime(float time, float length, string where, Action<string, string> report)
    {
        // Both ends are allowed: with length 0.4, a time of 0.4 passes and 0.5 is reported. With
        // length 0 only time 0 passes.
        if (!(time >= 0) || time > length) report(where, $"time {Format(time)} lies outside the clip's 0 to {Format(length)} seconds");
    }

    /// <summary>
    /// Returns what the key lacks, or null when it has its value; properties not listed read a
    /// number.
    /// </summary>
    private static string? MissingValue(AnimatedProperty property, AnimationKey key) => property switch
    {
        AnimatedProperty.Position => key.Vector is null ? "a \"Vector\": [x, y]" : null,
        AnimatedProperty.Scale => key.Vector is null && key.Value is null ? "a \"Value\" (uniform) or a \"Vector\": [x, y]" : null,
        AnimatedProperty.Color => key.Color is null ? "a \"Color\"" : null,
        AnimatedProperty.Active => key.Active is null ? "\"Active\": true or false" : null,
        AnimatedProperty.Sprite => key.Sprite is null ? "a \"Sprite\" resource path" : null,
        _ => key.Value is null ? "a number \"Value\"" : null,
    };

    private static string KindOf(Type type) =>
        type == typeof(int) ? "a whole number" : type == typeof(float) ? "a number" : "true or false";

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
