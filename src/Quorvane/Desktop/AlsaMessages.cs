using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvane.App.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines off the console: on a machine without a sound card it prints dozens
/// while the sound device is looked for, and the game already says in one line that it runs silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is absent.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; a callee that takes only the fixed arguments is safe to call that way.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        set(&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
