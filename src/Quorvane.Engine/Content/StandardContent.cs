/*
 * Teaches a ContentResources how to load files that are not JSON. Register installs one loader for
 * the .svg extension and one for the Sounds folder, and has the sprite manifest ignored as a
 * resource. Loading a sprite looks up its size in the manifest of its own folder, which
 * ReadManifest parses when first needed and which is then kept in a dictionary shared by later
 * sprite loads. Failures are reported with the file name that RelativeName produces.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Content;

/// <summary>Registers the non-JSON kinds of content: SVG sprites sized by their folder's manifest, and sound recipes.</summary>
public static class StandardContent
{
    /// <summary>The manifest beside the sprites, giving each sprite's size in world units.</summary>
    public const string SpriteManifestName = "sprites.json";

    /// <summary>Makes "Sprites/coin" load a <see cref="Sprite"/> and "Sounds/coin" a <see cref="SoundRecipe"/>.</summary>
    public static ContentResources Register(ContentResources resources)
    {
        // Keyed by folder and kept as long as the registered loader, so a manifest edited after
        // its first use is not read again. Concurrent first loads may parse the same manifest
        // twice, but only one result is kept. A parse that throws stores nothing, so the next
        // sprite of that folder tries again.
        var manifests = new ConcurrentDictionary<string, Dictionary<string, (float W, float H)>>(StringComparer.Ordinal);
        resources.Ignore(SpriteManifestName);
        resources.RegisterExtension(".svg", (file, path) =>
        {
            var folder = Path.GetDirectoryName(file)!;
            var sizes = manifests.GetOrAdd(folder, ReadManifest);
            var name = Path.GetFileNameWithoutExtension(file);
            // The key is the file name without extension, compared by exact case: "coin.svg" needs
            // an entry "coin".
            if (!sizes.TryGetValue(name, out var size))
            {
                throw new ContentException(RelativeName(resources, Path.Combine(folder, SpriteManifestName)), name, "the sprite has no size in the manifest");
            }
            return new Sprite(path, file, size.W, size.H);
        });
        resources.RegisterFolder("Sounds", (file, path) =>
        {
            try
            {
                return SoundRecipe.Parse(File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is not ContentException)
            {
                throw new ContentException(RelativeName(resources, file), "", ex.Message);
            }
        });
        return resources;

        Dictionary<string, (float W, float H)> ReadManifest(string folder)
        {
            var file = Path.Combine(folder, SpriteManifestName);
            var result = new Dictionary<string, (float, float)>(StringComparer.Ordinal);
            // A folder without a manifest gives an empty table, so the error appears when a sprite
            // there is loaded and names that sprite.
            if (!File.Exists(file)) return result;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!entry.Value.TryGetProperty("size", out var size) || size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2)
                {
                    throw new ContentException(RelativeName(resources, file), $"{entry.Name}.size", "expected [width, height] in world units");
                }
                // When a name appears twice in the manifest, the later entry replaces the earlier
                // one.
                result[entry.Name] = (size[0].GetSingle(), size[1].GetSingle());
            }
            return result;
        }
    }

    /// <summary>
    /// The path is taken from the parent of the root so that it begins with the root folder's own
    /// name: with root /game/Content, the file /game/Content/Sprites/coin.svg becomes
    /// Content/Sprites/coin.svg. A root without a parent is used as the base itself.
    /// </summary>
    private static string RelativeName(ContentResources resources, string file) =>
        Path.GetRelativePath(Path.GetDirectoryName(resources.Root) ?? resources.Root, file).Replace('\\', '/');
}
