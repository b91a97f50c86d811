using System.Diagnostics;
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

/// <summary>The game's own recipes, rendered once for all shipped-sound tests.</summary>
public sealed class ShippedSoundsFixture
{
    public ShippedSoundsFixture()
    {
        Folder = FindFolder();
        Bank = SoundBank.LoadFolder(Folder);
    }

    public string Folder { get; }

    public SoundBank Bank { get; }

    private static string FindFolder()
    {
        // The recipes belong to the game's content; the test walks up from its output to the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvane.sln")))
            {
                return Path.Combine(dir.FullName, "src", "Quorvane.Game", "content", "Sounds");
            }
        }

        throw new UnreachableException($"No Quorvane.sln above {AppContext.BaseDirectory}: cannot find the shipped sound recipes.");
    }
}
