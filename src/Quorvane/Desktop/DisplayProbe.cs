using System.Runtime.InteropServices;

namespace Quorvane.App.Desktop;

/// <summary>
/// Finds out, before any window is opened, whether there is a display to open one on: raylib crashes the
/// process when it has none, so the app checks first and says what to do instead.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>The problem with this machine's display, or null when a window can open.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable, CanOpenX11Display);

    /// <summary>The problem for an environment; <paramref name="canOpen"/> tries to connect to an X display by name.</summary>
    public static string? Problem(bool usesX11, Func<string, string?> environment, Func<string, bool?> canOpen)
    {
        if (!usesX11) return null;
        var display = environment("DISPLAY");
        const string Instead = "Run it from a desktop session, or add --headless to run the game without a window.";
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? $"No display: DISPLAY is not set, so the game window cannot open. {Instead}"
                : $"No X display: the game window needs X11 (XWayland on a Wayland desktop) and DISPLAY is not set. {Instead}";
        }
        return canOpen(display) switch
        {
            false => $"The display '{display}' cannot be reached (is its X server running, and may this user connect to it?), so the game window cannot open. {Instead}",
            null => $"The X11 client library (libX11.so.6) is missing, so the game window cannot open on '{display}'. Install libx11-6 and libgl1, or add --headless to run the game without a window.",
            _ => null,
        };
    }

    /// <summary>True when the X display answers, false when it does not, null when libX11 cannot be loaded.</summary>
    private static bool? CanOpenX11Display(string display)
    {
        // The library stays loaded: the window opens through it right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
        return TryOpen(open, close, display);
    }

    private static unsafe bool TryOpen(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var connection = xOpen(name);
            if (connection == IntPtr.Zero) return false;
            xClose(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
