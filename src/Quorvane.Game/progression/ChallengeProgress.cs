using System.Globalization;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Progression;

/// <summary>The progress of the challenge being played, under the score: "CHALLENGE 2: 12/30", heading for the next goal; empty in a free run.</summary>
/// <remarks>
/// A challenge becomes active after the scene has started (the challenge menu starts the run in place), so the text
/// follows the active flags every frame. The reported value outlives a scene load, so the start forgets it. The text
/// is only rewritten when the value changes.
/// </remarks>
public class ChallengeProgress : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _shownIndex = -1;
        _shownValue = -1;
    }

    /// <summary>Where the progress is written.</summary>
    public Text? text;

    private int _shownIndex = -1;
    private int _shownValue = -1;

    public void OnStart()
    {
        ChallengeTable.reportedIndex = -1;
        ChallengeTable.reportedValue = 0;
        _shownIndex = -1;
        _shownValue = -1;
        if (text is not null) text.Value = "";
    }

    public void OnUpdate(in FrameTime time)
    {
        var active = ActiveChallenge();
        var value = active >= 0 && ChallengeTable.reportedIndex == active ? ChallengeTable.reportedValue : 0;
        if (active == _shownIndex && value == _shownValue) return;
        _shownIndex = active;
        _shownValue = value;
        if (text is null) return;
        text.Value = active < 0 ? "" : Line(active, value);
    }

    /// <summary>"CHALLENGE n: value/goal" for challenge <paramref name="index"/>.</summary>
    public static string Line(int index, int value)
    {
        var goal = ChallengeTable.NextGoal(index, value);
        return "CHALLENGE " + ChallengeTable.Number(index) + ": "
            + Math.Min(value, goal).ToString(CultureInfo.InvariantCulture) + "/" + goal.ToString(CultureInfo.InvariantCulture);
    }

    private static int ActiveChallenge()
    {
        var flags = ChallengeMenu.challengeActive;
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i]) return i;
        }
        return -1;
    }
}
