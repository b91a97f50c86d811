using Quorvane.Engine.Scene;

namespace Quorvane.Game.Progression;

/// <summary>The challenge menu: which challenge the running run plays.</summary>
public class ChallengeMenu : Behaviour
{
    /// <summary>The six challenge flags of the running run.</summary>
    public static bool[] challengeActive = new bool[6];

    /// <summary>True while a challenge run is on.</summary>
    public static bool challengeMode;
}
