using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>"Save replay" on the death screen: every press writes a file of its own, and a folder that cannot be made
/// says so on the screen while the game goes on.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class SaveReplayTests : IDisposable
{
    private readonly ReplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Two_saves_of_one_run_are_two_files_that_read_back_as_the_run()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        rig.Press(DeathScreenRig.SaveButton);
        rig.Press(DeathScreenRig.SaveButton);

        var files = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(rig.StorePath)!, "replays"));

        Assert.Equal(2, files.Length);
        Assert.All(files, f =>
        {
            Assert.True(ReplayFiles.TryOpen(f, out var read, out var problem), problem);
            Assert.Equal(GameReplays.Last!.Result, read!.Result);
        });
        var label = rig.TextAt(DeathScreenRig.Panel + "/Saved Name");
        Assert.Contains(files, f => label == "SAVED AS " + Path.GetFileName(f));
    }

    [Fact]
    public void A_replays_folder_that_cannot_be_made_is_said_on_the_screen_and_the_screen_goes_on()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        // A file where the folder should be.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(rig.StorePath)!, "replays"), "in the way");

        rig.Press(DeathScreenRig.SaveButton);
        rig.Driver.Frame();

        Assert.StartsWith("NOT SAVED: ", rig.TextAt(DeathScreenRig.Panel + "/Saved Name"));
        Assert.Equal("", rig.TextAt(DeathScreenRig.Panel + "/Saved Folder"));
        Assert.Equal(RunScreen.Death, rig.Run.Screen);
        rig.StartWatching();
    }
}
