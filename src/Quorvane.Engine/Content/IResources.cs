namespace Quorvane.Engine.Content;

/// <summary>Authored content addressed by path without extension ("Data/Data", "Prefabs/Layers/Layer00").</summary>
public interface IResources
{
    /// <summary>The resource at the path as T (a node template, a data record, a clip), or null when absent or of another type.</summary>
    T? Load<T>(string path) where T : class;

    /// <summary>Every resource of type T directly in the folder, in ordinal file-name order.</summary>
    IReadOnlyList<T> LoadAll<T>(string folder) where T : class;
}

/// <summary>Resources that hold nothing.</summary>
public sealed class EmptyResources : IResources
{
    /// <summary>The shared instance.</summary>
    public static readonly EmptyResources Instance = new();

    /// <inheritdoc />
    public T? Load<T>(string path) where T : class => null;

    /// <inheritdoc />
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class => [];
}
