using Quorvane.Engine.Content;

namespace Quorvane.Harness;

/// <summary>Content made in code, by path: what a world of hand-made nodes hands the game's registry to load, so the
/// registry fills the game's class-wide values itself as it does from the shipped content.</summary>
public sealed class NodeResources : IResources
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object[]> _folders = new(StringComparer.Ordinal);

    /// <summary>Puts <paramref name="item"/> at <paramref name="path"/>.</summary>
    public NodeResources Add(string path, object item)
    {
        _items[path] = item;
        return this;
    }

    /// <summary>Puts <paramref name="items"/> in <paramref name="folder"/>, in this order.</summary>
    public NodeResources AddFolder(string folder, IEnumerable<object> items)
    {
        _folders[folder] = [.. items];
        return this;
    }

    /// <inheritdoc />
    public T? Load<T>(string path) where T : class => _items.GetValueOrDefault(path) as T;

    /// <inheritdoc />
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class =>
        _folders.TryGetValue(folder, out var items) ? [.. items.OfType<T>()] : [];
}
