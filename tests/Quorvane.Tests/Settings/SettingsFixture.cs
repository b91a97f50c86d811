using Quorvane.Engine.Logging;
using Quorvane.App.Settings;

namespace Quorvane.Tests.Settings;

/// <summary>
/// One settings load with its own folder for appsettings.json and its own environment-variable prefix, so
/// that tests running side by side never see each other's variables.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly List<string> _variables = [];

    // Not under the game's own prefix: this process also starts the game as a child, which inherits the variables and
    // would read them as settings of its own.
    public string Prefix { get; } = $"QVSETTINGSTEST{Guid.NewGuid():N}_";

    public MemoryLog Log { get; } = new();

    public string FilePath => _dir.File(GameSettings.FileName);

    public SettingsFixture WithFile(string json)
    {
        File.WriteAllText(FilePath, json);
        return this;
    }

    /// <summary>Sets the variable Prefix + <paramref name="name"/>, with "__" for each section separator.</summary>
    public SettingsFixture WithVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(Prefix + name, value);
        _variables.Add(Prefix + name);
        return this;
    }

    public GameSettings Load(params string[] args) => GameSettingsLoader.Load(args, Log, _dir.Path, Prefix);

    /// <summary>Loads as the app does, with the command line's own faults collected in <see cref="Refused"/>.</summary>
    public GameSettings LoadAsApp(params string[] args) => GameSettingsLoader.Load(args, Log, _dir.Path, Prefix, Refused);

    public List<string> Refused { get; } = [];

    public void Dispose()
    {
        _variables.ForEach(v => Environment.SetEnvironmentVariable(v, null));
        _dir.Dispose();
    }
}
