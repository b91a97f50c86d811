/*
 * Plays a seeded run to the death screen in a headless rig, watches its replay through the
 * on-screen bar or the keys, and compares the outcome with the run as it was played. The state is
 * class-wide: GameReplays.Last holds the played run, GameReplays.Replayed the result a watch ended
 * with, and ReplayWatch the current watch, its pause and its speed. Tests therefore take what they
 * compare against before the watch starts. WaitFor and BoardScore serve the upload test, which has
 * to look at the leaderboard's own file.
 */
using Quorvane.Engine.Logging;
using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>"Watch replay" on the death screen, headless through the real scene: the run just played is re-simulated with
/// the replay controls and ends as it was played at every speed, and watching changes nothing the save holds.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class WatchReplayTests : IDisposable
{
    private readonly ReplayScope _scope = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs after every one; the rig, a
    /// using variable of the test body, is gone by then and no longer works in the scope's folder.
    /// </summary>
    public void Dispose() => _scope.Dispose();

    // Frames of 1/60 s: at 1× the run's steps (0.02 s) take 1.2 frames each, fewer in proportion at 2× and 4×.
    [Theory]
    [InlineData("1×", 1.0)]
    [InlineData("2×", 2.0)]
    [InlineData("4×", 4.0)]
    [InlineData("skip", 0.0)]
    public void A_watched_run_ends_with_the_played_result_and_pose_checksum_at_every_speed_and_when_skipped(string control, double speed)
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 7);
        var played = GameReplays.Last!;
        // A run of over 500 steps keeps the frame counts below apart: even at 4× it needs about
        // 150 frames, far above the 30 a skip may take.
        Assert.True(played.Result.DeathStep > 500, played.Result.ToString());

        rig.StartWatching();
        // Read before the skip is pressed, so that the mute and the return from it are both
        // measured against the same volume.
        var loudness = rig.Host.Audio.MasterVolume;
        var stepsBefore = rig.Host.Loop.StepCount;
        // The cast turns 2.0 into the button name "Speed 2"; the 0.0 of the skip row reaches
        // neither a button name nor the division below.
        rig.Press(DeathScreenRig.Bar + (control == "skip" ? "/Skip" : "/Speed " + (int)speed));
        rig.Driver.Frame();
        // A skip is silent, and only the skip.
        Assert.Equal(control == "skip" ? 0f : loudness, rig.Host.Audio.MasterVolume);
        // The 1 is the frame already run after the press.
        var frames = 1 + rig.WatchToTheEnd();
        Assert.Equal(loudness, rig.Host.Audio.MasterVolume);

        Assert.Equal(played.Result, GameReplays.Replayed);
        var steps = rig.Host.Loop.StepCount - stepsBefore;
        if (control == "skip") Assert.InRange(frames, 1, 30);
        else Assert.InRange(frames, steps * 1.2 / speed * 0.9, steps * 1.2 / speed * 1.1 + 2);
        Assert.Contains("REPLAY OVER: SCORE " + played.Result.Score, rig.TextAt(DeathScreenRig.Bar + "/Status"));
    }

    [Fact]
    public void Pausing_a_watch_stops_its_steps_and_going_on_reaches_the_same_result()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 7);
        var played = GameReplays.Last!;
        rig.StartWatching();
        // 120 frames are 2 s, about 100 steps at 1×, and the run of seed 7 lasts over 500, so the
        // pause falls in the middle of it.
        rig.Driver.Frames(120);

        rig.Press(DeathScreenRig.Bar + "/Pause");
        var steps = rig.Host.Loop.StepCount;
        // Unpaused, 300 frames would add about 250 steps, so an equal count can't come from
        // waiting too briefly.
        rig.Driver.Frames(300);
        Assert.Equal(steps, rig.Host.Loop.StepCount);
        Assert.Equal("PLAY", rig.TextAt(DeathScreenRig.Bar + "/Pause/Label"));
        Assert.Equal("REPLAY PAUSED", rig.TextAt(DeathScreenRig.Bar + "/Status"));

        // The keys: the fire key goes on, a lost focus pauses, 4 goes on four times as fast.
        rig.Driver.TapFire();
        // Input takes effect in a frame, so one is run after each key or focus change before the
        // pause is looked at.
        rig.Driver.Frame();
        Assert.False(ReplayWatch.Paused);
        rig.Driver.LoseFocus();
        rig.Driver.Frame();
        Assert.True(ReplayWatch.Paused);
        rig.Driver.PressKey("Four");
        rig.WatchToTheEnd();
        Assert.Equal(played.Result, GameReplays.Replayed);
        Assert.Equal(4, ReplayWatch.Speed);
    }

    [Fact]
    public void Watching_changes_no_stored_value_and_comes_back_to_the_death_screen_as_it_was_shown()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 7);
        var played = GameReplays.Last!;
        var shown = rig.DeathScreenText();
        var before = DeathScreenRig.StoredRows(rig.StorePath);
        // Makes sure the kept replay is among the rows, so that the comparison at the end covers
        // it as well.
        Assert.Contains(before, r => r.StartsWith(KeptReplays.LastKey + "=", StringComparison.Ordinal));
        var gamesPlayed = rig.Host.Store.GetInt("GamesPlayed");

        rig.StartWatching();
        rig.Press(DeathScreenRig.Bar + "/Speed 4");
        rig.WatchToTheEnd();
        // The replayed run counted as a game and took its coins, in the layer over the store: the game saw those writes.
        Assert.Equal(gamesPlayed + 1, rig.Host.Services.Store.GetInt("GamesPlayed"));
        // Host.Store is the player's store beneath the layer, and it must not have seen the
        // replayed game.
        Assert.Equal(gamesPlayed, rig.Host.Store.GetInt("GamesPlayed"));
        rig.Driver.Frames(120);
        rig.BackToDeathScreen();

        Assert.Equal(shown, rig.DeathScreenText());
        Assert.Equal(played.Result, GameReplays.Last!.Result);
        // Back on the death screen the game reads the old count again: the layer's writes are gone
        // from its view.
        Assert.Equal(gamesPlayed, rig.Host.Services.Store.GetInt("GamesPlayed"));
        // The rows are read once more only after the host has shut down, so a write made on the
        // way out would show too.
        rig.Host.Dispose();
        Assert.Equal(before, DeathScreenRig.StoredRows(rig.StorePath));
    }

    [Fact]
    public void A_watched_replay_that_beats_the_players_best_sets_no_best_and_uploads_nothing()
    {
        // A folder of its own keeps the stronger run's recording away from the player whose best
        // is under test.
        using var elsewhere = new TempFolder();
        var strong = RecordedRuns.Record(elsewhere, seed: 2, Player.Careful).Recording;
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var best = rig.Host.Store.GetInt("HighScore");
        // Without a higher score the replay could not set a best anyway, and the checks below
        // would pass for nothing.
        Assert.True(strong.Result.Score > best, $"the other run scored {strong.Result.Score}, the player's best is {best}");
        var board = Path.Combine(Path.GetDirectoryName(rig.StorePath)!, "leaderboard.db");
        // The player's own best reaches the board first, uploaded at the death.
        Assert.True(WaitFor(rig, () => BoardScore(board) == best), $"the player's best {best} did not reach the board ({BoardScore(board)})");
        var shown = rig.DeathScreenText();
        var path = _scope.Temp.File("strong.qrpl");
        File.WriteAllBytes(path, RunRecordingFormat.Write(strong));

        Assert.Null(rig.Host.Game.OpenReplay(path));
        // Null from OpenReplay only means the file was accepted; the watch begins some frames
        // later, and the bar can be pressed only then.
        Assert.True(rig.Driver.RunUntil(() => rig.Run.InProgress && ReplayWatch.Watching is not null, 120), "the replay did not start");
        rig.Press(DeathScreenRig.Bar + "/Skip");
        rig.WatchToTheEnd();
        Assert.Equal(strong.Result, GameReplays.Replayed);
        // Time for an upload to be made and answered, had the replay's death started one.
        Assert.False(WaitFor(rig, () => BoardScore(board) != best, seconds: 2), "the replay's score reached the board");
        rig.BackToDeathScreen();

        Assert.Equal(shown, rig.DeathScreenText());
        Assert.Equal(best, rig.Host.Services.Store.GetInt("HighScore"));
        Assert.Equal(best, BoardScore(board));
    }

    /// <summary>
    /// Polls for a span of real time, as an upload is answered by the clock and not by frame count,
    /// and runs a frame between looks so the game keeps working. With the 20 ms sleep, 2 s give at
    /// most about 100 looks. The check after the deadline catches a condition met during the last
    /// sleep; a caller expecting false waits out the whole span.
    /// </summary>
    private static bool WaitFor(DeathScreenRig rig, Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            rig.Driver.Frame();
            Thread.Sleep(20);
        }
        return condition();
    }

    // The player's row on the service's board, read from its file (the service commits every upload before answering).
    private static long BoardScore(string board)
    {
        // A missing file and a missing row both give -1, the latter because max over no rows is
        // NULL, so callers can poll before the first upload. Opening read-only creates no file,
        // and without pooling the file is released with the connection.
        if (!File.Exists(board)) return -1;
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={board};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT coalesce(max(score), -1) FROM scores WHERE name = 'Autoplay'";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void The_back_key_ends_a_watch_and_the_death_screen_can_watch_again()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var played = GameReplays.Last!;
        rig.StartWatching();
        rig.Driver.Frames(30);
        var scene = rig.Driver.Scene;

        rig.Driver.PressBack();
        // The death screen must stand in a new scene; the screen alone would not show that the
        // watch's scene was left.
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.Loop.Scene != scene && rig.Run.Screen == RunScreen.Death, 120), "the back key did not end the watch");
        Assert.False(rig.Shows(DeathScreenRig.Bar));
        Assert.Null(ReplayWatch.Watching);

        // A watch broken off must leave the played run whole, so the second one has to reach the
        // full result.
        rig.StartWatching();
        rig.Press(DeathScreenRig.Bar + "/Skip");
        rig.WatchToTheEnd();
        Assert.Equal(played.Result, GameReplays.Replayed);
    }

    [Fact]
    public void Pressing_watch_leaves_the_death_screen_s_own_scene_as_it_is_until_the_watch_s_scene_replaces_it()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 7);
        var log = Assert.IsType<MemoryLog>(rig.Host.Log);
        var deathScene = rig.Driver.Scene;
        var warningsBefore = log.Messages(LogLevel.Warning).Count;

        rig.Press(DeathScreenRig.WatchButton);
        // Checks the bar only in frames that still belong to the death screen's scene; once the
        // scene changes the bar may show, hence the break before the assertion. If 120 frames
        // bring no change, the check after the loop fails.
        for (var frame = 0; frame < 120 && rig.Driver.Loop.Scene == deathScene; frame++)
        {
            rig.Driver.Frame();
            if (rig.Driver.Loop.Scene != deathScene) break;
            Assert.False(rig.Shows(DeathScreenRig.Bar), "the replay's bar shows over the death screen before the watch's scene is laid");
        }

        Assert.NotSame(deathScene, rig.Driver.Loop.Scene);
        Assert.True(rig.Driver.RunUntil(() => rig.Run.InProgress, 600), "the replay did not start");
        // Warnings from before the press are skipped by count, so only those of the change of
        // scene and the start count.
        Assert.Equal([], log.Messages(LogLevel.Warning).Skip(warningsBefore));
    }
}
