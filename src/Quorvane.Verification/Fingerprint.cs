using System.Collections.Concurrent;
using Quorvane.Engine.Content;

namespace Quorvane.Verification;

/// <summary>The content fingerprint of a folder, worked out once per process: the service's content does not change while it runs.</summary>
public static class Fingerprint
{
    private static readonly ConcurrentDictionary<string, Lazy<ulong>> Known = new(StringComparer.Ordinal);

    /// <summary>The fingerprint of the content folder <paramref name="contentRoot"/>.</summary>
    public static ulong Of(string contentRoot) =>
        Known.GetOrAdd(Path.GetFullPath(contentRoot), static root => new Lazy<ulong>(() => ContentFingerprint.Of(root))).Value;
}
