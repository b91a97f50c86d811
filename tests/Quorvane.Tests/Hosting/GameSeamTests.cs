using Quorvane.App.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

/// <summary>
/// The app meets the game only at its entry point: read from the compiled app, no method stores to a static field of
/// the game (or takes one's address), and the only game types it names are the entry point's own. The host's tests
/// leave the game's statics to the harness as well.
/// </summary>
public sealed class GameSeamTests
{
    private const string Game = "Quorvane.Game";

    private static string App => typeof(GameHost).Assembly.Location;

    [Fact]
    public void The_app_writes_no_class_wide_value_of_the_game()
    {
        Assert.Empty(GameReferences.StaticFieldWrites(App, Game));
    }

    [Fact]
    public void The_scan_finds_the_writes_the_harness_makes_for_the_tests()
    {
        // The harness sets the player of a partial scene and lifts a run for the tests; a scan that missed them would prove nothing above.
        var writes = GameReferences.StaticFieldWrites(typeof(World).Assembly.Location, Game);

        Assert.Contains(writes, w => w.StartsWith("stsfld Quorvane.Game.Level.Score.highScore in ", StringComparison.Ordinal));
        Assert.Contains(writes, w => w.StartsWith("stsfld Quorvane.Game.Level.LayersSpawn.amount in ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_host_s_tests_write_no_class_wide_value_of_the_game_but_through_the_harness()
    {
        Assert.Empty(GameReferences.StaticFieldWrites(typeof(GameSeamTests).Assembly.Location, Game));
    }

    [Fact]
    public void The_only_game_types_the_app_names_are_the_entry_point_s()
    {
        Assert.Equal(
            ["Quorvane.Game.ButtonView", "Quorvane.Game.GameOptions", "Quorvane.Game.GameReplays", "Quorvane.Game.LeaderboardCodes",
             "Quorvane.Game.QuorvaneGame", "Quorvane.Game.Replay.ReplayFiles", "Quorvane.Game.Replay.RunRecording", "Quorvane.Game.Replay.RunRecordingFormat",
             "Quorvane.Game.Replay.RunResult", "Quorvane.Game.RunButton", "Quorvane.Game.RunScreen", "Quorvane.Game.RunView"],
            GameReferences.ReferencedTypes(App, Game));
    }
}
