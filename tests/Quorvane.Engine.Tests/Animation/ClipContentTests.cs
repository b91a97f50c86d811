/*
 * Loads clips and a prefab from the fixture folder and checks how they bind, play and validate,
 * and how bad fields are reported. Resources builds a fresh loader for each call, and Blinker
 * completes the loaded prefab with the components its clips address. Faults show up at two stages:
 * a value that cannot be read throws a ContentException while loading, whereas a clip that loads
 * but does not make sense is described by Validate, which returns a list of problems and does not
 * throw.
 */
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Animation;

public class ClipContentTests
{
    /// <summary>
    /// The .svg loader builds a sprite from its path and file name alone, without reading the
    /// image, so the tests can tell sprites apart by name.
    /// </summary>
    private static ContentResources Resources()
    {
        var resources = new ContentResources(Path.Combine(AppContext.BaseDirectory, "fixtures", "Animation"), new TypeCatalog());
        resources.RegisterExtension(".svg", (file, path) => new Sprite(path, file, 1, 1));
        return resources;
    }

    /// <summary>The Blinker template with the event receiver and the widget the clips expect.</summary>
    private static Node Blinker(ContentResources resources)
    {
        // Components are added to the loaded template itself, so callers start from their own
        // Resources and do not share the change.
        var template = resources.Load<Node>("Prefabs/Blinker")!;
        template.AddComponent<Journal>();
        // The second child is the eye. Its colour and sprite tracks need a widget to write to, and
        // the clip's events need the Journal.
        template.GetChild(1).AddComponent<FakeWidget>();
        return template;
    }

    [Fact]
    public void A_clip_file_binds_every_kind_of_key_its_easings_and_its_events()
    {
        var clip = Resources().Load<AnimationClip>("Clips/Blink")!;

        Assert.Equal(("Blink", 1f, true, 7, 2), (clip.Name, clip.Length, clip.Loop, clip.Tracks.Length, clip.Events.Length));
        var lid = clip.Tracks[0];
        Assert.Equal(("Lid", AnimatedProperty.ScaleY), (lid.Path, lid.Property));
        // The easing belongs to the key it is written on; the first key shows Linear.
        Assert.Equal([(0f, 1f, Easing.Linear), (0.5f, 0f, Easing.EaseIn), (1f, 1f, Easing.EaseOut)], lid.Keys.Select(k => (k.Time, k.Value!.Value, k.Easing)));
        Assert.Equal([Color.White, Color.Black], clip.Tracks[2].Keys.Select(k => k.Color!.Value));
        Assert.Equal(["Sprites/EyeOpen", "Sprites/EyeShut"], clip.Tracks[3].Keys.Select(k => k.Sprite!.Name));
        Assert.Equal(new Vector2(2, 4), clip.Tracks[4].Keys[1].Vector);
        Assert.Equal([true, false], clip.Tracks[5].Keys.Select(k => k.Active!.Value));
        // This key holds a single number, so Vector must stay null rather than become a zero
        // vector.
        Assert.Equal(("", 1f, (Vector2?)null), (clip.Tracks[6].Path, clip.Tracks[6].Keys[0].Value!.Value, clip.Tracks[6].Keys[0].Vector));
        Assert.Equal([(0.5f, "Count", "2"), (1f, "Mark", "open")], clip.Events.Select(e => (e.Time, e.Method, e.Argument)));
    }

    [Fact]
    public void A_template_with_a_player_of_file_and_inline_clips_plays_its_default_clip_when_instantiated()
    {
        var template = Blinker(Resources());
        var world = World.Standalone(frameDelta: AnimationKit.Quarter);
        var blinker = world.Scene.Instantiate(template);
        var (lid, lash, eye) = (blinker.GetChild(0), blinker.Find("Lid/Lash")!, blinker.GetChild(1).GetComponent<FakeWidget>()!);

        // Reaches 0.5 s, where the lid's ScaleY key of 0 applies and white to black has come to
        // 128.
        world.Driver.Frames(3);

        Assert.Equal(["Wink", "Blink"], blinker.GetComponent<Animator>()!.Clips.Select(c => c.Name));
        Assert.Equal(new Vector2(1, 0), lid.LocalScale);
        Assert.Equal(128, lid.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal((new Color(128, 128, 128), "Sprites/EyeShut"), (eye.Color, eye.Sprite!.Name));
        Assert.Equal(Vector3.Zero, eye.Node.LocalPosition);
        Assert.False(lash.ActiveSelf);
        Assert.Equal(new Vector2(1.5f, 2), blinker.LocalScale);

        // Reaches the end of the looping clip at 1 s. The event placed exactly there must still
        // fire, and each event just once.
        world.Driver.Frames(2);
        Assert.Equal(["count 2", "open@1"], blinker.GetComponent<Journal>()!.Entries);
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_well_made_player_and_clip_validate_without_problems()
    {
        var template = Blinker(Resources());
        var player = template.GetComponent<Animator>()!;

        Assert.Empty(player.Validate());
        // Paths and event methods can be judged only against a node tree, so the clip is validated
        // with the template as its root.
        Assert.Empty(player.Clips[1].Validate(template));
    }

    [Fact]
    public void The_validator_names_each_fault_of_a_clip_by_its_place_in_the_file()
    {
        var resources = Resources();
        var clip = resources.Load<AnimationClip>("Faulty/Faults")!;
        // The same loader serves the clip and the template, and the problems are put in a list so
        // they can be counted and read by index.
        var problems = clip.Validate(Blinker(resources)).ToList();

        (string Place, string Problem)[] expected =
        [
            ("Tracks[0]", "no node at \"Pupil\" from Blinker"),
            ("Tracks[1]", "Blinker/Lid/Lash has no SpriteRenderer or other coloured component"),
            ("Tracks[2].Keys[0]", "a Position key needs a \"Vector\": [x, y]"),
            ("Tracks[2].Keys[1]", "time 1.5 lies outside the clip's 0 to 1 seconds"),
            ("Tracks[3]", "a track needs at least one key"),
            ("Tracks[4]", "the first Active key is at 0.5 s, so the node is hidden from the start"),
            ("Events[0]", "no component of Blinker or its children has a public method Blink"),
            ("Events[1]", "Journal.Count takes a whole number; \"many\" is not one"),
            ("Events[2]", "time -1 lies outside"),
        ];
        // Checked before the loop, which would otherwise miss extra problems. The order counts
        // too: tracks with their keys come first, then events.
        Assert.Equal(expected.Length, problems.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith($"clip \"Faults\": {expected[i].Place}: ", problems[i]);
            Assert.Contains(expected[i].Problem, problems[i]);
        }
    }

    [Fact]
    public void The_player_validator_reports_duplicate_names_a_missing_default_and_empty_entries()
    {
        var player = new Node("P").AddComponent<Animator>();
        // The null entry stands for an empty slot in the list. The validator has to step over it
        // and still report the duplicate name and the missing default in the same pass.
        player.Clips = [AnimationKit.Slide("A"), AnimationKit.Slide("A"), null!];
        player.DefaultClip = "B";

        var problems = player.Validate().ToList();

        Assert.Contains(problems, p => p.Contains("two clips are named \"A\""));
        Assert.Contains(problems, p => p.Contains("Clips[2] is empty"));
        Assert.Contains(problems, p => p.Contains("default clip (DefaultClip \"B\""));
        // A player without clips yields this one problem and no second one about its default clip.
        Assert.Contains("has no clips", Assert.Single(new Node("Q").AddComponent<Animator>().Validate()));
    }

    /// <summary>
    /// Each row gives a broken file, the JSON path of the bad field and part of the message. A
    /// missing sprite is reported at the key that refers to it, not at the sprite's own path.
    /// </summary>
    [Theory]
    [InlineData("UnknownMember", "Tracks[0].Keys[0].Valu", "AnimationKey has no field named Valu")]
    [InlineData("BadEasing", "Tracks[0].Keys[1].Easing", "expected one of Linear|Step|EaseIn|EaseOut|EaseInOut|Back|Bounce")]
    [InlineData("BadProperty", "Tracks[0].Property", "expected one of PositionX|PositionY|Position|")]
    [InlineData("BadColor", "Tracks[0].Keys[0].Color", "expected a colour")]
    [InlineData("BadVector", "Tracks[0].Keys[0].Vector", "expected [x, y]")]
    [InlineData("TextTime", "Events[0].Time", "expected a number")]
    [InlineData("MissingSprite", "Tracks[0].Keys[0].Sprite", "no resource at Sprites/Nope")]
    [InlineData("LoopText", "Loop", "expected true or false")]
    public void A_bad_field_in_a_clip_file_is_reported_with_the_file_and_its_json_path(string file, string jsonPath, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Resources().Load<AnimationClip>($"Broken/{file}"));

        // The reported file starts with the name of the content root folder and has its extension,
        // although Load was given neither.
        Assert.Equal($"Animation/Broken/{file}.json", ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }
}
