/*
 * Loads the shipped resources and walks the node trees in them to find broken animation clips and
 * sound references. Both tests gather problems in a list and assert once at the end, so a single
 * run reports every fault found with its path. Templates and scenes are treated alike: a template
 * is one root, a scene has several.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Tests.Content;

public class ContentValidationTests
{
    [Fact]
    public void Every_shipped_resource_loads_and_every_animation_clip_fits_its_player()
    {
        var resources = GameContent.Load();
        var problems = new List<string>();
        var paths = resources.AllResourcePaths();
        // With no paths the loop would check nothing and the test would pass.
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            // Caught for each path, so one resource that fails to load does not hide the rest.
            try
            {
                // Other kinds of resource have no node tree, so for them loading without an
                // exception is the whole check.
                switch (resources.LoadObject(path))
                {
                    case Node template:
                        Check(template, path, problems);
                        break;
                    case SceneDocument scene:
                        foreach (var root in scene.Roots) Check(root, path, problems);
                        break;
                }
            }
            catch (ContentException ex)
            {
                problems.Add(ex.Message);
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_sound_source_names_a_shipped_sound_and_every_Play_event_reaches_one()
    {
        var resources = GameContent.Load();
        // Sources name a sound without its folder, so "Sounds/empty_click" is stored as
        // "empty_click". The comparison is ordinal, so case must match too.
        var sounds = resources.ResourcePathsIn("Sounds").Select(p => p["Sounds/".Length..]).ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var path in resources.AllResourcePaths())
        {
            var roots = resources.LoadObject(path) switch
            {
                Node template => [template],
                SceneDocument scene => scene.Roots,
                _ => (IReadOnlyList<Node>)[],
            };
            foreach (var node in roots.SelectMany(Tree))
            {
                foreach (var source in node.Components.OfType<AudioSource>().Where(s => !sounds.Contains(s.Sound)))
                {
                    problems.Add($"{path}: {node} plays \"{source.Sound}\", which is not a sound");
                }
                // A clip's "Play" event goes to the first component with a Play method: the sound must come before the player.
                var player = node.GetComponent<Animator>();
                if (player is null || !player.Clips.SelectMany(c => c.Events).Any(e => e.Method == "Play")) continue;
                // A "Play" event that resolves to nothing is reported as well, since null is not
                // an AudioSource.
                if (MethodBinding.Resolve(node, "Play")?.Component is not AudioSource) problems.Add($"{path}: {node} has a \"Play\" event that misses its sound");
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Yields the node itself first, then its descendants depth first.
    /// </summary>
    private static IEnumerable<Node> Tree(Node node) => node.Children.SelectMany(Tree).Prepend(node);

    private static void Check(Node node, string path, List<string> problems)
    {
        foreach (var animator in node.Components.OfType<Animator>())
        {
            problems.AddRange(animator.Validate().Select(p => $"{path}: {node}: {p}"));
        }
        foreach (var child in node.Children) Check(child, path, problems);
    }
}
