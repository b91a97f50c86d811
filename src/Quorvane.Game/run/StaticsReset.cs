namespace Quorvane.Game.Run;

/// <summary>How far a reset of the game's class-wide values goes; each level includes the ones before it.</summary>
public enum StaticsReset
{
    /// <summary>A scene load: values that belong to one scene go back to their initial values.</summary>
    SceneLoad,

    /// <summary>A progress reset: also the values the player's progress put there (name, coins, gift time, challenge selection).</summary>
    Progress,

    /// <summary>A new session (tests, tools): every value as when the process began, the kept ones included.</summary>
    Session,
}
