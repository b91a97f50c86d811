using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.Support;

/// <summary>Builds the real composition root over test content, with the store in a temporary folder and the log in memory.</summary>
public static class TestHosts
{
    /// <summary>The small scene fixture's content folder (a camera, a falling block, a floor, sparks and a title).</summary>
    public static string FixtureContent => Path.Combine(AppContext.BaseDirectory, "fixtures", "e2e");

    internal static GameHost Create(TempFolder temp, MemoryLog log, string? content = null, string scene = "Falling", params string[] settings)
    {
        var args = new List<string> { "--content", content ?? FixtureContent, "--scene", scene, $"--StorePath={temp.File("store/preferences.db")}" };
        args.AddRange(settings);
        Assert.True(LaunchOptionsParser.TryParse(args, out var options, out var error), error);
        return GameHost.Create(options, new HeadlessPlatform(), log);
    }
}
