using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;
using Quorvane.Harness.Bot;

namespace Quorvane.Game.Tests.Content;

/// <summary>The templates a run makes over and over (layers, projectiles, shells) come back once destroyed instead of being copied
/// anew, and so does the scene's own tree when Continue loads it again.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RecycledTemplateTests
{
    private static List<(string Path, Node Template)> RecycledTemplates() =>
        [.. World.Content.AllResourcePaths()
            .Where(p => p.StartsWith("Prefabs/", StringComparison.Ordinal))
            .Select(p => (p, World.Content.LoadObject(p) as Node))
            .Where(t => t.Item2 is { Recycle: true })
            .Select(t => (t.p, t.Item2!))];

    [Fact]
    public void Every_layer_projectile_and_shell_is_recycled()
    {
        var paths = RecycledTemplates().Select(t => t.Path).ToList();

        Assert.Equal(21, paths.Count(p => p.StartsWith("Prefabs/Layers/", StringComparison.Ordinal)));
        Assert.Equal(6, paths.Count(p => p.StartsWith("Prefabs/Bullets/", StringComparison.Ordinal)));
    }

    private static IEnumerable<(string Path, Component Part)> PartsOf(string path, Node node)
    {
        foreach (var c in node.Components) yield return (path, c);
        foreach (var child in node.Children)
        {
            foreach (var part in PartsOf(path, child)) yield return part;
        }
    }

    // The scene's own nodes are put back too when Continue loads it again.
    private static IEnumerable<(string Path, Component Part)> RecycledParts() =>
        RecycledTemplates().SelectMany(t => PartsOf(t.Path, t.Template))
            .Concat(World.Content.LoadScene(World.SceneName).Roots.SelectMany(r => PartsOf("Scenes/" + World.SceneName, r)));

    public static TheoryData<Type> BehavioursPutBack() =>
        [.. RecycledParts().Select(p => p.Part.GetType())
            .Where(t => typeof(Behaviour).IsAssignableFrom(t)).Distinct().OrderBy(t => t.Name, StringComparer.Ordinal)];

    [Fact]
    public void Every_behaviour_on_a_recycled_template_or_the_scene_puts_itself_back()
    {
        var missing = RecycledParts()
            .Where(p => p.Part is Behaviour and not IRecyclable)
            .Select(p => $"{p.Part.GetType().Name} in {p.Path}")
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, "no IRecyclable: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(BehavioursPutBack))]
    public void Reset_for_reuse_gives_every_field_but_the_content_fields_a_new_instance_s_value(Type type)
    {
        var fresh = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        var used = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        var own = OwnFields(type);
        var scribbled = own.Where(f => Scribble(f, used)).Select(f => f.Name).ToList();

        ((IRecyclable)used).ResetForReuse();

        foreach (var f in own)
        {
            var expected = f.GetValue(fresh);
            var actual = f.GetValue(used);
            if (f.FieldType.IsValueType || f.FieldType == typeof(string)) Assert.True(Equals(expected, actual), $"{type.Name}.{f.Name}: {actual} after the reset, {expected} when new");
            else Assert.True((expected is null) == (actual is null), $"{type.Name}.{f.Name} is {(actual is null ? "null" : "set")} after the reset");
            if (expected is System.Collections.ICollection e && actual is System.Collections.ICollection a) Assert.True(e.Count == a.Count, $"{type.Name}.{f.Name} holds {a.Count} after the reset, {e.Count} when new");
        }
        // A behaviour with state of its own must have shown it to the check, or the check proves nothing for it.
        // Only a read-only object it made for itself (a reusable routine) is left out, as it is kept.
        Assert.Equal(own.Where(f => !(f.IsInitOnly && !f.FieldType.IsValueType && f.GetValue(fresh) is not System.Collections.IList)).Select(f => f.Name), scribbled);
    }

    // The fields a behaviour keeps for itself: everything below Behaviour but the content fields the engine puts back.
    private static List<FieldInfo> OwnFields(Type type)
    {
        var content = new HashSet<FieldInfo>();
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var isContent = !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute)));
                if (!isContent) fields.Add(f);
            }
        }
        return fields;
    }

    // Gives a field a value a new instance does not hold, as a life on a copy would; false when it cannot make one.
    private static bool Scribble(FieldInfo f, object target)
    {
        var value = f.GetValue(target);
        object? other = value switch
        {
            bool b => !b,
            int i => i + 17,
            long l => l + 17,
            float x => x + 17,
            double x => x + 17,
            Vector2 v => v + Vector2.One,
            Vector3 v => v + Vector3.One,
            Enum e => Enum.ToObject(f.FieldType, Convert.ToInt64(e) + 1),
            string s => s + "?",
            Array array => Array.CreateInstance(array.GetType().GetElementType()!, array.Length + 1),
            System.Collections.IList list when list.GetType().IsGenericType => Grown(list),
            null when f.FieldType.IsAssignableFrom(typeof(Node)) => new Node("stale"),
            null when f.FieldType == typeof(string) => "stale",
            null when Nullable.GetUnderlyingType(f.FieldType) is { } inner => Activator.CreateInstance(inner),
            null when !f.FieldType.IsAbstract && f.FieldType.GetConstructor(Type.EmptyTypes) is not null => Activator.CreateInstance(f.FieldType),
            _ => null,
        };
        if (other is null) return false;
        // A list of its own stays the behaviour's: it is filled in place, as a life on a copy fills it.
        if (!ReferenceEquals(other, value)) f.SetValue(target, other);
        return true;
    }

    private static System.Collections.IList Grown(System.Collections.IList list)
    {
        var item = list.GetType().GetGenericArguments()[0];
        list.Add(item.IsValueType ? Activator.CreateInstance(item) : item.IsAssignableFrom(typeof(Node)) ? new Node("stale") : null);
        return list;
    }

    [Fact]
    public void Each_recycled_template_qualifies_and_its_destroyed_copy_is_the_next_one()
    {
        var world = new World();
        world.Driver.Frames(5);
        foreach (var (path, template) in RecycledTemplates())
        {
            var first = world.Scene.Instantiate(template);
            first.LocalPosition = new Vector3(0, -500, 0);
            world.Driver.Frames(2);
            world.Scene.Destroy(first);
            // The destroy applies at the end of the next frame, and the physics world lets go at the step after it.
            world.Driver.Frames(4);

            var again = world.Scene.Instantiate(template);

            Assert.True(ReferenceEquals(first, again), $"{path} was copied anew");
            world.Scene.Destroy(again);
            world.Driver.Frame();
        }
        Assert.DoesNotContain(world.Problems, p => p.Contains("recycling", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_loaded_again_is_its_last_load_put_back_in_place()
    {
        var world = new World();
        // The scene's own top nodes come first; the layers its start lays follow them.
        var roots = world.Loop.Scene!.Roots.Take(World.Content.LoadScene(World.SceneName).Roots.Count).ToList();
        world.Driver.Frames(5);

        world.Loop.LoadScene(World.SceneName);
        world.Driver.Frames(2);

        Assert.Equal(roots, world.Loop.Scene!.Roots.Take(roots.Count));
        Assert.All(roots, r => Assert.Equal(r.ActiveSelf, r.IsLive));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void The_shell_removes_itself_after_its_toss()
    {
        var world = new World();
        world.Driver.Frames(5);
        var shell = world.Scene.Instantiate(Data.bulletShell!);

        world.Driver.Seconds(1);

        Assert.True(shell.IsDestroyed, string.Join(" | ", world.Problems));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 5)]
    [InlineData(5, 2)]
    public void A_seeded_run_plays_the_same_with_recycled_copies_as_with_copies_made_anew(int gun, int seed)
    {
        var fresh = AutoPlayer.Play(gun, FirePolicy.Attentive(), seed, maxSeconds: 120, recycle: false);
        var recycled = AutoPlayer.Play(gun, FirePolicy.Attentive(), seed, maxSeconds: 120);

        Assert.Equal(0, fresh.ReusedCopies);
        Assert.True(recycled.ReusedCopies > 10, $"only {recycled.ReusedCopies} copies were put back");
        Assert.Equal(
            (fresh.Score, fresh.Coins, fresh.Shots, fresh.Refills, fresh.Boosts, fresh.Seconds),
            (recycled.Score, recycled.Coins, recycled.Shots, recycled.Refills, recycled.Boosts, recycled.Seconds));
        Assert.Empty(recycled.Problems);
    }
}
