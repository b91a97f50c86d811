using System.Globalization;

namespace Quorvane.Leaderboard.Load;

/// <summary>How long and how hard each phase of the load test runs.</summary>
internal sealed record LoadOptions(double Seconds, int Connections, long MaxRequests)
{
    /// <summary>Usage text for a bad command line.</summary>
    public const string Usage = "usage: Quorvane.Leaderboard.Load [--seconds 10] [--connections 64] [--max-requests 5000000] [--rounds 1] [--service NAME=FOLDER ...] [--recordings FOLDER] [--burst 30] [--bare process|in-process] [--slice 0.25]";

    /// <summary>Standalone builds to compare side by side (name, folder of Quorvane.Leaderboard.dll); none measures the embedded service.</summary>
    public IReadOnlyList<(string Name, string Folder)> Services { get; init; } = [];

    /// <summary>How many rounds the comparison runs; each round measures every service once, one after the other.</summary>
    public int Rounds { get; init; } = 1;

    /// <summary>A folder of recorded runs (.qrpl); with it, each round also measures downloads while bursts of them are verified.</summary>
    public string? Recordings { get; init; }

    /// <summary>
    /// Compared with services: the bare endpoint in this process, beside the load client, rather than in a process of
    /// its own like the services (the way figures were taken before the bare endpoint got its own process).
    /// </summary>
    public bool BareInProcess { get; init; }

    /// <summary>
    /// Compared with services: a download or page phase and the bare endpoint it is compared with take turns of this
    /// length until each has had its seconds; as long as the phase, they run one after the other.
    /// </summary>
    public TimeSpan Slice { get; init; } = TimeSpan.FromSeconds(0.25);

    /// <summary>Runs uploaded at once in each burst of verifications.</summary>
    public int Burst { get; init; } = 30;

    /// <summary>Reads the options, or says which one is wrong.</summary>
    public static bool TryParse(string[] args, out LoadOptions options, out string problem)
    {
        options = new LoadOptions(10, 64, 5_000_000);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                problem = $"'{args[i]}' needs a value.";
                return false;
            }

            var value = args[++i];
            switch (args[i - 1])
            {
                case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0.5 and <= 600:
                    options = options with { Seconds = s };
                    break;
                case "--connections" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c is >= 1 and <= 1024:
                    options = options with { Connections = c };
                    break;
                case "--max-requests" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m is >= 1_000 and <= 100_000_000:
                    options = options with { MaxRequests = m };
                    break;
                case "--rounds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r is >= 1 and <= 50:
                    options = options with { Rounds = r };
                    break;
                case "--service" when value.Split('=', 2) is [{ Length: > 0 } name, { Length: > 0 } folder] && File.Exists(Path.Combine(folder, "Quorvane.Leaderboard.dll")):
                    options = options with { Services = [.. options.Services, (name, Path.GetFullPath(folder))] };
                    break;
                case "--recordings" when Directory.Exists(value):
                    options = options with { Recordings = Path.GetFullPath(value) };
                    break;
                case "--burst" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b is >= 1 and <= 1000:
                    options = options with { Burst = b };
                    break;
                case "--slice" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t is >= 0.05 and <= 600:
                    options = options with { Slice = TimeSpan.FromSeconds(t) };
                    break;
                case "--bare" when value is "process" or "in-process":
                    options = options with { BareInProcess = value == "in-process" };
                    break;
                case "--bare":
                    problem = $"'{value}' is not 'process' or 'in-process'.";
                    return false;
                case "--recordings":
                    problem = $"'{value}' is not a folder.";
                    return false;
                case "--service":
                    problem = $"'{value}' is not NAME=FOLDER with Quorvane.Leaderboard.dll in the folder.";
                    return false;
                case "--seconds" or "--connections" or "--max-requests" or "--rounds" or "--burst" or "--slice":
                    problem = $"'{value}' is not a usable value for {args[i - 1]} (seconds 0.5-600, connections 1-1024, max-requests 1000-100000000, rounds 1-50, burst 1-1000, slice 0.05-600).";
                    return false;
                default:
                    problem = $"Unknown option '{args[i - 1]}'.";
                    return false;
            }
        }

        return true;
    }

    /// <summary>The measured time of a phase.</summary>
    public TimeSpan Duration => TimeSpan.FromSeconds(Seconds);

    /// <summary>The discarded warm-up before each phase: a fifth of it, one to three seconds.</summary>
    public TimeSpan WarmUp => TimeSpan.FromSeconds(Math.Clamp(Seconds / 5, 1, 3));
}
