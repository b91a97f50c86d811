using Quorvane.Engine.Scene;

namespace Quorvane.Game.Progression;

/// <summary>The selected challenge.</summary>
public class Challenges : Behaviour
{
    /// <summary>The gun of the selected challenge.</summary>
    public static int gunNumber;

    /// <summary>The index 0..5 of the selected challenge.</summary>
    public static int challengeNumber;
}
