using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>A parsed scene: its top nodes as detached trees, copied afresh for every load.</summary>
public sealed class SceneDocument(string name, IReadOnlyList<Node> roots)
{
    /// <summary>The scene's name.</summary>
    public string Name { get; } = name;

    /// <summary>The top nodes as parsed.</summary>
    public IReadOnlyList<Node> Roots { get; } = roots;

    /// <summary>Builds a scene from the document: every node as the document has it, references between them kept; the
    /// nodes of the document's last scene are put back and used again when all of its parts can be.</summary>
    public GameScene Instantiate(EngineServices services)
    {
        var scene = new GameScene(Name, services);
        var nodes = NodeCopier.CopyScene(Roots, services, out var records);
        scene.Recorded = (Roots, records);
        foreach (var root in nodes) scene.Add(root);
        return scene;
    }
}
