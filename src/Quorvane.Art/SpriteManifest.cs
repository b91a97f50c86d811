/*
 * Turns the text of a JSON sprite table into a checked, name-keyed lookup of sprite records. Load
 * reads the file and hands its text to Parse, which walks the top-level object and has ReadSprite
 * build one record per property, with ReadPair checking each two-number array. Parsing is all or
 * nothing: the first bad entry throws a SpriteManifestException, so no partly filled manifest
 * reaches a caller. SpriteResourceLoader catches that exception and falls back to view box sizes
 * for the folder.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvane.Art;

/// <summary>
/// The sprite table read from sprites.json: for each sprite name, its world size and optional anchor points.
/// Comments and trailing commas are allowed, as in all hand-edited content.
/// </summary>
public sealed class SpriteManifest
{
    /// <summary>
    /// Matching is case-sensitive, so "Size" is unknown. A new key must be added here as well as
    /// read in ReadSprite, or manifests using it are rejected.
    /// </summary>
    private static readonly HashSet<string> KnownKeys = ["size", "muzzle", "ejection", "tint", "slice"];

    private readonly Dictionary<string, SpriteInfo> _sprites;

    /// <summary>
    /// Private, so an instance can only come from Parse, after its entries have passed the checks.
    /// </summary>
    private SpriteManifest(Dictionary<string, SpriteInfo> sprites) => _sprites = sprites;

    /// <summary>Every sprite by name.</summary>
    public IReadOnlyDictionary<string, SpriteInfo> Sprites => _sprites;

    /// <summary>Reads the manifest file at <paramref name="path"/>.</summary>
    public static SpriteManifest Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SpriteManifestException(path, $"cannot be read: {e.Message}", e);
        }

        // Only the file name goes on to Parse, so content errors omit the folder, while the read
        // failure above reports the path as given.
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Parses manifest text; <paramref name="sourceName"/> names it in errors.</summary>
    public static SpriteManifest Parse(string json, string sourceName = "sprites.json")
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            throw new SpriteManifestException(sourceName, $"malformed JSON: {e.Message}", e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SpriteManifestException(sourceName, "the top level must be an object of sprite names.");
            }

            var sprites = new Dictionary<string, SpriteInfo>(StringComparer.Ordinal);
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                // JsonDocument accepts repeated property names and enumerates both, so the repeat
                // has to be caught here. Names compare ordinally: "coin" and "Coin" are two
                // sprites.
                if (sprites.ContainsKey(entry.Name))
                {
                    throw new SpriteManifestException(sourceName, $"sprite '{entry.Name}' is listed twice.");
                }

                sprites.Add(entry.Name, ReadSprite(entry, sourceName));
            }

            return new SpriteManifest(sprites);
        }
    }

    private static SpriteInfo ReadSprite(JsonProperty entry, string sourceName)
    {
        string where = $"sprite '{entry.Name}'";
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            throw new SpriteManifestException(sourceName, $"{where} must be an object.");
        }

        // Checked before any value is read, so a misspelt optional key such as "muzle" stops the
        // load instead of silently leaving the sprite without a muzzle.
        foreach (JsonProperty field in entry.Value.EnumerateObject())
        {
            if (!KnownKeys.Contains(field.Name))
            {
                throw new SpriteManifestException(
                    sourceName, $"{where} has the unknown key '{field.Name}' (known: {string.Join(", ", KnownKeys)}).");
            }
        }

        if (!entry.Value.TryGetProperty("size", out JsonElement sizeElement))
        {
            throw new SpriteManifestException(sourceName, $"{where} needs \"size\": [width, height] in world units.");
        }

        Vector2 size = ReadPair(sizeElement, $"{where} size", sourceName);
        if (!(size.X > 0) || !(size.Y > 0))
        {
            throw new SpriteManifestException(sourceName, $"{where} size must be positive, got [{size.X}, {size.Y}].");
        }

        // An absent key gives null, but an explicit JSON null counts as present and is rejected by
        // ReadPair.
        Vector2? muzzle = ReadOptionalPair(entry.Value, "muzzle", where, sourceName);
        Vector2? ejection = ReadOptionalPair(entry.Value, "ejection", where, sourceName);
        bool tint = false;
        if (entry.Value.TryGetProperty("tint", out JsonElement tintElement))
        {
            if (tintElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new SpriteManifestException(sourceName, $"{where} tint must be true or false.");
            }

            tint = tintElement.GetBoolean();
        }

        float slice = 0;
        if (entry.Value.TryGetProperty("slice", out JsonElement sliceElement))
        {
            // The kind test must come first, because GetSingle throws on a non-number. With size
            // [2, 1] the shorter side is 1: a slice of 0.4 doubles to 0.8 and passes, while 0.5
            // doubles to 1 and fails. Zero is refused too, so a stored 0 means the key was absent.
            if (sliceElement.ValueKind != JsonValueKind.Number || !(sliceElement.GetSingle() > 0)
                || sliceElement.GetSingle() * 2 >= Math.Min(size.X, size.Y))
            {
                throw new SpriteManifestException(
                    sourceName, $"{where} slice must be a positive border narrower than half the sprite.");
            }

            slice = sliceElement.GetSingle();
        }

        return new SpriteInfo(entry.Name, size.X, size.Y, muzzle, ejection, tint, slice);
    }

    private static Vector2? ReadOptionalPair(JsonElement sprite, string key, string where, string sourceName) =>
        sprite.TryGetProperty(key, out JsonElement element) ? ReadPair(element, $"{where} {key}", sourceName) : null;

    private static Vector2 ReadPair(JsonElement element, string what, string sourceName)
    {
        // The order matters: GetArrayLength throws on anything but an array, and the indexers need
        // two elements.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2
            || element[0].ValueKind != JsonValueKind.Number || element[1].ValueKind != JsonValueKind.Number)
        {
            throw new SpriteManifestException(sourceName, $"{what} must be an array of two numbers.");
        }

        float x = element[0].GetSingle();
        float y = element[1].GetSingle();
        // A JSON number too large for a float, such as 1e39, can come back from GetSingle as
        // infinity, which this stops before it becomes a size or anchor.
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new SpriteManifestException(sourceName, $"{what} must be finite numbers.");
        }

        return new Vector2(x, y);
    }
}
