using System.Runtime.InteropServices;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// Puts a verifier thread behind the request threads: a replay is CPU-bound for as long as it runs, and a burst of
/// them on every core would otherwise take the CPU from downloads. An idle machine gives the replays the same time.
/// </summary>
internal static class BackgroundPriority
{
    // Ten nice steps behind the process: the scheduler then gives such a thread about a tenth of a request thread's share.
    private const int LinuxNiceSteps = 10;
    private const int LinuxLowestPriority = 19;
    private const int PrioProcess = 0;

    /// <summary>Lowers the calling thread's priority; where that is refused, the thread runs as before.</summary>
    public static void LowerCurrentThread()
    {
        if (OperatingSystem.IsLinux())
        {
            // Thread.Priority leaves a Linux thread as it was; its nice value is its own (setpriority on its thread id,
            // starting from the one it inherited), and raising it needs no privilege.
            var thread = GetThreadId();
            var inherited = GetPriority(PrioProcess, thread);
            _ = SetPriority(PrioProcess, thread, Math.Min(LinuxLowestPriority, inherited + LinuxNiceSteps));
            return;
        }

        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "getpriority")]
    private static extern int GetPriority(int which, int who);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();
}
