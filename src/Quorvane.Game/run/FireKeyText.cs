namespace Quorvane.Game.Run;

/// <summary>The words the game uses for the fire control.</summary>
public static class FireKeyText
{
    /// <summary>The run-start hint.</summary>
    public static string Hint() => "HOLD TO FIRE";
}
