namespace Quorvane.App.Hosting;

/// <summary>The rules for the autoplayer's options: --runs belongs to --autoplay, which plays on its own and takes no scripted frames.</summary>
internal static class AutoplayOptions
{
    /// <summary>The most runs one autoplay session plays.</summary>
    public const int MaxRuns = 1_000_000;

    /// <summary>The name the autoplayer enters on the first start.</summary>
    public const string PlayerName = "Autoplay";

    /// <summary>False, with the reason, when the options ask for something the autoplayer cannot combine.</summary>
    public static bool TryCheck(IReadOnlyList<string> args, LaunchOptions options, out string error)
    {
        error = "";
        if (!options.Autoplay)
        {
            if (GivesRuns(args)) error = "--runs needs --autoplay: only the autoplayer plays whole runs.";
            return error.Length == 0;
        }
        var clash = options.Frames is not null ? "--frames"
            : options.Script.Steps.Count > 0 ? "--script"
            : options.StartRun ? "--start-run"
            : options.ScreenshotPath is not null ? "--screenshot"
            : null;
        if (clash is not null)
        {
            error = $"--autoplay plays whole runs through the menu by itself, so it cannot be used with {clash}; give the number of runs with --runs N.";
            return false;
        }
        return true;
    }

    private static bool GivesRuns(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            if (arg.Equals("--runs", StringComparison.OrdinalIgnoreCase) || arg.StartsWith("--runs=", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
