using System.Text.Json;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Content;

/// <summary>Content on disk under one folder, loaded by resource path on first use and cached, so a scene reload reads no file again.</summary>
/// <remarks>
/// A JSON file is a node template, or, with "$type", a record of that type ("Scene" for a scene).
/// Other kinds of files (sprites, sounds) are read by loaders registered for their extension or folder.
/// </remarks>
public sealed class ContentResources : IResources
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, object?>> _extensionLoaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Func<string, string, object?>> _folderLoaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ignoredFileNames = new(StringComparer.Ordinal) { "README.md" };
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlyList<string>> _listings = new(StringComparer.Ordinal);

    /// <summary>Content under the given folder, with component and record types found in the catalog.</summary>
    public ContentResources(string root, TypeCatalog types)
    {
        Root = Path.GetFullPath(root);
        Types = types;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The types content may name.</summary>
    public TypeCatalog Types { get; }

    /// <summary>Reads files with this extension (".svg") through the loader: (full file path, resource path) → resource.</summary>
    public void RegisterExtension(string extension, Func<string, string, object?> loader)
    {
        _extensionLoaders[extension] = loader;
        _listings.Clear();
    }

    /// <summary>Reads every file of a top folder ("Sounds") through the loader.</summary>
    public void RegisterFolder(string folder, Func<string, string, object?> loader)
    {
        _folderLoaders[folder] = loader;
        _listings.Clear();
    }

    /// <summary>A file name that is not a resource (a manifest, a readme).</summary>
    public void Ignore(string fileName)
    {
        _ignoredFileNames.Add(fileName);
        _listings.Clear();
    }

    /// <inheritdoc />
    public T? Load<T>(string path) where T : class => LoadObject(path) as T;

    /// <summary>The scene document of the given name from the Scenes folder.</summary>
    public SceneDocument LoadScene(string name) =>
        Load<SceneDocument>($"Scenes/{name}") ?? throw new ContentException($"Scenes/{name}.json", "", "no such scene");

    /// <summary>The resource at the path, whatever its type, or null when there is no file.</summary>
    public object? LoadObject(string path)
    {
        path = path.Replace('\\', '/').Trim('/');
        if (_cache.TryGetValue(path, out var cached)) return cached;
        if (!_loading.Add(path)) throw new ContentException(path, "", "the resource refers to itself through its templates");
        try
        {
            var file = FindFile(path);
            var loaded = file is null ? null : Read(file, path);
            _cache[path] = loaded;
            return loaded;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    /// <inheritdoc />
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var path in ResourcePathsIn(folder))
        {
            if (LoadObject(path) is T t) result.Add(t);
        }
        return result;
    }

    /// <summary>Resource paths directly in a folder, in ordinal file-name order.</summary>
    public IReadOnlyList<string> ResourcePathsIn(string folder)
    {
        folder = folder.Replace('\\', '/').Trim('/');
        // Content does not change while the game runs, and the registry lists its folders at every scene load.
        return _listings.GetOrAdd(folder, ListFolder);
    }

    private IReadOnlyList<string> ListFolder(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        var names = Directory.GetFiles(dir)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Where(IsResourceFile)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal);
        return names.Select(n => folder.Length == 0 ? n : $"{folder}/{n}").ToList();
    }

    /// <summary>Every resource path under the content folder, for the validator.</summary>
    public IReadOnlyList<string> AllResourcePaths()
    {
        var result = new List<string>();
        foreach (var dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(Root, dir).Replace('\\', '/');
            result.AddRange(ResourcePathsIn(relative == "." ? "" : relative));
        }
        return result;
    }

    private bool IsResourceFile(string fileName) =>
        !_ignoredFileNames.Contains(fileName) && !fileName.StartsWith('.')
        && (fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || _extensionLoaders.ContainsKey(Path.GetExtension(fileName)));

    private string? FindFile(string path)
    {
        var baseName = Path.Combine(Root, path);
        // A path that climbs out of the content folder names nothing.
        if (!Path.GetFullPath(baseName).StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var json = baseName + ".json";
        if (File.Exists(json)) return json;
        foreach (var ext in _extensionLoaders.Keys)
        {
            if (File.Exists(baseName + ext)) return baseName + ext;
        }
        return null;
    }

    /// <summary>How messages name a content file: from the content folder's own name on ("content/Data/Data.json").</summary>
    internal string Shown(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file).Replace('\\', '/');

    private object? Read(string file, string path)
    {
        var relative = Shown(file);
        var topFolder = path.Contains('/') ? path[..path.IndexOf('/')] : "";
        if (_folderLoaders.TryGetValue(topFolder, out var folderLoader)) return folderLoader(file, path);
        var ext = Path.GetExtension(file);
        if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase)) return _extensionLoaders[ext](file, path);

        JsonDocument doc;
        var text = File.ReadAllText(file);
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw JsonSyntaxError.Describe(relative, text, ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("$type", out var typeJson))
            {
                var typeName = typeJson.ValueKind == JsonValueKind.String ? typeJson.GetString()! : "";
                if (typeName == "Scene")
                {
                    var nodes = root.TryGetProperty("nodes", out var n) ? n : throw new ContentException(relative, "nodes", "a scene needs \"nodes\"");
                    var roots = new NodeReader(this, Types, relative).ReadScene(nodes, "nodes");
                    ContentNeeds.Check(this, roots);
                    return new SceneDocument(Path.GetFileName(path), roots);
                }
                var type = Types.Find(typeName) ?? throw new ContentException(relative, "$type", $"no record type named {typeName}");
                return new ValueReader(this, relative).ReadRecord(root, type, null, "");
            }
            return new NodeReader(this, Types, relative).ReadTemplate(root);
        }
    }
}
