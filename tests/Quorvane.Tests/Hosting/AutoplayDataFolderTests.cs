/*
 * Checks where AutoplayDataFolder.Choose puts the store and the log, given the game settings and a
 * lookup for environment variables. The lookup is a delegate, so the tests supply their own
 * answers and leave the process environment alone. Temporary holds the path of a folder made for
 * the session, or null when a store path or a data folder was given; disposing the result removes
 * such a folder.
 */
using Quorvane.App.Hosting;
using Quorvane.App.Settings;
using Quorvane.Engine.Storage;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Hosting;

/// <summary>Where the autoplayer keeps the store and the log: away from the player's saves unless told otherwise.</summary>
public sealed class AutoplayDataFolderTests
{
    private static string? NoVariables(string name) => null;

    [Fact]
    public void By_default_the_store_and_the_log_go_into_a_fresh_folder_that_is_removed_at_the_end()
    {
        // Declared outside the using block because the last assertion needs the path after
        // disposal.
        string folder;
        using (var data = AutoplayDataFolder.Choose(new GameSettings(), NoVariables))
        {
            folder = Assert.IsType<string>(data.Temporary);
            Assert.True(Directory.Exists(folder));
            Assert.Equal(Path.Combine(folder, PreferencePaths.StoreFileName), data.Settings.ResolvedStorePath);
            Assert.Equal(folder, Path.GetDirectoryName(data.Settings.ResolvedLogFile));
            // Leaves a file behind, so disposal has to remove a folder that is not empty.
            File.WriteAllText(data.Settings.ResolvedStorePath, "saved");
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Two_sessions_never_share_a_folder()
    {
        // Both sessions stay open until the test ends, so the two folders exist side by side when
        // compared.
        using var a = AutoplayDataFolder.Choose(new GameSettings(), NoVariables);
        using var b = AutoplayDataFolder.Choose(new GameSettings(), NoVariables);

        Assert.NotEqual(a.Temporary, b.Temporary);
    }

    [Fact]
    public void A_store_path_given_is_used_and_left_in_place()
    {
        using var temp = new TempFolder();
        var store = temp.File("mine.db");
        File.WriteAllText(store, "the player's saves");

        // The block ends before the file is read again, so the last assertion sees what disposal
        // left.
        using (var data = AutoplayDataFolder.Choose(new GameSettings { StorePath = store }, NoVariables))
        {
            Assert.Null(data.Temporary);
            Assert.Equal(store, data.Settings.ResolvedStorePath);
        }

        Assert.Equal("the player's saves", File.ReadAllText(store));
    }

    [Fact]
    public void A_data_folder_given_in_the_environment_is_used()
    {
        using var data = AutoplayDataFolder.Choose(new GameSettings(), name => name == PreferencePaths.DataDirVariable ? "/tmp/somewhere" : null);

        Assert.Null(data.Temporary);
        Assert.Equal("", data.Settings.StorePath);
    }

    [Fact]
    public void A_log_file_given_is_kept_while_the_store_moves()
    {
        // A log path alone does not settle where the store goes: Temporary is still set and the
        // store lands beneath it.
        using var data = AutoplayDataFolder.Choose(new GameSettings { LogFile = "/tmp/autoplay-own.log" }, NoVariables);

        Assert.Equal("/tmp/autoplay-own.log", data.Settings.LogFile);
        Assert.StartsWith(data.Temporary!, data.Settings.ResolvedStorePath, StringComparison.Ordinal);
    }
}
