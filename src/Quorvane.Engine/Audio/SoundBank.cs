namespace Quorvane.Engine.Audio;

/// <summary>The game's synthesized sounds, rendered from a folder of recipes: one "name.json" per sound.</summary>
/// <remarks>A broken recipe is reported in <see cref="Errors"/> and left out; the other sounds still load, so the game plays on.</remarks>
public sealed class SoundBank
{
    private SoundBank(IReadOnlyDictionary<string, short[]> sounds, IReadOnlyList<string> errors)
    {
        Sounds = sounds;
        Errors = errors;
    }

    /// <summary>Rendered PCM (16-bit mono, <see cref="Synthesizer.SampleRate"/>) by sound name, the file name without ".json".</summary>
    public IReadOnlyDictionary<string, short[]> Sounds { get; }

    /// <summary>One message per recipe that could not be used, naming the file and the JSON field.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Renders every "*.json" recipe of the folder, in ordinal file-name order.</summary>
    public static SoundBank LoadFolder(string path)
    {
        var sounds = new Dictionary<string, short[]>(StringComparer.Ordinal);
        var errors = new List<string>();
        if (!Directory.Exists(path))
        {
            errors.Add($"{path}: no such folder");
            return new SoundBank(sounds, errors);
        }

        var files = Directory.EnumerateFiles(path)
            .Where(file => string.Equals(Path.GetExtension(file), ".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!IsLowerSnakeCase(name))
            {
                errors.Add($"{file}: file name: expected lower_snake_case, like coin_burst.json");
                continue;
            }

            try
            {
                sounds[name] = LoadFile(file);
            }
            catch (SoundRecipeException ex)
            {
                errors.Add(ex.Message);
            }
        }

        return new SoundBank(sounds, errors);
    }

    /// <summary>Renders one recipe file; throws <see cref="SoundRecipeException"/> naming the file and the field.</summary>
    public static short[] LoadFile(string file)
    {
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SoundRecipeException(null, $"cannot be read: {ex.Message}", file);
        }

        try
        {
            return Synthesizer.Render(SoundRecipe.Parse(json));
        }
        catch (SoundRecipeException ex)
        {
            throw ex.WithFile(file);
        }
    }

    private static bool IsLowerSnakeCase(string name) =>
        name.Length > 0
        && name[0] is >= 'a' and <= 'z'
        && name[^1] != '_'
        && !name.Contains("__", StringComparison.Ordinal)
        && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');
}
