namespace Quorvane.Engine.Audio;

/// <summary>A sound recipe that cannot be used, naming the file, the JSON field and what was expected.</summary>
public sealed class SoundRecipeException : Exception
{
    /// <summary>Creates the error for a field (a JSON path such as "layers[0].wave"; null for the whole document).</summary>
    public SoundRecipeException(string? field, string problem, string? file = null)
        : base(Describe(file, field, problem))
    {
        Field = field;
        Problem = problem;
        File = file;
    }

    /// <summary>The JSON path of the bad field, or null when the document as a whole is at fault.</summary>
    public string? Field { get; }

    /// <summary>What is wrong and what was expected.</summary>
    public string Problem { get; }

    /// <summary>The recipe's file, when it came from one.</summary>
    public string? File { get; }

    /// <summary>The same error, now naming the file it came from.</summary>
    public SoundRecipeException WithFile(string file) => new(Field, Problem, file);

    private static string Describe(string? file, string? field, string problem)
    {
        var where = string.Join(": ", new[] { file, field }.Where(part => !string.IsNullOrEmpty(part)));
        return where.Length == 0 ? problem : $"{where}: {problem}";
    }
}
