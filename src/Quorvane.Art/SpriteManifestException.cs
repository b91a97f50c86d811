namespace Quorvane.Art;

/// <summary>A sprite manifest that cannot be read; the message names the file and the entry at fault.</summary>
public sealed class SpriteManifestException(string sourceName, string reason, Exception? inner = null)
    : Exception($"Sprite manifest '{sourceName}': {reason}", inner)
{
    /// <summary>The manifest's file name.</summary>
    public string SourceName { get; } = sourceName;
}
