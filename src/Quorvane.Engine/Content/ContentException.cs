namespace Quorvane.Engine.Content;

/// <summary>A fault in an authored content file, naming the file, the place in it and what was expected.</summary>
/// <remarks>The message is always one line: the player sees it as it is, in the console, the log and the window.</remarks>
public sealed class ContentException(string file, string jsonPath, string problem)
    : Exception($"{file}: {(jsonPath.Length == 0 ? "(root)" : jsonPath)}: {OneLine(problem)}")
{
    /// <summary>The content file, relative to the content folder.</summary>
    public string File { get; } = file;

    /// <summary>Where in the file, as a JSON path such as components[0].gunPower.</summary>
    public string JsonPath { get; } = jsonPath;

    /// <summary>What was wrong.</summary>
    public string Problem { get; } = OneLine(problem);

    private static string OneLine(string text) =>
        text.Contains('\n') || text.Contains('\r') ? string.Join(" ", text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)) : text;
}
