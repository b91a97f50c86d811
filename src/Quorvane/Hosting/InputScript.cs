/*
 * Turns the text of an input script into steps, then answers frame by frame which inputs those
 * steps give. TryParse cuts the text into pieces and hands each to TryParseStep, which reads the
 * action, the optional position and the frames; one bad step rejects the whole script. Nothing
 * here changes a script once it is parsed, so At depends only on its arguments and can be asked
 * about frames in any order.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvane.App.Hosting;

/// <summary>
/// Input injected into the frame loop by frame number, so end-to-end tests can play the real window without a
/// device: "hold-fire:30-120; tap-pointer:10@270,480". Steps are separated by ';', frames count from 1 and a
/// range includes both ends; pointer steps take a game-view pixel after '@' (the view's centre when left out).
/// </summary>
internal sealed class InputScript
{
    /// <summary>
    /// Matching ignores case. A new entry also shows up in ActionNames, but At needs a case for it
    /// too, or its steps inject nothing.
    /// </summary>
    private static readonly Dictionary<string, ScriptAction> Actions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["hold-fire"] = ScriptAction.HoldFire,
        ["tap-fire"] = ScriptAction.TapFire,
        ["hold-pointer"] = ScriptAction.HoldPointer,
        ["tap-pointer"] = ScriptAction.TapPointer,
        ["back"] = ScriptAction.Back,
        ["pause"] = ScriptAction.Pause,
        ["focus-lost"] = ScriptAction.FocusLost,
    };

    private InputScript(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    /// <summary>A script that injects nothing.</summary>
    public static InputScript Empty { get; } = new([]);

    /// <summary>The steps in the order written.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The names of the actions, for messages.</summary>
    public static string ActionNames => string.Join(", ", Actions.Keys);

    /// <summary>Parses a script; on failure <paramref name="error"/> says which step is wrong and how to write it.</summary>
    public static bool TryParse(string text, out InputScript script, out string error)
    {
        // Set first so that a caller who gets false still holds a usable script that injects
        // nothing.
        script = Empty;
        error = "";
        var steps = new List<ScriptStep>();
        // Empty pieces are dropped, so "back:5;" is one step and a blank text succeeds with none.
        foreach (var raw in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParseStep(raw, out var step, out var problem))
            {
                error = $"Input script step '{raw}' {problem} (write action:frame or action:first-last, pointer steps may add @x,y; actions: {ActionNames}).";
                return false;
            }
            steps.Add(step);
        }
        script = steps.Count == 0 ? Empty : new InputScript(steps);
        return true;
    }

    /// <summary>What the script gives frame <paramref name="frame"/> (counted from 1); the pointer defaults to <paramref name="viewCentre"/>.</summary>
    public ScriptedInput At(long frame, Vector2 viewCentre)
    {
        bool fireHeld = false, fireTap = false, pointerHeld = false, pointerTap = false, back = false, pause = false, focus = false;
        Vector2? pointer = null;
        // Flags are only ever switched on, so overlapping steps add up, while the pointer position
        // comes from the last matching step: "hold-pointer:1-10@5,5; tap-pointer:3@50,60" gives
        // frame 3 both a hold and a tap, at 50,60.
        foreach (var step in Steps)
        {
            // Both ends count: 30-120 covers 91 frames.
            if (frame < step.First || frame > step.Last) continue;
            switch (step.Action)
            {
                case ScriptAction.HoldFire: fireHeld = true; break;
                case ScriptAction.TapFire: fireTap = true; break;
                case ScriptAction.HoldPointer: pointerHeld = true; pointer = step.At ?? viewCentre; break;
                // A tap over a range is given again on each frame of it.
                case ScriptAction.TapPointer: pointerTap = true; pointer = step.At ?? viewCentre; break;
                case ScriptAction.Back: back = true; break;
                case ScriptAction.Pause: pause = true; break;
                case ScriptAction.FocusLost: focus = true; break;
            }
        }
        return new ScriptedInput(fireHeld, fireTap, pointerHeld, pointerTap, pointer, back, pause, focus);
    }

    private static bool TryParseStep(string raw, out ScriptStep step, out string problem)
    {
        // Stays null on failure, so the result must be checked before the step is used.
        step = null!;
        var colon = raw.IndexOf(':');
        if (colon < 0)
        {
            problem = "has no ':' before its frames";
            return false;
        }

        if (!Actions.TryGetValue(raw[..colon].Trim(), out var action))
        {
            problem = $"names no known action '{raw[..colon].Trim()}'";
            return false;
        }

        var rest = raw[(colon + 1)..].Trim();
        Vector2? at = null;
        var atSign = rest.IndexOf('@');
        if (atSign >= 0)
        {
            // Refused rather than ignored, so the writer learns that the position would have no
            // effect.
            if (action is not (ScriptAction.HoldPointer or ScriptAction.TapPointer))
            {
                problem = "gives a position, which only pointer steps take";
                return false;
            }
            if (!TryParsePoint(rest[(atSign + 1)..], out var point))
            {
                problem = "has a position that is not x,y in pixels";
                return false;
            }
            at = point;
            // Only the frames may remain for TryParseFrames: "10@270,480" becomes "10".
            rest = rest[..atSign].Trim();
        }

        if (!TryParseFrames(rest, out var first, out var last))
        {
            problem = "has frames that are not N or first-last with 1 <= first <= last";
            return false;
        }

        step = new ScriptStep(action, first, last, at);
        problem = "";
        return true;
    }

    /// <summary>
    /// A single number serves as both ends, so "10" gives 10 to 10. In "-5" the part before the
    /// dash is empty, which does not parse.
    /// </summary>
    private static bool TryParseFrames(string text, out long first, out long last)
    {
        var dash = text.IndexOf('-');
        var a = dash < 0 ? text : text[..dash];
        var b = dash < 0 ? text : text[(dash + 1)..];
        // Needed because a failed first parse skips the second, which would leave this out
        // parameter unset.
        last = 0;
        // NumberStyles.None takes digits only, so signs are refused; the trimming still allows "30
        // - 120".
        return long.TryParse(a.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && long.TryParse(b.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first >= 1 && last >= first;
    }

    private static bool TryParsePoint(string text, out Vector2 point)
    {
        point = default;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // The invariant culture keeps '.' as the decimal point on every machine, leaving ',' to
        // part x from y. The finite check is needed because "NaN" parses as a float.
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }
        point = new Vector2(x, y);
        return true;
    }
}
