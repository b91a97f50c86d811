using System.Diagnostics;

namespace Quorvane.App.Desktop;

/// <summary>Finds a TrueType font that this machine already has: fontconfig on Linux, the usual system folders elsewhere. We ship no font of our own.</summary>
internal static class FontLocator
{
    private static readonly TimeSpan QueryTimeout = TimeSpan.FromSeconds(3);

    /// <summary>The font file for the regular or bold face, or null when none can be found.</summary>
    public static string? Find(bool bold) => Find(bold, RunFcMatch, File.Exists);

    /// <summary>The search with the fontconfig query and the file check given, for tests.</summary>
    public static string? Find(bool bold, Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        foreach (var pattern in bold ? BoldPatterns : RegularPatterns)
        {
            var file = fcMatch(pattern)?.Trim();
            if (IsUsable(file, exists)) return file;
        }
        foreach (var file in bold ? BoldFiles : RegularFiles)
        {
            if (exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// The fonts fontconfig would fall back on for text the main font lacks (other scripts, symbols), best first,
    /// TrueType and OpenType files only; empty without fontconfig.
    /// </summary>
    public static IReadOnlyList<string> FindFallbacks() => FindFallbacks(RunFcSort, File.Exists);

    /// <summary>The fallback search with the fontconfig answer given, for tests.</summary>
    public static IReadOnlyList<string> FindFallbacks(Func<string?> fcSort, Func<string, bool> exists) =>
        [.. (fcSort() ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(file => IsUsable(file, exists))
            .Distinct(StringComparer.Ordinal)];

    /// <summary>True for a TrueType or OpenType file that exists; fontconfig may also answer with bitmap or collection files that raylib cannot read.</summary>
    public static bool IsUsable(string? file, Func<string, bool> exists) =>
        !string.IsNullOrEmpty(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && exists(file);

    private static readonly string[] RegularPatterns = ["DejaVu Sans", "Liberation Sans", "sans-serif"];

    private static readonly string[] BoldPatterns = ["DejaVu Sans:bold", "Liberation Sans:bold", "sans-serif:bold"];

    private static readonly string[] RegularFiles =
    [
        @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    private static readonly string[] BoldFiles =
    [
        @"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    private static string? RunFcMatch(string pattern) => RunFontconfig("-f", "%{file}", pattern);

    // "-s" lists the whole fallback order of the sans-serif face, one file a line.
    private static string? RunFcSort() => RunFontconfig("-s", "-f", "%{file}\n", "sans-serif");

    private static string? RunFontconfig(params string[] arguments)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(QueryTimeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Wait(QueryTimeout) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the fixed paths and then the built-in font serve.
            return null;
        }
    }
}
