using Quorvane.Engine.Logging;

namespace Quorvane.App.Desktop;

/// <summary>
/// The system's font files, found while the window opens, and the atlases the last launch's first frame drew with,
/// already being made on workers from them (see <see cref="FirstFrameFonts"/>).
/// </summary>
internal sealed class PreparedFonts
{
    private readonly string? _regular;
    private readonly string? _bold;
    private readonly IReadOnlyList<string> _fallbacks;
    private readonly Dictionary<(string File, int Size), Task<FontAtlas?>> _atlases;
    private readonly string _cacheFolder;

    private PreparedFonts(string? regular, string? bold, IReadOnlyList<string> fallbacks, Dictionary<(string, int), Task<FontAtlas?>> atlases, string cacheFolder)
    {
        (_regular, _bold, _fallbacks, _atlases, _cacheFolder) = (regular, bold, fallbacks, atlases, cacheFolder);
    }

    /// <summary>The atlases started from the list in <paramref name="cacheFolder"/>, by file and pixel size.</summary>
    public IReadOnlyDictionary<(string File, int Size), Task<FontAtlas?>> Atlases => _atlases;

    /// <summary>Finds the fonts and starts making the atlases the list in <paramref name="cacheFolder"/> names for them.</summary>
    public static PreparedFonts Find(string cacheFolder)
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        var fallbacks = FontLocator.FindFallbacks();
        var atlases = new Dictionary<(string, int), Task<FontAtlas?>>();
        foreach (var (file, size) in FirstFrameFonts.Read(cacheFolder, [regular, bold], FontLibrary.AtlasSizes.ToArray()))
        {
            atlases[(file, size)] = Task.Run(() => FontAtlas.Make(file, size, FontLibrary.Codepoints));
        }
        return new PreparedFonts(regular, bold, fallbacks, atlases, cacheFolder);
    }

    /// <summary>
    /// After the first frame: frees the atlases it did not draw with and, when it drew with others than the list
    /// named, writes the new list on a worker (the returned task; null when the list stays).
    /// </summary>
    public Task? RememberFirstFrame(FontLibrary library)
    {
        var drawn = library.LoadedAtlases();
        library.DiscardPrepared();
        if (drawn.Count == _atlases.Count && drawn.All(_atlases.ContainsKey)) return null;
        var folder = _cacheFolder;
        return Task.Run(() => FirstFrameFonts.Write(folder, drawn));
    }

    /// <summary>The font library over these files, taking over the atlases being made.</summary>
    public FontLibrary Library(ILog log) => new(log, _regular, _bold, _fallbacks, _atlases);
}
