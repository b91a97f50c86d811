namespace Quorvane.Engine.Content;

/// <summary>A fault in an authored content file, naming the file, the place in it and what was expected.</summary>
public sealed class ContentException(string file, string jsonPath, string problem)
    : Exception($"{file}: {(jsonPath.Length == 0 ? "(root)" : jsonPath)}: {problem}")
{
    /// <summary>The content file, relative to the content folder.</summary>
    public string File { get; } = file;

    /// <summary>Where in the file, as a JSON path such as components[0].gunPower.</summary>
    public string JsonPath { get; } = jsonPath;

    /// <summary>What was wrong.</summary>
    public string Problem { get; } = problem;
}
