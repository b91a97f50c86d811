namespace Quorvane.Art.Tests;

/// <summary>Paths of the test fixtures and of the game's shipped sprites, both copied next to the test binary.</summary>
internal static class Fixtures
{
    public static string SpriteFolder => Path.Combine(AppContext.BaseDirectory, "Sprites");

    public static string Read(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", name));

    public static SpriteManifest LoadManifest() => SpriteManifest.Load(Path.Combine(SpriteFolder, "sprites.json"));

    public static IEnumerable<string> SpriteNames() =>
        Directory.EnumerateFiles(SpriteFolder, "*.svg").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);

    public static string ReadSprite(string name) => File.ReadAllText(Path.Combine(SpriteFolder, name + ".svg"));

    public static TheoryData<string> AllSprites() => new(SpriteNames());
}
