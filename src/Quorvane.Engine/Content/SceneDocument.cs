using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>A parsed scene: its top nodes as detached trees, copied afresh for every load.</summary>
public sealed class SceneDocument(string name, IReadOnlyList<Node> roots)
{
    /// <summary>The scene's name.</summary>
    public string Name { get; } = name;

    /// <summary>The top nodes as parsed.</summary>
    public IReadOnlyList<Node> Roots { get; } = roots;

    /// <summary>Builds a fresh scene from the document: every node new, references between them kept.</summary>
    public GameScene Instantiate(EngineServices services)
    {
        var scene = new GameScene(Name, services);
        foreach (var root in NodeCopier.CopyForest(Roots)) scene.Add(root);
        return scene;
    }
}
