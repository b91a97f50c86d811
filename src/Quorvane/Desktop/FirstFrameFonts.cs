using System.Globalization;

namespace Quorvane.App.Desktop;

/// <summary>
/// Which font atlases (file and pixel size) the last launch drew its first frame with, kept beside the rasterized
/// sprites: the next launch makes those while its window opens, rather than one after another inside its first frame.
/// A list that names other fonts or sizes only costs the atlases made for nothing; a damaged one is ignored.
/// </summary>
internal static class FirstFrameFonts
{
    /// <summary>The list's file in the cache folder.</summary>
    public const string FileName = "first-frame-fonts.txt";

    // Bumped when the lines mean something else, so an older list is not read as this one.
    private const string Header = "quorvane first-frame fonts 1";

    /// <summary>
    /// The atlases of the list in <paramref name="folder"/> whose file is one of <paramref name="fonts"/> (the fonts
    /// this launch found) and whose size is one of <paramref name="sizes"/>; empty when there is no usable list.
    /// </summary>
    public static IReadOnlyList<(string File, int Size)> Read(string folder, IReadOnlyCollection<string?> fonts, IReadOnlyCollection<int> sizes)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(folder, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        if (lines.Length == 0 || lines[0] != Header) return [];
        var atlases = new List<(string, int)>();
        foreach (var line in lines.Skip(1))
        {
            var tab = line.IndexOf('\t');
            if (tab <= 0) continue;
            if (!int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out var size) || !sizes.Contains(size)) continue;
            var file = line[(tab + 1)..];
            if (!fonts.Contains(file) || atlases.Contains((file, size))) continue;
            atlases.Add((file, size));
        }
        return atlases;
    }

    /// <summary>Keeps the list, replacing the one in <paramref name="folder"/>; written whole or not at all, and a folder that cannot be written only costs the next launch the wait.</summary>
    public static void Write(string folder, IEnumerable<(string File, int Size)> atlases)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllLines(temporary, [Header, .. atlases.Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.Size}\t{a.File}"))]);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
