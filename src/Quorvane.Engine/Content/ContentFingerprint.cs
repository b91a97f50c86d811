namespace Quorvane.Engine.Content;

/// <summary>
/// A 64-bit fingerprint of the content a run reads: every JSON document under the content folder (scenes, templates, the
/// configuration record, clips, sound recipes, the sprite sizes), by relative path in ordinal order and by bytes. Art files
/// are left out: they are only drawn. Two folders with the same fingerprint play a recording alike.
/// </summary>
public static class ContentFingerprint
{
    private const ulong Offset = 14695981039346656037;
    private const ulong Prime = 1099511628211;

    /// <summary>The fingerprint of the folder; an empty or missing folder gives the fingerprint of nothing.</summary>
    public static ulong Of(string root)
    {
        var hash = Offset;
        if (!Directory.Exists(root)) return hash;
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (Path: Path.GetRelativePath(root, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Path, StringComparer.Ordinal);
        foreach (var (path, full) in files)
        {
            foreach (var c in path) hash = Mix(hash, (byte)c);
            hash = Mix(hash, 0);
            foreach (var b in File.ReadAllBytes(full)) hash = Mix(hash, b);
            hash = Mix(hash, 0);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, byte b) => (hash ^ b) * Prime;
}
