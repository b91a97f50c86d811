/*
 * Starts a whole game host on a temporary folder and checks what the launch leaves behind: the
 * scene, the problem text, the log, the seed, the store and the loaded resources. Each test gets
 * its host from TestHosts.Create, runs frames through a HeadlessDriver where the loop matters,
 * then reads the host and the in-memory log. xUnit makes a new instance of the class for each
 * test, so the folder and the log are shared within a test but not between tests. A host held by a
 * using closes before Dispose lets go of the folder that its store file lies in.
 */
using Quorvane.App.Hosting;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

public sealed class GameHostTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_scene_is_built_from_content_and_runs_with_physics()
    {
        using var host = TestHosts.Create(_temp, _log);
        var block = host.Loop.Scene!.FindPath("Block")!;
        var start = block.Position.Y;

        // Thirty frames of 1/60 s make half a second of game time, enough for the block to drop by
        // more than the 0.5 units asked for below.
        new HeadlessDriver(host.Loop, 1 / 60.0).Frames(30);

        Assert.Null(host.Problem);
        Assert.Equal("Falling", host.Loop.Scene.Name);
        Assert.True(block.Position.Y < start - 0.5f, $"the block should fall, it is at {block.Position.Y}");
        Assert.NotNull(block.GetComponent<Rigidbody2D>());
        // The expected sprite is a new object, so this relies on sprites comparing by value: name,
        // source file, width and height.
        Assert.Equal(new Sprite("Sprites/block", Path.Combine(host.ContentRoot, "Sprites", "block.svg"), 1.2f, 1.2f), block.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_missing_scene_leaves_an_empty_scene_running_and_says_where_it_was_looked_for()
    {
        using var host = TestHosts.Create(_temp, _log, scene: "Nowhere");

        // The frames show that the loop can still run after the scene was not found, on the empty
        // scene left in its place.
        new HeadlessDriver(host.Loop).Frames(3);

        Assert.NotNull(host.Problem);
        Assert.Contains("'Nowhere'", host.Problem);
        Assert.Contains(Path.Combine(host.ContentRoot, "Scenes"), host.Problem);
        Assert.Empty(host.Loop.Scene!.Roots);
        // This looks for a whole message equal to the problem, so the log must carry the same text
        // that the host reports.
        Assert.Contains(host.Problem, _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // Nothing is written at this path, so the host is pointed at a folder that does not exist.
        using var host = TestHosts.Create(_temp, _log, content: _temp.File("no-content"));

        Assert.Contains("content folder", host.Problem);
        Assert.Contains("no-content", host.Problem);
    }

    [Fact]
    public void A_broken_scene_file_names_the_file_and_a_headless_run_stops_with_its_own_exit_code()
    {
        // The JSON itself is well formed; what breaks the scene is a component type that no
        // catalog knows.
        _temp.Write("content/Scenes/Broken.json", """{ "$type": "Scene", "nodes": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        var host = TestHosts.Create(_temp, _log, content: _temp.File("content"), scene: "Broken");

        Assert.Contains("Scenes/Broken.json", host.Problem);
        // The problem is already set once the host is built, and the run turns it into an exit
        // code that a calling script can tell apart.
        Assert.Equal(ExitCodes.NoScene, HeadlessRun.Run(host, () => false));
    }

    [Fact]
    public void The_seed_setting_fixes_the_random_source()
    {
        using var host = TestHosts.Create(_temp, _log, settings: ["--seed", "7"]);

        Assert.Equal(7, host.Seed);
        Assert.Equal(7, host.Services.Random.Seed);
        // The message repeats the seed as an option, so a run can be played again from its log
        // alone.
        Assert.Contains("Random seed 7 (repeat this run with --seed 7).", _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Stored_values_outlive_the_host_in_the_store_file_the_settings_name()
    {
        // The block closes the first host before the second opens the same store file, so the
        // value read back has to come from disk.
        using (var first = TestHosts.Create(_temp, _log))
        {
            first.Store.SetInt("BestScore", 321);
        }
        using var second = TestHosts.Create(_temp, _log);

        Assert.True(File.Exists(_temp.File("store/preferences.db")));
        Assert.Equal(321, second.Store.GetInt("BestScore"));
    }

    [Fact]
    public void A_store_file_that_is_not_a_store_is_moved_aside_and_the_game_still_starts()
    {
        // The text goes to the very path the host uses for its store, so opening the store meets a
        // file that SQLite cannot read.
        _temp.Write("store/preferences.db", "this is not an SQLite file, it is a note that was saved over the store");

        using var host = TestHosts.Create(_temp, _log);
        host.Store.SetInt("Coins", 5);

        Assert.Null(host.Problem);
        Assert.Equal(5, host.Store.GetInt("Coins"));
        // Either level will do: the test asks that the log tells of the bad file, not how severe
        // it is.
        Assert.NotEmpty(_log.Messages(LogLevel.Warning).Concat(_log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Settings_problems_reach_the_log_and_start_run_is_passed_on()
    {
        // "abc" is no number, so FixedStep stays at 0.02 and the launch goes on with a warning
        // instead of failing.
        using var host = TestHosts.Create(_temp, _log, settings: ["--FixedStep=abc", "--start-run"]);

        Assert.True(host.StartRun);
        Assert.Equal(0.02, host.Settings.FixedStep);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("FixedStep", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprites_load_as_resources_with_their_manifest_size_and_the_manifest_is_not_a_resource()
    {
        using var host = TestHosts.Create(_temp, _log);

        var ground = host.Resources.Load<Sprite>("Sprites/ground");

        Assert.NotNull(ground);
        Assert.Equal((5.5f, 0.4f), (ground.Width, ground.Height));
        // The list is compared in full and in order, so a manifest showing up as a resource beside
        // the two sprites would fail here.
        Assert.Equal(["Sprites/block", "Sprites/ground"], host.Resources.ResourcePathsIn("Sprites"));
    }

    [Fact]
    public void The_games_sounds_are_resources_checked_as_recipes()
    {
        // A content folder of its own lets the test put a broken recipe beside a real one copied
        // from the test output. The empty scene is there so that the host has something to open
        // and reports no problem.
        _temp.Write("content/Sounds/coin.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Sounds", "coin.json")));
        _temp.Write("content/Sounds/broken.json", """{ "layers": [] }""");
        _temp.Write("content/Scenes/Empty.json", """{ "$type": "Scene", "nodes": [] }""");
        using var host = TestHosts.Create(_temp, _log, content: _temp.File("content"), scene: "Empty");

        Assert.Null(host.Problem);
        Assert.NotNull(host.Resources.Load<Quorvane.Engine.Audio.SoundRecipe>("Sounds/coin"));
        // Asking for a plain object still fails, so the recipe check does not depend on the type
        // the caller names. The recipe is refused for having no layers.
        var error = Assert.Throws<Quorvane.Engine.Content.ContentException>(() => host.Resources.Load<object>("Sounds/broken"));
        Assert.Contains("Sounds/broken.json", error.Message);
    }
}
