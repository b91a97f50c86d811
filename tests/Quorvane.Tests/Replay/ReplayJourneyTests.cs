using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Tests.EndToEnd;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>The player's way through replays, headless through the real scene: a new player dies, watches the run at 2×,
/// comes back to the death screen, retries the same climb beside the ghost of that run and saves the retried run's replay;
/// another copy of the game (its own process and data folder) plays that file to the same score and pose checksum.</summary>
/// <remarks>Each step is a method of its own on the journey, so a step (another button of the death screen) can be put
/// between two of them.</remarks>
[Collection(AutoplayGameCollection.Name)]
public sealed class ReplayJourneyTests : IDisposable
{
    private readonly ReplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_new_player_dies_watches_at_2x_retries_beside_the_ghost_saves_the_replay_and_another_copy_of_the_game_replays_it_alike()
    {
        using var journey = new Journey(_scope.Temp);
        journey.NewPlayerDies();
        journey.WatchesAt2x();
        journey.RetriesTheClimbBesideItsGhost();
        journey.SavesTheReplay();
        journey.AnotherCopyReplaysTheFile();
    }

    private sealed class Journey(TempFolder temp) : IDisposable
    {
        private DeathScreenRig? _rig;
        private RunRecording? _played;
        private string? _saved;

        private DeathScreenRig Rig => _rig ?? throw new InvalidOperationException("The player has not played yet.");

        public void NewPlayerDies()
        {
            _rig = DeathScreenRig.NewPlayerDies(temp, seed: 7);
            _played = GameReplays.Last;
            Assert.NotNull(_played);
            Assert.True(Rig.Shows(DeathScreenRig.WatchButton) && Rig.Shows(DeathScreenRig.SaveButton), "the death screen has no replay buttons");
        }

        public void WatchesAt2x()
        {
            var shown = Rig.DeathScreenText();
            Rig.StartWatching();
            Rig.Press(DeathScreenRig.Bar + "/Speed 2");
            Rig.Driver.Frame();
            Assert.Equal("REPLAY 2×", Rig.TextAt(DeathScreenRig.Bar + "/Status"));
            Rig.WatchToTheEnd();
            Assert.Equal(_played!.Result, GameReplays.Replayed);
            Rig.BackToDeathScreen();
            Assert.Equal(shown, Rig.DeathScreenText());
        }

        public void RetriesTheClimbBesideItsGhost()
        {
            var first = _played!;
            Assert.True(Rig.Shows(DeathScreenRig.RetryButton), "the death screen offers no retry");
            Rig.Press(DeathScreenRig.RetryButton);
            Assert.True(Rig.Driver.RunUntil(() => Rig.Run.InProgress, 600), "the retried run did not start");

            // The same seed and gun, beside the ghost of the run just played, which touches nothing of the run.
            Assert.Equal(first.Seed, RunTape.SceneSeed);
            var ghost = Ghosts.Current;
            Assert.NotNull(ghost);
            Assert.True(ghost.Trail!.Belongs(first), "the ghost is not the first run's");
            Rig.Driver.Frames(30);
            Assert.True(ghost.Playing && ghost.Step > 0, "the ghost does not climb");

            Rig.PlayStartedRunToDeathScreen();
            var retried = GameReplays.Last!;
            Assert.NotSame(first, retried);
            Assert.Equal((first.Seed, first.Gun), (retried.Seed, retried.Gun));
            _played = retried;
        }

        public void SavesTheReplay()
        {
            Rig.Press(DeathScreenRig.SaveButton);
            var folder = Path.Combine(Path.GetDirectoryName(Rig.StorePath)!, "replays");
            _saved = Assert.Single(Directory.GetFiles(folder));
            Assert.Matches(@"^quorvane-\d{8}-\d{6}-score-" + _played!.Result.Score + @"\.qrpl$", Path.GetFileName(_saved));
            // The screen says where: the name whole, the folder on the line below.
            Assert.Equal("SAVED AS " + Path.GetFileName(_saved), Rig.TextAt(DeathScreenRig.Panel + "/Saved Name"));
            Assert.Equal(folder, Rig.TextAt(DeathScreenRig.Panel + "/Saved Folder"));
            Assert.True(RunRecordingFormat.TryRead(File.ReadAllBytes(_saved), out var read, out var error), error);
            Assert.Equal(_played, read! with { Events = _played.Events });
            Assert.Equal(_played.Events, read.Events);
        }

        public void AnotherCopyReplaysTheFile()
        {
            var data = temp.File("another-copy");
            Directory.CreateDirectory(data);
            var environment = new Dictionary<string, string?>(AutoplayProcessTests.OwnFolderEnvironment()) { ["QUORVANE_DATA_DIR"] = data };

            var replay = AppProcess.Run(["--headless", "--replay", _saved!], environment, TimeSpan.FromSeconds(120));

            Assert.True(replay.ExitCode == 0, replay.ToString());
            Assert.Contains($"replay {_played!.Result}", replay.StdOut);
        }

        public void Dispose() => _rig?.Dispose();
    }
}
