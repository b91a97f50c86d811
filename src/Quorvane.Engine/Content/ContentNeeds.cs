using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>Loads everything the components of a scene document say they need, so its faults surface with the scene's.</summary>
internal static class ContentNeeds
{
    public static void Check(ContentResources resources, IReadOnlyList<Node> roots)
    {
        foreach (var root in roots) CheckTree(resources, root);
    }

    private static void CheckTree(ContentResources resources, Node node)
    {
        foreach (var component in node.Components)
        {
            if (component is not INeedsContent needs) continue;
            foreach (var need in needs.NeededContent) Check(resources, need, component.GetType().Name);
        }
        for (var i = 0; i < node.ChildCount; i++) CheckTree(resources, node.GetChild(i));
    }

    // Content that is absent is left to its user (a scene written for one screen holds the registry without any
    // templates); content that is there must load, and be of the kind asked for.
    private static void Check(ContentResources resources, ContentNeed need, string owner)
    {
        var paths = need.Folder ? resources.ResourcePathsIn(need.Path) : [need.Path];
        foreach (var path in paths) CheckOne(resources, path, need.Type, owner);
    }

    private static void CheckOne(ContentResources resources, string path, Type type, string owner)
    {
        var loaded = resources.LoadObject(path);
        if (loaded is null || type.IsInstanceOfType(loaded)) return;
        var file = resources.Shown(Path.Combine(resources.Root, path)) + ".json";
        throw new ContentException(file, "", $"this is a {loaded.GetType().Name}, but {owner} needs a {(type == typeof(Node) ? "template" : type.Name)}");
    }
}
