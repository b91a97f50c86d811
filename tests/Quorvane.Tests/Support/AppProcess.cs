using System.Diagnostics;
using Quorvane.App.Hosting;

namespace Quorvane.Tests.Support;

/// <summary>Runs the built game executable as a child process, optionally under a virtual screen, with a time limit.</summary>
public static class AppProcess
{
    private const string XvfbScreen = "-screen 0 1280x1280x24";

    /// <summary>How the window tests can get a display here, or null (with the reason) when they cannot.</summary>
    public static (bool UseXvfb, string? Missing) Display()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return (false, null);
        if (OnPath("xvfb-run") is not null) return (true, null);
        return (false, "There is no display (DISPLAY is unset) and no xvfb-run; install xvfb xauth libgl1 libgl1-mesa-dri to run the window tests.");
    }

    /// <summary>True when the environment asks that missing servers fail tests instead of skipping them.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs the game with the arguments; <paramref name="environment"/> entries set (or, with null, remove) variables.</summary>
    public static AppRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, bool underXvfb = false)
    {
        var (file, prefix) = Executable();
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            start.FileName = OnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", XvfbScreen, file }) start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = file;
        }
        foreach (var a in prefix.Concat(args)) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(10));
            Assert.Fail($"The game did not end within {timeout.TotalSeconds} s. Output so far:\n{Tail(stdout)}\n{Tail(stderr)}");
        }
        process.WaitForExit();
        return new AppRun(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>The game's own executable beside the tests, or the dotnet host and the game's assembly.</summary>
    private static (string File, string[] Prefix) Executable()
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Quorvane.exe" : "Quorvane");
        if (File.Exists(apphost)) return (apphost, []);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return (dotnet, [Path.Combine(AppContext.BaseDirectory, "Quorvane.dll")]);
    }

    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    private static string Tail(Task<string> output) => output.IsCompletedSuccessfully ? output.Result : "(still being read)";
}

/// <summary>What a run of the game printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string StdOut, string StdErr)
{
    /// <summary>The values of the summary line printed at exit; fails the test when there is none.</summary>
    public IReadOnlyDictionary<string, string> Summary
    {
        get
        {
            var line = StdOut.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(RunSummary.Prefix + " ", StringComparison.Ordinal));
            Assert.True(line is not null, $"No summary line. Output:\n{StdOut}\n{StdErr}");
            return line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
                .Select(pair => pair.Split('=', 2))
                .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        }
    }

    /// <summary>Everything printed, for failure messages.</summary>
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}
