/*
 * Runs the same physics scene twice, once on the library's own broad phase and once on
 * FilteredBroadPhase, and demands identical results. TwinWorld builds the scene from a fixed seed,
 * logs each contact with its step number and gives the final poses as raw bits, so a difference in
 * pair order or in the last bit of a float shows. Further tests check the two static helpers
 * directly: PairKey, which sets the order of pairs, and Meet, which decides whether a pair is left
 * out.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quorvane.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Quorvane.Engine.Tests.Physics;

/// <summary>The cheaper pair search must leave the library's simulation exactly as it was: same contacts, same order, same poses.</summary>
public class FilteredBroadPhaseTests
{
    [Fact]
    public void A_world_on_the_filtered_broad_phase_steps_exactly_as_one_on_the_library_s_own()
    {
        var library = new TwinWorld(new AWorld());
        var filtered = new FilteredBroadPhase();
        var ours = new TwinWorld(new AWorld(filtered));

        library.Run(240);
        ours.Run(240);

        // Two empty event lists would be equal as well, so the scene must first prove that it
        // makes contacts.
        Assert.True(library.Events.Count > 20, $"the scene should make contacts to compare; it made {library.Events.Count}");
        // The lists are compared in order, including which fixture is A and which is B, since the
        // order in which contacts are solved affects the outcome.
        Assert.Equal(library.Events, ours.Events);
        Assert.Equal(library.Poses(), ours.Poses());
        // Equal results alone would also come from a broad phase that filters nothing. The tall
        // box leaves out the Cat3 boxes and the balls leave out the tall box, so there are pairs
        // to refuse.
        Assert.True(filtered.Refused > 0, "the balls overlap boxes of a layer they never meet; none were left out");
        Assert.True(filtered.SearchedByLayer > 0, "the tall box meets only a layer of few boxes; its pairs were never searched by layer");
    }

    [Fact]
    public void A_fixture_moved_to_another_layer_is_found_on_its_new_layer_only()
    {
        var library = new TwinWorld(new AWorld());
        var ours = new TwinWorld(new AWorld(new FilteredBroadPhase()));

        // Halfway, the boxes the tall box meets go to a layer it does not meet and the others come to its layer.
        library.Run(120);
        ours.Run(120);
        // Both worlds swap at the same step. A search that still kept fixtures under their old
        // layer would miss the tall box's new contacts or report stale ones.
        library.SwapBoxLayers();
        ours.SwapBoxLayers();
        library.Run(120);
        ours.Run(120);

        // Events begin with the step number, so this finds contacts of the tall box that began
        // after the swap. Without one, the comparison below would not test the move between
        // layers.
        Assert.Contains(library.Events, e => int.Parse(e.Split(' ')[0], CultureInfo.InvariantCulture) >= 120 && e.Contains(" began ", StringComparison.Ordinal) && e.Contains("tall", StringComparison.Ordinal));
        Assert.Equal(library.Events, ours.Events);
        Assert.Equal(library.Poses(), ours.Poses());
    }

    /// <summary>
    /// The pair (99, 100) comes before (0, 101) because 100 is less than 101, although its first id
    /// is larger. The row with ids around two million needs a key that keeps both numbers exactly.
    /// </summary>
    [Theory]
    // The library orders pairs by their second (larger) proxy id, then by the first.
    [InlineData(1, 2, 3, 4, -1)]
    [InlineData(3, 4, 1, 2, 1)]
    [InlineData(5, 9, 6, 9, -1)]
    [InlineData(6, 9, 5, 9, 1)]
    [InlineData(2, 7, 2, 7, 0)]
    [InlineData(0, 100, 99, 101, -1)]
    [InlineData(99, 100, 0, 101, -1)]
    [InlineData(0, 2_000_000, 1_999_999, 2_000_000, -1)]
    public void Pair_keys_sort_in_the_library_s_pair_order(int first1, int second1, int first2, int second2, int order)
    {
        // CompareTo promises only the sign of its result, so the sign is what is compared.
        Assert.Equal(order, Math.Sign(FilteredBroadPhase.PairKey(first1, second1).CompareTo(FilteredBroadPhase.PairKey(first2, second2))));
    }

    /// <summary>
    /// Two equal groups other than 0 decide alone: 3 and 3 meet even with empty masks, -3 and -3 do
    /// not meet even with matching ones. Otherwise each side's mask must contain the other's
    /// category, so in the second row B, which meets only 4, refuses A of category 1.
    /// </summary>
    [Theory]
    // group A, group B, categories A, meets A, categories B, meets B, meet
    [InlineData(0, 0, 1, 2, 2, 1, true)]
    [InlineData(0, 0, 1, 2, 2, 4, false)]
    [InlineData(0, 0, 1, 4, 2, 1, false)]
    [InlineData(3, 3, 1, 0, 2, 0, true)]
    [InlineData(-3, -3, 1, 2, 2, 1, false)]
    [InlineData(3, 4, 1, 2, 2, 1, true)]
    [InlineData(3, 4, 1, 0, 2, 0, false)]
    [InlineData(0, 5, 1, 2, 2, 1, true)]
    public void Pairs_are_left_out_exactly_when_the_contact_manager_s_filter_refuses_them(
        short groupA, short groupB, int categoriesA, int meetsA, int categoriesB, int meetsB, bool meet)
    {
        var body = new AWorld().CreateBody();
        var a = Fixture(body, groupA, categoriesA, meetsA);
        var b = Fixture(body, groupB, categoriesB, meetsB);

        Assert.Equal(meet, FilteredBroadPhase.Meet(a, b));
        // The answer must not depend on the order in which the search finds the two fixtures.
        Assert.Equal(meet, FilteredBroadPhase.Meet(b, a));
    }

    /// <summary>
    /// Both fixtures of a test sit on one body, so a result of true also shows that Meet judges by
    /// the filter values and not by the body.
    /// </summary>
    private static Fixture Fixture(Body body, short group, int categories, int meets)
    {
        var fixture = body.CreateCircle(0.5f, 1f);
        fixture.CollisionGroup = group;
        fixture.CollisionCategories = (Category)categories;
        fixture.CollidesWith = (Category)meets;
        return fixture;
    }

    // A column of static boxes on two layers, balls falling through it, and a tall box teleported up the column every
    // step that meets only one of the layers, as the camera's view box does.
    private sealed class TwinWorld
    {
        private readonly AWorld _world;
        private readonly List<Body> _bodies = [];
        private readonly List<Body> _boxes = [];
        private readonly Body _tall;
        /// <summary>
        /// Carries on across calls to Run, so the tall box keeps rising from where it was and event
        /// numbers do not start over.
        /// </summary>
        private int _step;

        public TwinWorld(AWorld world)
        {
            _world = world;
            _world.Gravity = new AVector2(0f, -13f);
            // A fixed seed gives both worlds the same boxes. The order of the draws matters too:
            // width first, then x, for each box in turn.
            var random = new Random(3);
            for (var i = 0; i < 40; i++)
            {
                var box = _world.CreateRectangle(1f + (float)random.NextDouble(), 0.3f, 1f, new AVector2((float)random.NextDouble() * 6f - 3f, i * 0.7f));
                // Boxes accept balls and the tall box whatever their layer, so it is the tall
                // box's own mask that shuts out every second one.
                Tag(box, $"box{i}", i % 2 == 0 ? Category.Cat2 : Category.Cat3, Category.Cat1 | Category.Cat4);
                _boxes.Add(box);
            }
            for (var i = 0; i < 8; i++)
            {
                // The balls start at heights 30 to 37, above the top box at 27.3, and fall into
                // the column one after another.
                var ball = _world.CreateCircle(0.2f, 1f, new AVector2(i * 0.7f - 2.5f, 30f + i), BodyType.Dynamic);
                Tag(ball, $"ball{i}", Category.Cat1, Category.Cat1 | Category.Cat2 | Category.Cat3);
                _bodies.Add(ball);
            }
            // Twelve high and centred at -8, it reaches up to -2 and so begins below the lowest
            // box, with its contacts still to come.
            _tall = _world.CreateRectangle(6.4f, 12f, 1f, new AVector2(0f, -8f), 0f, BodyType.Dynamic);
            // Run sets its position on every step, and gravity would add a movement of its own
            // between those placements.
            _tall.IgnoreGravity = true;
            _tall.SleepingAllowed = false;
            Tag(_tall, "tall", Category.Cat4, Category.Cat2);
            _bodies.Add(_tall);
            _world.ContactManager.BeginContact = contact =>
            {
                // Names both fixtures in the order the contact holds them, so a swapped pair
                // counts as a difference.
                Events.Add($"{_step} began {contact.FixtureA.Tag}/{contact.FixtureB.Tag}");
                return true;
            };
            // Its contacts report but never push, as a trigger's do in the game's world.
            _world.ContactManager.PreSolve = (Contact contact, ref Manifold _) =>
            {
                if (contact.FixtureA.Tag is "tall" || contact.FixtureB.Tag is "tall") contact.Enabled = false;
            };
            _world.ContactManager.EndContact = contact => Events.Add($"{_step} ended {contact.FixtureA.Tag}/{contact.FixtureB.Tag}");
        }

        public List<string> Events { get; } = [];

        public void Run(int steps)
        {
            // The end is fixed before the loop, so Run(120) twice covers steps 0 to 119 and 120 to
            // 239, the same as one Run(240).
            for (var end = _step + steps; _step < end; _step++)
            {
                var to = new AVector2(0f, -8f + _step * 0.15f);
                // Raised by 0.15 a step before the world is stepped, so the new overlaps are found
                // in that same step; by step 239 its centre is at 27.85, near the top of the
                // column.
                _tall.SetTransform(ref to, 0f);
                _world.Step(0.02f);
            }
        }

        public void SwapBoxLayers()
        {
            foreach (var box in _boxes)
            {
                foreach (var fixture in box.FixtureList)
                {
                    // Only the boxes' own category changes. Their masks stay, so which of them the
                    // tall box meets is exactly reversed.
                    fixture.CollisionCategories = fixture.CollisionCategories == Category.Cat2 ? Category.Cat3 : Category.Cat2;
                }
            }
        }

        /// <summary>
        /// Compares the bits of each float, with no tolerance and no rounding by text formatting.
        /// The boxes are static and do not move, so only the balls and the tall box are listed.
        /// </summary>
        public List<string> Poses() =>
            [.. _bodies.Select(b => $"{BitConverter.SingleToInt32Bits(b.Position.X)} {BitConverter.SingleToInt32Bits(b.Position.Y)} {BitConverter.SingleToInt32Bits(b.Rotation)}")];

        /// <summary>
        /// Works on the fixtures a body has at that moment, so it must be called after the shape is
        /// created. The name is also what the contact callbacks print and test for "tall".
        /// </summary>
        private static void Tag(Body body, string name, Category category, Category meets)
        {
            foreach (var fixture in body.FixtureList)
            {
                fixture.Tag = name;
                fixture.CollisionCategories = category;
                fixture.CollidesWith = meets;
            }
        }
    }
}
