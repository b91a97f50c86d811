/*
 * Pins how the sprite manifest is parsed and how its faults are reported. One test reads a valid
 * manifest through SpriteManifest.Parse and checks values, defaults and the derived pixel size.
 * The others feed broken text to Parse or a missing path to Load, and expect a
 * SpriteManifestException that names the source.
 */
using System.Numerics;

namespace Quorvane.Art.Tests;

public sealed class SpriteManifestTests
{
    [Fact]
    public void ReadsSizesAnchorsAndFlagsWithCommentsAndTrailingCommas()
    {
        const string json = """
            {
              // a gun with both anchors
              "gun_test": { "size": [0.9, 1.2], "muzzle": [0.25, -0.6], "ejection": [0.3, 0.1], },
              "star_test": { "size": [0.6, 0.58], "tint": true },
              "panel_test": { "size": [2, 2], "slice": 0.4 },
            }
            """;

        SpriteManifest manifest = SpriteManifest.Parse(json);

        SpriteInfo gun = manifest.Sprites["gun_test"];
        Assert.Equal((0.9f, 1.2f), (gun.Width, gun.Height));
        Assert.Equal(new Vector2(0.25f, -0.6f), gun.Muzzle);
        Assert.Equal(new Vector2(0.3f, 0.1f), gun.Ejection);
        Assert.False(gun.Tint);
        Assert.True(manifest.Sprites["star_test"].Tint);
        Assert.Null(manifest.Sprites["star_test"].Muzzle);
        Assert.Equal(0.4f, manifest.Sprites["panel_test"].Slice);
        // 0.9 x 200 and 1.2 x 200. As a float, 1.2 is stored slightly too large, so the result
        // must not be pushed up to 241 by that excess.
        Assert.Equal((180, 240), gun.PixelSize(200));
    }

    /// <summary>
    /// Each row pairs a manifest with a fragment its message must contain. With "sise" the unknown
    /// key has to be reported, although the size is then missing as well. A slice of 0.5 on a 1x1
    /// sprite is exactly half, the first value refused. A repeated name is an error, not an
    /// overwrite.
    /// </summary>
    public static TheoryData<string, string> BrokenManifests() => new()
    {
        { "{ \"a\": ", "malformed JSON" },
        { "[1, 2]", "top level must be an object" },
        { "{ \"a\": 3 }", "sprite 'a' must be an object" },
        { "{ \"a\": { } }", "sprite 'a' needs \"size\"" },
        { "{ \"a\": { \"size\": [1, 2, 3] } }", "sprite 'a' size must be an array of two numbers" },
        { "{ \"a\": { \"size\": [\"1\", 2] } }", "sprite 'a' size must be an array of two numbers" },
        { "{ \"a\": { \"size\": [0, 2] } }", "sprite 'a' size must be positive" },
        { "{ \"a\": { \"sise\": [1, 2] } }", "unknown key 'sise'" },
        { "{ \"a\": { \"size\": [1, 1], \"muzzle\": \"bottom\" } }", "sprite 'a' muzzle must be an array" },
        { "{ \"a\": { \"size\": [1, 1], \"tint\": \"yes\" } }", "tint must be true or false" },
        { "{ \"a\": { \"size\": [1, 1], \"slice\": 0.5 } }", "slice must be a positive border narrower than half" },
        { "{ \"a\": { \"size\": [1, 1] }, \"a\": { \"size\": [2, 2] } }", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenManifests))]
    public void BrokenManifestNamesTheFileAndTheFault(string json, string fragment)
    {
        var error = Assert.Throws<SpriteManifestException>(() => SpriteManifest.Parse(json, "sprites.json"));

        Assert.Equal("sprites.json", error.SourceName);
        Assert.Contains("sprites.json", error.Message);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void MissingFileIsReportedWithItsPath()
    {
        // The fresh GUID makes sure that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), $"quorvane-missing-{Guid.NewGuid():N}.json");

        // Assert.Throws wants this exact type, so a plain FileNotFoundException escaping from Load
        // would fail the test.
        var error = Assert.Throws<SpriteManifestException>(() => SpriteManifest.Load(path));

        Assert.Contains(path, error.Message);
    }
}
