using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Verification;

/// <summary>The verifier threads give way to the request threads, so a burst of replays leaves downloads their CPU.</summary>
public sealed class VerifierPriorityTests
{
    private const string VerifierThreadName = "quorvane-verifi"; // Linux keeps the first 15 characters of a thread's name

    [Fact]
    public async Task VerifierThreadsRunAtALowerPriorityThanTheRestOfTheService()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Thread nice values are read from /proc.");
        await using var host = await LeaderboardTestHost.StartAsync(new Dictionary<string, string?> { ["VerificationWorkers"] = "2" });

        // Ten steps behind the process (whatever nice value it was started at); each worker lowers itself as it
        // starts, which may come a moment after the host's start.
        var expected = Math.Min(19, ProcessNice() + 10);
        var verifiers = NiceValues(VerifierThreadName);
        for (var wait = 0; wait < 100 && (verifiers.Count < 2 || verifiers.Any(n => n != expected)); wait++)
        {
            await Task.Delay(50, TestContext.Current.CancellationToken);
            verifiers = NiceValues(VerifierThreadName);
        }

        Assert.True(verifiers.Count >= 2, $"{verifiers.Count} verifier threads found");
        Assert.All(verifiers, nice => Assert.Equal(expected, nice));
    }

    private static List<int> NiceValues(string threadName) =>
        Directory.GetDirectories("/proc/self/task")
            .Where(task => File.Exists(Path.Combine(task, "comm")) && ReadOrEmpty(Path.Combine(task, "comm")).Trim() == threadName)
            .Select(NiceOf)
            .ToList();

    private static int ProcessNice() => NiceOf("/proc/self");

    // The fields after the parenthesised name start at the third; the nice value is the nineteenth.
    private static int NiceOf(string task)
    {
        var stat = ReadOrEmpty(Path.Combine(task, "stat"));
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[19 - 3], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return "";
        }
    }
}
