namespace Quorvane.Engine.Content;

/// <summary>
/// A component that loads content by path while the game runs (a registry of templates) names that content, so a
/// scene holding it is refused when it loads if any of it is broken, instead of losing a part of the game
/// in the middle of a run.
/// </summary>
public interface INeedsContent
{
    /// <summary>The resources and folders of resources the component will load.</summary>
    IEnumerable<ContentNeed> NeededContent { get; }
}

/// <summary>One resource, or with <paramref name="Folder"/> every resource directly in a folder, of type <paramref name="Type"/>.</summary>
public readonly record struct ContentNeed(string Path, Type Type, bool Folder = false);
