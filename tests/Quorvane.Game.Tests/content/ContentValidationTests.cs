using Quorvane.Engine.Animation;
using Quorvane.Engine.Content;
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
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            try
            {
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

    private static void Check(Node node, string path, List<string> problems)
    {
        foreach (var animator in node.Components.OfType<Animator>())
        {
            problems.AddRange(animator.Validate().Select(p => $"{path}: {node}: {p}"));
        }
        foreach (var child in node.Children) Check(child, path, problems);
    }
}
