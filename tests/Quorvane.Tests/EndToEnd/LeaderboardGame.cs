using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Online;
using Quorvane.Game.Run;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.EndToEnd;

/// <summary>
/// The game through its own composition root, headless, over a small content fixture written for the test: the
/// configuration record with the leaderboard codes, and one scene holding the content registry, the run control
/// on the camera, the death trigger and the leaderboard screen laid out as the game's screen is. The game's
/// class-wide leaderboard values are reset before the host starts and again when it ends.
/// </summary>
internal sealed class LeaderboardGame : IDisposable
{
    public const string WriteCode = "e2e-write-4c1f9b70";
    public const string ReadCode = "e2e-read-8d2a";
    private const string SceneName = "Board";
    private readonly TempFolder _temp = new();
    private readonly HeadlessDriver _driver;

    /// <summary>Starts the game; <paramref name="settings"/> are command-line settings such as "--Web:TimeoutSeconds=1".</summary>
    public LeaderboardGame(params string[] settings)
    {
        ResetStatics();
        var content = _temp.File("content");
        _temp.Write("content/Data/Data.json", $$"""{ "$type": "Dravel_Data", "lead": { "privateCode": "{{WriteCode}}", "publicCode": "{{ReadCode}}" } }""");
        _temp.Write($"content/Scenes/{SceneName}.json", SceneJson());
        Host = TestHosts.Create(_temp, Log, content, SceneName, settings);
        Assert.True(Host.Problem is null, Host.Problem);

        // A fault in any behaviour or routine fails the test at once instead of being logged and skipped.
        Host.Loop.Scene!.Strict = true;
        _driver = new HeadlessDriver(Host.Loop, HeadlessRun.FrameDelta);
    }

    public MemoryLog Log { get; } = new();

    public GameHost Host { get; }

    public Coroutines Coroutines => Find("Main Camera").GetComponent<Coroutines>()!;

    public Node Board => Find("Canvas/Screen/Board");

    public Node NoInternet => Find("Canvas/Screen/NoInternet");

    /// <summary>The leaderboard requests still running: the probe, uploads and downloads are the scene's only routines.</summary>
    public int PendingRoutines => Host.Loop.Scene!.Routines.Count;

    /// <summary>Runs frames, a millisecond apart, until <paramref name="done"/> holds or <paramref name="limit"/> passes.</summary>
    public LeaderboardFrameRun RunUntil(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var longest = TimeSpan.Zero;
        while (!done() && clock.Elapsed < limit)
        {
            var started = Stopwatch.GetTimestamp();
            _driver.Frame();
            var took = Stopwatch.GetElapsedTime(started);
            longest = took > longest ? took : longest;
            frames++;
            Thread.Sleep(1);
        }

        return new LeaderboardFrameRun(frames, longest, done());
    }

    /// <summary>Runs frames until every leaderboard request has finished.</summary>
    public LeaderboardFrameRun RunUntilRequestsEnd(TimeSpan limit) => RunUntil(() => PendingRoutines == 0, limit);

    /// <summary>Opens the leaderboard screen as the main menu's button does.</summary>
    public void OpenBoard()
    {
        Board.SetActive(false);
        NoInternet.SetActive(false);
        Board.SetActive(true);
    }

    /// <summary>The rows the screen shows, as "name|score".</summary>
    public string[] ShownRows() => [.. Find("Canvas/Screen/Board/Panel/Rows").Children
        .Where(row => row.ActiveSelf)
        .Select(row => Text(row, 2) + "|" + Text(row, 3))];

    /// <summary>The player's own row, as "place.name|best".</summary>
    public string PlayerRow()
    {
        var player = Find("Canvas/Screen/Board/Panel/Player");
        return Text(player, 0) + "|" + Text(player, 1);
    }

    /// <summary>Ends a run with the camera at <paramref name="height"/> through the death trigger, as the falling gun does.</summary>
    public void DieAt(float height)
    {
        Find("Main Camera").LocalPosition = new Vector3(0, height, -1);
        var gun = new Node("Gun") { Tag = "GunUI" }.AddComponent<BoxCollider2D>();
        Find("Death").GetComponent<Dead>()!.OnTriggerBegan(gun);
    }

    /// <summary>Every log line, for failure messages.</summary>
    public string LogText => string.Join("\n", Log.Lines.Select(l => $"{l.Level}: {l.Message}"));

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        _temp.Dispose();
    }

    private static void ResetStatics() => GameState.ResetSession();

    private static string Text(Node node, int child) => node.GetChild(child).GetComponent<Text>()!.Value;

    private Node Find(string path) => Host.Loop.Scene!.FindPath(path) ?? throw new InvalidOperationException($"The fixture scene has no '{path}'.");

    // The screen's shape is the game's: rows with the name at child 2 and the score at child 3, and the player's row
    // with place-and-name and best; the notice beside the board, so the board can switch itself off.
    private static string SceneJson()
    {
        var rows = new StringBuilder();
        for (var r = 1; r <= 10; r++)
        {
            rows.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "Row{{r}}", "children": [
                  { "name": "Stripe" },
                  { "name": "Place", "components": [ { "type": "Text", "Value": "{{r}}" } ] },
                  { "name": "Name", "components": [ { "type": "Text", "Value": "-" } ] },
                  { "name": "Score", "components": [ { "type": "Text", "Value": "-" } ] },
                ] },
                """);
        }

        return $$"""
            {
              "$type": "Scene",
              "nodes": [
                { "name": "Data", "components": [ { "type": "Data" } ] },
                { "name": "Main Camera", "position": [0, 0, -1], "components": [ { "type": "Coroutines" } ] },
                { "name": "Death", "components": [ {
                  "type": "Dead", "rewardMenu": "/Canvas/Reward", "deadMenu": "/Canvas/Death Screen",
                  "coroutines": "/Main Camera", "cameraPosition": "/Main Camera",
                } ] },
                { "name": "Canvas", "children": [
                  { "name": "Reward", "active": false },
                  { "name": "Death Screen", "active": false },
                  { "name": "Screen", "children": [
                    { "name": "Board", "active": false,
                      "components": [ { "type": "LeaderboardMenu", "noInternet": "../NoInternet", "leaderboard": "Panel/Rows", "mainPlayerScore": "Panel/Player" } ],
                      "children": [ { "name": "Panel", "children": [
                        { "name": "Rows", "children": [ {{rows}} ] },
                        { "name": "Player", "children": [
                          { "name": "Name", "components": [ { "type": "Text" } ] },
                          { "name": "Best", "components": [ { "type": "Text" } ] },
                        ] },
                      ] } ] },
                    { "name": "NoInternet", "active": false },
                  ] },
                ] },
              ],
            }
            """;
    }
}
