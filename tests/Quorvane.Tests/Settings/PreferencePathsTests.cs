/*
 * Checks how PreferencePaths chooses the data folder and turns the configured store path into an
 * absolute one. Environment lookups are passed in as functions over a dictionary, so the tests
 * leave the process's own variables alone.
 */
using Quorvane.Engine.Storage;
using Quorvane.App.Settings;

namespace Quorvane.Tests.Settings;

public sealed class PreferencePathsTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/Quorvane")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/Quorvane")] // a relative XDG_DATA_HOME is ignored
    [InlineData("", "/home/ann", "/home/ann/.local/share/Quorvane")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Quorvane")]
    [InlineData(null, null, "/opt/game/data")]
    [InlineData(null, "", "/opt/game/data")]
    public void The_data_folder_follows_the_xdg_rules(string? xdgDataHome, string? home, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("XDG paths are Unix paths.");
        }

        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        // The last argument is the folder used when neither variable gives one; it is returned as
        // it is, without "Quorvane" added.
        Assert.Equal(expected, PreferencePaths.XdgDataFolder(name => environment.GetValueOrDefault(name), "/opt/game/data"));
    }

    [Theory]
    [InlineData("~", "/home/ann")]
    [InlineData("~/saves/p.db", "/home/ann/saves/p.db")]
    [InlineData("/srv/p.db", "/srv/p.db")]
    [InlineData("~ann/p.db", "~ann/p.db")]
    [InlineData("saves/~/p.db", "saves/~/p.db")]
    public void A_leading_tilde_is_the_home_folder(string configured, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix paths.");
        }

        // Only "~" alone or before a slash is replaced; "~ann" and a tilde further in are ordinary
        // names.
        Assert.Equal(expected, PreferencePaths.ExpandHome(configured, "/home/ann"));
    }

    [Fact]
    public void An_empty_setting_means_the_default_file_and_a_relative_one_becomes_absolute()
    {
        Assert.Equal(Path.Combine(PreferencePaths.DataFolder(), "preferences.db"), PreferencePaths.Resolve(""));
        Assert.Equal(PreferencePaths.Default(), PreferencePaths.Resolve("  "));
        // A second argument takes the place of the default file when the setting is null.
        Assert.Equal("/x/log.txt", PreferencePaths.Resolve(null, "/x/log.txt"));
        Assert.Equal(Path.GetFullPath("saves/p.db"), PreferencePaths.Resolve("saves/p.db"));
    }

    [Fact]
    public void QUORVANE_DATA_DIR_moves_the_data_folder_and_so_the_store()
    {
        var environment = new Dictionary<string, string?> { ["QUORVANE_DATA_DIR"] = "/srv/quorvane", ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/ann" };
        // The override wins over both other variables and is used as given, with no game folder
        // below it.
        Assert.Equal("/srv/quorvane", PreferencePaths.DataFolder(name => environment.GetValueOrDefault(name)));
        environment["QUORVANE_DATA_DIR"] = "";
        // An empty value counts as unset. What is chosen instead depends on the platform, so only
        // the difference is checked.
        Assert.NotEqual("/srv/quorvane", PreferencePaths.DataFolder(name => environment.GetValueOrDefault(name)));
    }
}
