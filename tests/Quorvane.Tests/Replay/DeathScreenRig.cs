using Microsoft.Data.Sqlite;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Harness.Bot;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>The real game in-process on a data folder of its own: a new player names themself, plays one run with the
/// autoplayer's bot and is left on the death screen (the reward screen, if the run earned it, claimed).</summary>
internal sealed class DeathScreenRig : IDisposable
{
    public const string DeathScreen = "Game Canvas/Death Screen";
    public const string Panel = DeathScreen + "/Panel";
    public const string WatchButton = Panel + "/Replay Buttons/Watch";
    public const string SaveButton = Panel + "/Replay Buttons/Save";
    public const string RetryButton = Panel + "/Retry";
    public const string Bar = "Replay Canvas/Bar";

    private const int FrameLimit = 60 * 60 * 10;

    private DeathScreenRig(GameHost host, HeadlessDriver driver, string storePath)
    {
        Host = host;
        Driver = driver;
        StorePath = storePath;
    }

    public GameHost Host { get; }

    public HeadlessDriver Driver { get; }

    public string StorePath { get; }

    public RunView Run => Host.Game.Run;

    /// <summary>A first launch on <paramref name="temp"/>'s data folder, played to the death screen.</summary>
    public static DeathScreenRig NewPlayerDies(TempFolder temp, int seed, Action<DeathScreenRig>? beforeRun = null)
    {
        RunTape.StopPlayBack();
        var storePath = temp.File("store/preferences.db");
        var host = TestHosts.Create(temp, new MemoryLog(), RecordedRuns.GameContent, "Quorvane", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rig = new DeathScreenRig(host, new HeadlessDriver(host.Loop, HeadlessRun.FrameDelta), storePath);
        rig.PlayOneRun(beforeRun);
        return rig;
    }

    private void PlayOneRun(Action<DeathScreenRig>? beforeRun)
    {
        var session = new AutoplaySession(Driver, Host.Game);
        var before = RunTape.Last;
        // The session names the player and starts the run; a test may start it its own way once the menu is up.
        for (var frame = 0; frame < FrameLimit && session.Phase != AutoplayPhase.Ending; frame++)
        {
            Assert.True(session.Problem is null, session.Problem);
            // Once the name is confirmed, before the session would press Play.
            if (beforeRun is not null && Run.Screen == RunScreen.Menu && Quorvane.Game.Menus.MainMenu.username is not null)
            {
                Driver.Frames(60);
                beforeRun(this);
                beforeRun = null;
                PlayByHand();
                break;
            }
            session.BeforeFrame();
            Driver.Frame();
            session.AfterFrame(out _);
        }
        Driver.HoldFire(false);
        Assert.False(ReferenceEquals(RunTape.Last, before), "the run did not end");
        ToDeathScreen();
    }

    // The autoplayer's own bot, without the session (a run started elsewhere than the main menu's Play).
    private static readonly FirePolicy Bot = FirePolicy.Attentive();

    private void PlayByHand()
    {
        Assert.True(Driver.RunUntil(() => Run.InProgress, 600), "the run did not start");
        for (var frame = 0; frame < FrameLimit && !Run.IsOver; frame++)
        {
            Driver.HoldFire(Bot.WantsFire(Run));
            Driver.Frame();
        }
    }

    /// <summary>Plays a run started from a screen (not the session's Play) with the autoplayer's bot, to the death screen.</summary>
    public void PlayStartedRunToDeathScreen()
    {
        PlayByHand();
        Driver.HoldFire(false);
        ToDeathScreen();
    }

    /// <summary>Claims the reward screen if it shows and waits for the death screen.</summary>
    public void ToDeathScreen()
    {
        Assert.True(Driver.RunUntil(() => Run.Screen is RunScreen.Death or RunScreen.Reward, 600), "no end screen showed");
        if (Run.Screen == RunScreen.Reward)
        {
            Driver.Frames(60);
            Assert.True(Driver.Click("Game Canvas/Reward Screen/Panel/Claim"), "the reward screen's Claim did not press");
        }
        Assert.True(Driver.RunUntil(() => Run.Screen == RunScreen.Death, 600), "the death screen did not show");
        Driver.Frames(30);
    }

    /// <summary>Presses a button by its path, failing the test when it is not there to press.</summary>
    public void Press(string path) => Assert.True(Driver.Click(path), $"'{path}' could not be pressed");

    /// <summary>The text of the node at <paramref name="path"/>.</summary>
    public string TextAt(string path) =>
        Driver.Scene.FindPath(path)?.GetComponent<Engine.UI.Text>()?.Value ?? throw new Xunit.Sdk.XunitException($"no text at '{path}'");

    /// <summary>Whether the node at <paramref name="path"/> is live (active with all its parents).</summary>
    public bool Shows(string path) => Driver.Scene.FindPath(path)?.IsLive == true;

    /// <summary>What the death screen shows: score, best, "NEW BEST!", the saved file's lines.</summary>
    public string DeathScreenText() => string.Join(" | ", TextAt(Panel + "/Score"), TextAt(Panel + "/Best"), Shows(Panel + "/New Best"),
        TextAt(Panel + "/Saved Name"), TextAt(Panel + "/Saved Folder"));

    /// <summary>Presses Watch and runs frames until the replayed run is in play.</summary>
    public void StartWatching()
    {
        var scene = Driver.Scene;
        Press(WatchButton);
        Assert.True(Driver.RunUntil(() => Driver.Loop.Scene != scene && Run.InProgress, 600), "the replay did not start");
        Assert.True(Shows(Bar), "the replay's controls do not show");
    }

    /// <summary>Runs frames until the replayed run has died; the frames it took.</summary>
    public int WatchToTheEnd(int maxFrames = FrameLimit)
    {
        var frames = 0;
        while (GameReplays.Replayed is null && frames < maxFrames)
        {
            Driver.Frame();
            frames++;
        }
        Assert.True(GameReplays.Replayed is not null, $"the replay did not end within {maxFrames} frames");
        return frames;
    }

    /// <summary>Presses the bar's back button and waits for the death screen of the run.</summary>
    public void BackToDeathScreen()
    {
        var scene = Driver.Scene;
        Press(Bar + "/Back");
        Assert.True(Driver.RunUntil(() => Driver.Loop.Scene != scene && Run.Screen == RunScreen.Death, 120), "the death screen did not come back");
        Driver.Frames(10);
    }

    /// <summary>Every row of the store's file, once the writer has committed what the game flushed (the file stops changing).</summary>
    public static IReadOnlyList<string> StoredRows(string storePath)
    {
        IReadOnlyList<string> last = [];
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var rows = ReadRows(storePath);
            if (attempt > 0 && rows.SequenceEqual(last)) return rows;
            last = rows;
            Thread.Sleep(100);
        }
        return last;
    }

    private static List<string> ReadRows(string storePath)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = storePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM preferences ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add($"{reader.GetString(0)}={reader.GetInt64(1)}:{reader.GetValue(2)}");
        return rows;
    }

    public void Dispose()
    {
        GameReplays.StopPlayBack();
        Host.Dispose();
    }
}
