/*
 * Plays the real scene against a fake service to see which seed a scene is laid with and which
 * token its run carries. Online sets the addresses and answers and then loads the scene, which
 * sends the probe; token requests follow once the probe has answered. Answer settles what is
 * pending and drives frames, so that a token can arrive while the menu shows. The token is then
 * taken up by the next scene loaded, or by pressing play, which lays the scene again. The tests
 * read the outcome from the statics RunTape and RunTokens and from the requests sent.
 */
using Quorvane.Engine.Web;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Online;

/// <summary>The shipped scene with a service that hands out run tokens: a token asked for while the menu shows lays the
/// next scene, its run goes up with it, and a service that never answers delays nothing.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RunTokenSceneTests
{
    private const string Root = "http://127.0.0.1:9/";
    private const string Probe = Root + "health";

    public RunTokenSceneTests() => GameState.ResetSession();

    /// <summary>
    /// The write code is part of the token and upload addresses, so it is read from the same
    /// content the game runs on.
    /// </summary>
    private static string Write => QuorvaneGame.ReadLeaderboardCodes(World.Content).WriteCode;

    /// <summary>
    /// The options and answers must be in place before the scene is loaded, because loading it
    /// starts the probe. The fixed seed of 5 makes the game's own seeds repeatable, which the test
    /// of tokens that never come relies on.
    /// </summary>
    private static World Online(Action<FakeWebClient> answers, bool serviceSeeds = true)
    {
        var w = new World(seed: 5, store: SceneTaps.ReturningSave());
        w.Game.Configure(new GameOptions { LeaderboardUrl = Root + "lb/", ProbeUrl = Probe, ServiceSeeds = serviceSeeds });
        answers(w.Web);
        w.Loop.LoadSceneNow(World.SceneName);
        return w;
    }

    /// <summary>
    /// Requests sent during a round's two frames are settled in the next round, so several rounds
    /// carry a chain such as the probe followed by the tokens.
    /// </summary>
    private static void Answer(World w, int rounds = 4)
    {
        for (var i = 0; i < rounds; i++)
        {
            w.Web.CompletePending();
            w.Frames(2);
        }
    }

    /// <summary>
    /// A token's answer has two lines, the seed and then the token. The daily token has an address
    /// and a seed of its own, so a mix-up of the two would show in the seed.
    /// </summary>
    private static void Service(FakeWebClient web) => web
        .Answer(Probe, "ok").Answer(Root + "lb/", "").Answer(Root + "daily/", "")
        .Answer(Root + "runs/" + Write + "/token", "424242\ntok-A")
        .Answer(Root + "runs/" + Write + "/token?daily=1", "1\ndaily-tok")
        .Answer(Root + "runs/" + Write + "?", 202, "run-1");

    /// <summary>
    /// Compares the whole address, so requests for a daily token are not counted.
    /// </summary>
    private static int TokenRequests(World w) => w.Web.Requests.Count(r => r.Method == "POST" && r.Url == Root + "runs/" + Write + "/token");

    [Fact]
    public void A_token_that_arrived_in_the_menu_lays_the_next_scene_and_its_run_goes_up_with_it()
    {
        var w = Online(Service);
        Answer(w);
        // This scene was laid before the token came: it keeps its own seed and goes without a token.
        Assert.NotEqual(424242, RunTape.SceneSeed);
        Assert.Null(RunTokens.SceneToken);

        // Loading again is what takes the token up: 424242 becomes the seed and tok-A goes with
        // the scene.
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.Equal(424242, RunTape.SceneSeed);
        Assert.Equal("tok-A", RunTokens.SceneToken);

        // Settles the token request made in this scene, which the reload at the end uses.
        Answer(w);
        MenuStart.PressPlay(w);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        Answer(w);

        // The question mark after the write code keeps the POSTs for tokens, which go to a longer
        // path, out of the match.
        var upload = Assert.Single(w.Web.Requests, r => r.Method == "POST" && r.Url.StartsWith(Root + "runs/" + Write + "?", StringComparison.Ordinal));
        Assert.Equal([new KeyValuePair<string, string>("Run-Token", "tok-A")], upload.Headers);
        Assert.True(RunRecordingFormat.TryRead(upload.Body, out var sent, out var problem), problem);
        // The recording has to name the token's seed, as the two are sent together.
        Assert.Equal(424242, sent!.Seed);

        // Continue reloads the scene: the token asked for in this one is ready for it.
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.Equal("tok-A", RunTokens.SceneToken);
    }

    [Fact]
    public void Play_in_a_scene_laid_before_its_token_came_plays_the_run_on_the_tokens_seed_with_the_token()
    {
        var w = Online(Service);
        Answer(w);
        // Kept to tell afterwards whether play went on in this scene or in a new one.
        var menuScene = w.Loop.Scene;
        Assert.NotEqual(424242, RunTape.SceneSeed);

        MenuStart.PressPlay(w);
        Assert.True(w.Driver.RunUntil(() => RunTape.Running, 60 * 5), "the run did not start");

        // The run's scene was laid again with the token's seed, and started the run by itself.
        Assert.NotSame(menuScene, w.Loop.Scene);
        Assert.Equal(424242, RunTape.SceneSeed);
        Assert.Equal("tok-A", RunTokens.SceneToken);
        Assert.True(w.Driver.RunUntil(() => w.RunOver, 60 * 10), "the gun never died");
        Answer(w);
        var upload = Assert.Single(w.Web.Requests, r => r.Method == "POST" && r.Url.StartsWith(Root + "runs/" + Write + "?", StringComparison.Ordinal));
        Assert.Equal([new KeyValuePair<string, string>("Run-Token", "tok-A")], upload.Headers);
    }

    [Fact]
    public void Play_without_a_token_on_its_way_starts_the_run_in_the_scene_as_it_is()
    {
        // With the probe refused no token is asked for, so there is none for the press to take up
        // and the scene need not be laid again.
        var w = Online(web => web.AnswerError(Probe, "Connection refused"));
        Answer(w);
        var menuScene = w.Loop.Scene;
        var seed = RunTape.SceneSeed;

        MenuStart.PressPlay(w);
        Assert.True(w.Driver.RunUntil(() => RunTape.Running, 60 * 5), "the run did not start");

        Assert.Same(menuScene, w.Loop.Scene);
        Assert.Equal(seed, RunTape.SceneSeed);
        Assert.Null(RunTokens.SceneToken);
    }

    [Fact]
    public void A_token_request_that_failed_in_the_menu_is_asked_again_when_the_run_starts()
    {
        var w = Online(web =>
        {
            Service(web);
            // Set after Service, so that the error takes the place of its token answer.
            web.AnswerError(Root + "runs/" + Write + "/token", "timeout");
        });
        Answer(w);
        // Counted after the failure, so that the press must add exactly one request.
        var asked = TokenRequests(w);
        w.Web.Answer(Root + "runs/" + Write + "/token", "515151\ntok-B");

        MenuStart.PressPlay(w);
        Assert.Equal(asked + 1, TokenRequests(w));
        Answer(w, rounds: 1);
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.Equal(515151, RunTape.SceneSeed);
    }

    [Fact]
    public void Tokens_that_never_come_delay_neither_the_next_scene_nor_its_run_start()
    {
        // The seeds a session of seed 5 lays its second and third scenes with, without any service.
        var quiet = new World(seed: 5, store: SceneTaps.ReturningSave());
        quiet.Loop.LoadSceneNow(World.SceneName);
        quiet.Loop.LoadSceneNow(World.SceneName);
        // Read before the next world is made, because SceneSeed is static and that world
        // overwrites it. Both worlds are compared at their third scene, as a session's seeds
        // follow one another.
        var ownSeed = RunTape.SceneSeed;

        // The probe answers; the token requests stay pending for ever.
        var w = Online(_ => { });
        w.Frame();
        // Settles the probe alone, where CompletePending would deal with the token requests as
        // well.
        FakeWebClient.Succeed(Assert.Single(w.Web.Pending, r => r.Url == Probe), "ok");
        w.Frames(2);
        Assert.True(Coroutines.isConnected);
        Assert.Contains(w.Web.Pending, r => r.Url.EndsWith("/token", StringComparison.Ordinal));

        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);
        Assert.Equal(ownSeed, RunTape.SceneSeed);
        // The run is on a quarter of a second after the press, as without a service.
        MenuStart.PressPlay(w);
        Assert.True(RunTape.Running);
        Assert.Null(RunTokens.SceneToken);
    }

    [Fact]
    public void A_session_with_a_fixed_seed_asks_for_no_token_and_keeps_its_own_seeds()
    {
        // The service would hand out tokens here, so the setting alone accounts for none being
        // asked for.
        var w = Online(Service, serviceSeeds: false);
        Answer(w);
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);

        Assert.Equal(0, TokenRequests(w));
        Assert.NotEqual(424242, RunTape.SceneSeed);
        Assert.Null(RunTokens.SceneToken);
    }

    [Fact]
    public void A_service_without_run_tokens_is_not_asked_again_this_session()
    {
        var w = Online(web =>
        {
            Service(web);
            // This wider address is set last and so overrules the token answers from Service.
            web.Answer(Root + "runs/", 404, "");
        });
        Answer(w);
        var asked = w.Web.Requests.Count(r => r.Url.Contains("/token", StringComparison.Ordinal));
        // Counts plain and daily token requests alike, unlike TokenRequests.
        Assert.Equal(2, asked);

        // Two more scenes and a press of play are the moments at which a token would otherwise be
        // asked for again.
        for (var i = 0; i < 2; i++)
        {
            w.Loop.LoadSceneNow(World.SceneName);
            Answer(w);
        }
        MenuStart.PressPlay(w);

        Assert.Equal(asked, w.Web.Requests.Count(r => r.Url.Contains("/token", StringComparison.Ordinal)));
        Assert.Null(RunTokens.SceneToken);
    }

    /// <summary>
    /// Nothing at all, a page of markup, a seed without a token, a seed that is no number, and a
    /// token with spaces in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>Not Found</html>")]
    [InlineData("12\n")]
    [InlineData("abc\ntok")]
    [InlineData("12\ntok with space")]
    public void An_answer_that_is_no_token_leaves_the_next_scene_its_own_seed(string answer)
    {
        var w = Online(web =>
        {
            Service(web);
            web.Answer(Root + "runs/" + Write + "/token", answer);
        });
        Answer(w);
        w.Loop.LoadSceneNow(World.SceneName);
        w.Frames(2);

        Assert.Null(RunTokens.SceneToken);
        // Two of the answers hold a readable seed of 12; it must not be used without a valid
        // token.
        Assert.NotEqual(12, RunTape.SceneSeed);
    }
}
