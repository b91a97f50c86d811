/*
 * Checks the growing stack of layers: ten at the start, then one more for each contact with a
 * layer, its template drawn by a rule that depends on the running count. The World helper installs
 * numbered templates in the game statics, then builds the scene with a seed for its draws.
 * PlaceOne sends the spawner a contact and returns the new root, and TemplateOf reads the template
 * number back from the copy's name. The static LayersSpawn.amount selects the rule and, times 1.5,
 * gives the next layer's height, so tests set it to jump to any point of the rhythm.
 */
using System.Globalization;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Level;

[Collection(GameStaticsCollection.Name)]
public sealed class LayersSpawnTests
{
    /// <summary>
    /// Templates each rule may draw, in ascending order because they are compared with a sorted
    /// set. Template 16 belongs to no group.
    /// </summary>
    private static readonly Dictionary<StreamRule, int[]> Groups = new()
    {
        [StreamRule.Fortieth] = [17, 18, 19, 20],
        [StreamRule.Fifteenth] = [8, 9, 10, 11],
        [StreamRule.Tenth] = [0, 4, 5, 6, 7],
        [StreamRule.Fifth] = [0, 12, 13, 14, 15],
        [StreamRule.Ordinary] = [0, 1, 2, 3, 4],
    };

    public LayersSpawnTests() => GameStatics.Reset();

    private static Node[] Templates(int count) =>
        [.. Enumerable.Range(0, count).Select(i =>
        {
            // The index is part of the name, as in L07, because the name is all that links a
            // placed copy to its template.
            var template = new Node("L" + i.ToString("00", CultureInfo.InvariantCulture)) { Tag = "Layer" };
            template.AddComponent<Layer>();
            return template;
        })];

    private static World World(int seed = 1, int templates = 21)
    {
        // Must come before the scene is built: the opening stack is drawn from these templates
        // during FromNodes, without a frame being run.
        GameState.SetLayers(Templates(templates));
        return Quorvane.Harness.World.FromNodes(scene => scene.Add(new Node("Spawner")).AddComponent<LayersSpawn>(), seed: seed);
    }

    private static LayersSpawn Spawner(World world) => world.Scene.Roots.First(n => n.Name == "Spawner").GetComponent<LayersSpawn>()!;

    private static List<Node> Layers(World world) => world.RootsNamed("L");

    private static int TemplateOf(Node layer) => int.Parse(layer.Name[1..], CultureInfo.InvariantCulture);

    private static Node PlaceOne(World world)
    {
        var roots = world.Scene.Roots;
        var before = roots.Count;
        Spawner(world).OnTriggerBegan(Parts.Other("Layer"));
        // The same list is counted before and after the contact, so it has to be a live view of
        // the scene; with exactly one root added, the last one is the new layer.
        Assert.Equal(before + 1, roots.Count);
        return roots[^1];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void The_opening_stack_is_ten_layers_one_and_a_half_units_apart_from_templates_0_to_15(int seed)
    {
        var world = World(seed);

        var layers = Layers(world);
        Assert.Equal(10, LayersSpawn.amount);
        Assert.Equal(10, layers.Count);
        for (var k = 0; k < 10; k++)
        {
            Assert.Equal(new System.Numerics.Vector3(0, k * 1.5f, 0), layers[k].Position);
            Assert.InRange(TemplateOf(layers[k]), 0, 15);
        }
    }

    [Fact]
    public void The_opening_draw_falls_back_to_template_0_for_eight_of_its_23_values()
    {
        // One counter for each template, 16 to 20 included, so that an opening draw beyond 15 is
        // counted and fails the last check.
        var counts = new int[21];
        for (var seed = 0; seed < 300; seed++)
        {
            foreach (var layer in Layers(World(seed))) counts[TemplateOf(layer)]++;
        }

        // 3000 layers: template 0 expects 8/23 of them (about 1043), each of 1 to 15 1/23 (about 130).
        Assert.InRange(counts[0], 950, 1140);
        for (var t = 1; t <= 15; t++) Assert.InRange(counts[t], 80, 190);
        Assert.All(counts[16..], c => Assert.Equal(0, c));
    }

    [Fact]
    public void The_first_stream_layer_stands_at_15_and_takes_the_tenth_rule()
    {
        var world = World();

        var layer = PlaceOne(world);

        Assert.Equal(15f, layer.Position.Y);
        Assert.Contains(TemplateOf(layer), Groups[StreamRule.Tenth]);
        Assert.Equal(11, LayersSpawn.amount);
    }

    /// <summary>
    /// Where several divisors fit, the order is 40, 15, 10, 5: 30 is a Fifteenth although 10
    /// divides it, and 120 is a Fortieth although 15 does. A count that 5 does not divide is
    /// Ordinary.
    /// </summary>
    [Theory]
    [InlineData(10, StreamRule.Tenth)]
    [InlineData(11, StreamRule.Ordinary)]
    [InlineData(14, StreamRule.Ordinary)]
    [InlineData(15, StreamRule.Fifteenth)]
    [InlineData(20, StreamRule.Tenth)]
    [InlineData(25, StreamRule.Fifth)]
    [InlineData(30, StreamRule.Fifteenth)]
    [InlineData(35, StreamRule.Fifth)]
    [InlineData(40, StreamRule.Fortieth)]
    [InlineData(45, StreamRule.Fifteenth)]
    [InlineData(50, StreamRule.Tenth)]
    [InlineData(55, StreamRule.Fifth)]
    [InlineData(60, StreamRule.Fifteenth)]
    [InlineData(70, StreamRule.Tenth)]
    [InlineData(80, StreamRule.Fortieth)]
    [InlineData(120, StreamRule.Fortieth)]
    public void Each_layer_count_draws_from_every_template_of_its_group_and_no_other(int a, StreamRule rule)
    {
        var world = World();
        var spawner = Spawner(world);
        var seen = new SortedSet<int>();

        for (var i = 0; i < 200; i++)
        {
            // Each placement raises the count, so it is put back to stay on the same rule. The
            // -100 is a marker that no draw produces, which lets CheckRawDraw tell whether n was
            // written.
            LayersSpawn.amount = a;
            spawner.n = -100;
            var layer = PlaceOne(world);
            var template = TemplateOf(layer);
            seen.Add(template);
            Assert.Equal(a * 1.5f, layer.Position.Y);
            Assert.Equal(a + 1, LayersSpawn.amount);
            CheckRawDraw(rule, template, spawner.n);
        }

        Assert.Equal(rule, LayersSpawn.RuleFor(a));
        Assert.Equal(Groups[rule], seen);
    }

    /// <summary>
    /// Checks the raw draw left in n against the template that was used. Values below a group's
    /// lowest non-zero template turn into template 0: under Tenth, n = 2 gives template 0 and n = 5
    /// gives template 5.
    /// </summary>
    private static void CheckRawDraw(StreamRule rule, int template, int n)
    {
        switch (rule)
        {
            case StreamRule.Fortieth or StreamRule.Fifteenth:
                // These two rules do not write n, so the caller's marker must still be there.
                Assert.Equal(-100, n);
                break;
            case StreamRule.Tenth:
                Assert.Equal(template == 0, n is >= 1 and <= 3);
                if (template != 0) Assert.Equal(template, n);
                break;
            case StreamRule.Fifth:
                Assert.Equal(template == 0, n is >= 10 and <= 11);
                if (template != 0) Assert.Equal(template, n);
                break;
            default:
                Assert.Equal(template == 0, n is >= -3 and <= 0);
                if (template != 0) Assert.Equal(template, n);
                break;
        }
    }

    [Fact]
    public void A_long_stream_never_draws_template_16_and_keeps_the_ordinary_odds()
    {
        var world = World(seed: 5);
        var ordinary = new int[21];

        for (var i = 0; i < 3000; i++)
        {
            var a = LayersSpawn.amount;
            var template = TemplateOf(PlaceOne(world));
            Assert.NotEqual(16, template);
            if (LayersSpawn.RuleFor(a) == StreamRule.Ordinary) ordinary[template]++;
        }

        var total = ordinary.Sum();
        // Ordinary draws cover eight values, -3 to 4. Four of them give template 0, about half of
        // the layers, and each of 1 to 4 gets an eighth, or 0.125.
        Assert.InRange(ordinary[0] / (double)total, 0.45, 0.55);
        for (var t = 1; t <= 4; t++) Assert.InRange(ordinary[t] / (double)total, 0.09, 0.16);
    }

    [Theory]
    [InlineData("Speed")]
    [InlineData("GunUI")]
    [InlineData("layer")]
    public void A_contact_with_anything_but_a_layer_places_nothing(string tag)
    {
        var world = World();

        Spawner(world).OnTriggerBegan(Parts.Other(tag));

        Assert.Equal(10, Layers(world).Count);
        Assert.Equal(10, LayersSpawn.amount);
    }

    [Fact]
    public void The_best_score_line_goes_where_the_gun_beats_the_best_whatever_the_layer_count()
    {
        var world = World();
        GameState.SetHighscoreLine(new Node("Highscore line"));
        // A count of 40 stands for height 60, so a line found at 75 cannot have been placed by the
        // count.
        LayersSpawn.amount = 40;

        // A best of 37 is beaten at camera height 76 (score 38), which the view reaches with the gun at 75.
        LayersSpawn.SpawnHighscoreLine(37);

        var line = Assert.Single(world.RootsNamed("Highscore line"));
        Assert.Equal(new System.Numerics.Vector3(0, 75, 0), line.Position);
    }

    [Fact]
    public void Without_a_line_template_the_line_is_skipped_with_a_message()
    {
        var world = World();

        LayersSpawn.SpawnHighscoreLine(37);

        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("best-score line template is missing", StringComparison.Ordinal));
        Assert.Empty(world.RootsNamed("Highscore"));
    }

    [Fact]
    public void A_template_list_shorter_than_the_rhythm_needs_falls_back_to_template_0_and_says_so()
    {
        var world = World(templates: 5);
        LayersSpawn.amount = 40;

        var layer = PlaceOne(world);

        // Count 40 asks for one of 17 to 20 while the list ends at 4, so template 0 stands in;
        // height and count go on as usual.
        Assert.Equal(0, TemplateOf(layer));
        Assert.Equal(60f, layer.Position.Y);
        Assert.Equal(41, LayersSpawn.amount);
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("template 1", StringComparison.Ordinal) && m.Contains("uses template 0", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_templates_the_opening_stack_ends_with_a_message_instead_of_hanging()
    {
        var world = World(templates: 0);

        // The count reaches 10 although nothing was placed, so the end of the opening stack does
        // not depend on layers being there.
        Assert.Equal(10, LayersSpawn.amount);
        Assert.Empty(Layers(world));
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("No layer templates", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_reload_starts_the_count_again_from_the_opening_stack()
    {
        var world = World();
        // Seven placements take the count from 10 to 17, so the 10 seen after the reload must be a
        // fresh start.
        for (var i = 0; i < 7; i++) PlaceOne(world);
        Assert.Equal(17, LayersSpawn.amount);

        world.Loop.LoadSceneNow("Quorvane");

        Assert.Equal(10, LayersSpawn.amount);
        Assert.Equal(10, Layers(world).Count);
    }

    /// <summary>
    /// Worked for 18 neighbouring slots. Slots 0 to 9 are opening draws, which can give 0 to 15.
    /// Template 5 can come from those ten and from slot 10, a Tenth, so 11. Template 1 can come
    /// from slots 0 to 17 except 10 and 15, so 16. Template 17 needs a multiple of 40, and 18 slots
    /// hold at most one.
    /// </summary>
    [Theory]
    [InlineData(0, 17)]
    [InlineData(1, 16)]
    [InlineData(4, 17)]
    [InlineData(5, 11)]
    [InlineData(8, 11)]
    [InlineData(10, 11)]
    [InlineData(12, 10)]
    [InlineData(15, 10)]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(20, 1)]
    public void The_most_copies_of_a_template_alive_at_once_counts_the_slots_that_can_draw_it(int template, int most) =>
        Assert.Equal(most, LayerStreamBound.MostAtOnce(template, 18));

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(2024)]
    public void No_stretch_of_a_real_stream_holds_more_of_a_template_than_its_bound(int seed)
    {
        var world = World(seed);
        for (var i = 0; i < 600; i++) PlaceOne(world);
        // Height grows with the count, so sorting by it restores the order of placement, and the
        // index here equals the count at which a layer was placed.
        var drawn = Layers(world).OrderBy(l => l.Position.Y).Select(TemplateOf).ToArray();
        // The window slides one layer at a time and starts in the opening stack, so stretches that
        // mix opening and later draws are checked too.
        for (var start = 0; start + LayerStreamBound.MostAlive <= drawn.Length; start++)
        {
            foreach (var group in drawn.Skip(start).Take(LayerStreamBound.MostAlive).GroupBy(t => t))
                Assert.True(group.Count() <= LayerStreamBound.MostAtOnce(group.Key), $"{group.Count()} copies of template {group.Key} from layer {start}");
        }
    }

    [Fact]
    public void The_first_scene_of_a_session_prepares_each_recycled_layer_template_up_to_its_bound()
    {
        GameState.SetLayers(Templates(21));
        // Set before the scene is built, because the spare copies are prepared while it starts.
        foreach (var template in Data.layers) template.Recycle = true;
        var world = Quorvane.Harness.World.FromNodes(scene => scene.Add(new Node("Spawner")).AddComponent<LayersSpawn>(), seed: 3);
        var live = Layers(world).GroupBy(TemplateOf).ToDictionary(g => g.Key, g => g.Count());
        for (var t = 0; t < Data.layers.Length; t++)
        {
            // Live and spare copies together make up the bound, capped at 16: a template with a
            // bound of 11 and 2 copies in the opening stack has 9 waiting.
            var expected = Math.Min(LayerStreamBound.MostAtOnce(t), 16) - live.GetValueOrDefault(t);
            Assert.Equal(expected, world.Scene.RecycledCount(Data.layers[t]));
        }
    }
}
