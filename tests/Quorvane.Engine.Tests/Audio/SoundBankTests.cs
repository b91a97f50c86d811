/*
 * Checks how recipe files on disk become a sound bank or an error. Loading a folder collects
 * problems in Errors and keeps the good sounds, whereas loading one file throws a
 * SoundRecipeException that names the file. The tests write their recipes into a temporary folder.
 */
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    private const string Good = """{ "duration": 0.1, "layers": [ { "wave": "sine", "freq": 660 } ] }""";

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets an empty folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-sounds-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void BrokenRecipesAreReportedByFileAndFieldWhileTheRestLoad()
    {
        Write("coin.json", Good);
        Write("coin_burst.json", Good.Replace("660", "880", StringComparison.Ordinal));
        var bad = Write("bad.json", Good.Replace("sine", "sinus", StringComparison.Ordinal));
        var capitalised = Write("Coin.json", Good);
        // The JSON breaks off after its 18th character, the comma, hence column 18 in the expected
        // error.
        var broken = Write("broken.json", "{ \"duration\": 0.1,");
        Write("notes.txt", "not a recipe");

        var bank = SoundBank.LoadFolder(_folder);

        // Keys are sorted first, so the test does not depend on the order of the bank. The text
        // file must leave neither a sound nor an error.
        Assert.Equal(["coin", "coin_burst"], bank.Sounds.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(Synthesizer.SampleCount(0.1), bank.Sounds["coin"].Length);
        Assert.NotEqual(bank.Sounds["coin"], bank.Sounds["coin_burst"]);
        // The errors are expected in ordinal order of file name, where the capital C sorts before
        // the small b.
        Assert.Equal(
            [
                $"{capitalised}: file name: expected lower_snake_case, like coin_burst.json",
                $"{bad}: layers[0].wave: expected one of sine|square|triangle|saw|noise, got \"sinus\"",
                $"{broken}: not valid JSON near line 1, column 18",
            ],
            bank.Errors);
    }

    [Fact]
    public void MissingFolderIsAnErrorNotACrash()
    {
        var missing = Path.Combine(_folder, "nowhere");

        var bank = SoundBank.LoadFolder(missing);

        Assert.Empty(bank.Sounds);
        Assert.Equal([$"{missing}: no such folder"], bank.Errors);
    }

    [Fact]
    public void LoadFileNamesTheFileInItsError()
    {
        var file = Write("refill.json", """{ "duration": 0.1, "layers": [ { "wave": "saw" } ] }""");

        var error = Assert.Throws<SoundRecipeException>(() => SoundBank.LoadFile(file));

        Assert.Equal(file, error.File);
        Assert.Equal("layers[0].freq", error.Field);
        Assert.StartsWith($"{file}: layers[0].freq: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnreadableFileIsAnErrorNamingIt()
    {
        // The path is built but no file is written there, so the read itself has to fail.
        var file = Path.Combine(_folder, "gone.json");

        var error = Assert.Throws<SoundRecipeException>(() => SoundBank.LoadFile(file));

        Assert.Equal(file, error.File);
        Assert.StartsWith($"{file}: cannot be read: ", error.Message, StringComparison.Ordinal);
    }
}
