/*
 * Checks where a sprite gets its size in the world. The loader looks first in the sprites.json
 * beside the art, and falls back on the view box of the SVG when the sprite is not listed there or
 * the manifest is broken. Slices gathers the files of loaded sprites that stretch as nine pieces,
 * and problems go to the log or come out as a ContentException.
 */
using Quorvane.Art;
using Quorvane.Engine.Content;
using Quorvane.Engine.Logging;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

public sealed class SpriteResourceLoaderTests : IDisposable
{
    /// <summary>
    /// The view box is 80 by 50 and starts off zero, so a size taken from its corner instead of its
    /// width and height would show up.
    /// </summary>
    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="-40 -25 80 50"><rect x="-40" y="-25" width="80" height="50" fill="#4CD964"/></svg>""";

    private readonly TempFolder _temp = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Makes a new loader at each call, so a test that looks at Slices or loads twice has to keep
    /// one in a variable.
    /// </summary>
    private SpriteResourceLoader Loader() => new(_temp.Path, _log);

    [Fact]
    public void A_listed_sprite_takes_its_world_size_from_the_manifest_beside_it_without_reading_the_art()
    {
        _temp.Write("Sprites/sprites.json", """{ "panel": { "size": [2.0, 2.0], "slice": 0.4 }, "coin": { "size": [0.5, 0.5] } }""");
        // The art itself is broken: a listed sprite is not opened until it is drawn.
        var file = _temp.Write("Sprites/coin.svg", "not svg");
        var loader = Loader();

        var sprite = loader.Load(file, "Sprites/coin");

        Assert.Equal(("Sprites/coin", file, 0.5f, 0.5f), (sprite.Name, sprite.SourceFile, sprite.Width, sprite.Height));
        // The manifest gives "panel" a slice, but only the coin was loaded, so nothing is noted
        // for the panel.
        Assert.Empty(loader.Slices);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Sprites_made_to_stretch_as_nine_pieces_are_known_by_their_file()
    {
        _temp.Write("UI/sprites.json", """{ "panel": { "size": [2.0, 2.0], "slice": 0.4 } }""");
        var file = _temp.Write("UI/panel.svg", Square);
        var loader = Loader();

        loader.Load(file, "UI/panel");

        // The key is the path of the art file, not the resource name "UI/panel".
        Assert.Equal(0.4f, loader.Slices[file]);
    }

    [Fact]
    public void An_unlisted_sprite_uses_its_view_box_in_hundredths_of_a_unit_and_says_so()
    {
        // The manifest is valid but lists another sprite, so this is the fallback for a missing
        // entry, not for a broken file.
        _temp.Write("Sprites/sprites.json", """{ "other": { "size": [1, 1] } }""");
        var file = _temp.Write("Sprites/new_art.svg", Square);

        var sprite = Loader().Load(file, "Sprites/new_art");

        // A hundred view box units make one world unit: 80 gives 0.8 and 50 gives 0.5.
        Assert.Equal((0.8f, 0.5f), (sprite.Width, sprite.Height));
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("Sprites/new_art.svg", StringComparison.Ordinal) && m.Contains("sprites.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_manifest_is_reported_once_and_every_sprite_of_its_folder_falls_back_to_its_view_box()
    {
        // The unknown "colour" spoils the whole manifest, so the good size beside it is not used
        // either.
        _temp.Write("Sprites/sprites.json", """{ "a": { "size": [1, 1], "colour": "red" } }""");
        var a = _temp.Write("Sprites/a.svg", Square);
        var b = _temp.Write("Sprites/b.svg", Square);
        var loader = Loader();

        var first = loader.Load(a, "Sprites/a");
        loader.Load(b, "Sprites/b");

        // A width of 0.8 comes from the view box; the manifest entry would have given 1.
        Assert.Equal(0.8f, first.Width);
        // Two sprites were loaded through the same loader, yet one error is logged, so the failed
        // manifest is remembered between loads.
        Assert.Single(_log.Messages(LogLevel.Error), m => m.Contains("sprites.json", StringComparison.Ordinal) && m.Contains("colour", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unlisted_sprite_whose_art_cannot_be_read_is_a_content_error_naming_the_file()
    {
        // There is no manifest here and the SVG is cut short, so neither source can give a size
        // and the load has to fail.
        var file = _temp.Write("Sprites/broken.svg", "<svg");

        var error = Assert.Throws<ContentException>(() => Loader().Load(file, "Sprites/broken"));

        // The error names the file relative to the content root, with forward slashes, not by its
        // full path on disk.
        Assert.Equal("Sprites/broken.svg", error.File);
        Assert.Contains("sprites.json", error.Problem);
    }
}
