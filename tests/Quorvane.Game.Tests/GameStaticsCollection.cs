namespace Quorvane.Game.Tests;

/// <summary>The game's class-wide values are process-wide, so every test class that touches them runs in this one sequential collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
