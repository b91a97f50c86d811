/*
 * Builds a host with command-line settings and checks what reaches the game, partly through static
 * members such as those of Coroutines and AdBanner. Because that state is shared by the whole
 * process, the class belongs to the collection that does not run in parallel with others.
 */
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

/// <summary>The host meets the game only at its entry point: its settings arrive there, and --start-run starts a run through it.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class GameHostEntryPointTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so the log holds only the lines of the test that
    /// reads it.
    /// </summary>
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    private static string GameContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_leaderboard_and_banner_settings_reach_the_game()
    {
        using var host = TestHosts.Create(_temp, _log, GameContent, QuorvaneGame.FirstScene,
            "--Web:LeaderboardUrl=http://127.0.0.1:9/games/lb/", "--Ads:TestMode=true", "--Ads:TestIdentifier=bench-banner-3");

        Assert.Equal("http://127.0.0.1:9/games/lb/", Coroutines.webURL);
        // The probe address is derived from the leaderboard setting: the last segment, lb/, gives
        // way to health while /games/ stays.
        Assert.Equal("http://127.0.0.1:9/games/health", Coroutines.probeURL);
        Assert.True(AdBanner.forceTestMode);
        Assert.Equal("bench-banner-3", AdBanner.testIdentifier);
    }

    [Fact]
    public void Start_run_plays_the_main_menus_play_so_a_run_begins_in_the_games_scene()
    {
        using var host = TestHosts.Create(_temp, _log, GameContent, QuorvaneGame.FirstScene, "--seed", "3", "--start-run",
            "--Web:LeaderboardUrl=http://127.0.0.1:9/lb/");
        var driver = new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta);

        // The run begins only after a start delay, so frames are stepped until it is in progress,
        // with 120 as the bound that turns a missing start into a failure.
        for (var i = 0; i < 120 && !host.Game.Run.InProgress; i++) driver.Frame();

        Assert.True(host.Game.Run.InProgress, $"no run after the start delay; the screen is {host.Game.Run.Screen}");
        Assert.Equal(RunScreen.Run, host.Game.Run.Screen);
        Assert.NotNull(Coroutines.gun);
    }

    [Fact]
    public void Start_run_in_a_scene_without_the_main_menu_says_so()
    {
        // A missing menu does not make creation throw: the host is still built, and the refusal
        // shows up as a logged warning.
        using var host = TestHosts.Create(_temp, _log, settings: ["--start-run"]);

        Assert.Contains("--start-run: the scene has no main menu, so no run was started.", _log.Messages(LogLevel.Warning));
        Assert.False(host.Game.Run.InProgress);
    }
}
