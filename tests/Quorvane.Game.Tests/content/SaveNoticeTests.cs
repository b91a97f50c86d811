/*
 * Checks saving from the player's side and from the store's: the notice the menu shows for each
 * save problem, and how often the store is flushed as a run is paused and then lost. SessionStore
 * stands behind both, given a problem in one test and read for its flush count in the other. That
 * count only adds up, so the order of pause, resume and death matters.
 */
using System.Numerics;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Content;

/// <summary>What the shipped scene tells the player about saving, and when it asks the store to save at once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveNoticeTests
{
    private const string Notice = "MenuCanvas/Guns/Save Notice";

    [Theory]
    [InlineData(SaveProblem.None, null)]
    [InlineData(SaveProblem.AlreadyRunning, "Quorvane is already running: progress here will not be saved")]
    [InlineData(SaveProblem.ReadOnly, "The save folder is read-only: progress will not be saved")]
    [InlineData(SaveProblem.DiskFull, "The disk is full: progress will not be saved")]
    [InlineData(SaveProblem.Unavailable, "Progress will not be saved this session")]
    public void The_menu_says_why_progress_will_not_be_saved_and_says_nothing_when_it_will(SaveProblem problem, string? expected)
    {
        var w = new World(store: new SessionStore(problem));
        w.Frames(2);

        var notice = w.Path(Notice);
        // A null expectation means the notice must be hidden, and its text is then not read.
        Assert.Equal(expected is not null, notice.ActiveInHierarchy);
        if (expected is not null) Assert.Equal(expected, notice.GetComponent<Text>()!.Value);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void Pausing_and_dying_ask_the_store_to_save_at_once()
    {
        var store = new SessionStore();
        var w = new World(store: store);
        w.StartRun();
        w.Seconds(1);
        // A second of play without a flush sets the baseline, so the 1 after the click belongs to
        // the pause.
        Assert.Equal(0, store.Flushes);

        Assert.True(w.Driver.Click("Game Canvas/Pause Button"));
        w.Frames(1);
        Assert.Equal(1, store.Flushes);

        Assert.True(w.Driver.Click("Game Canvas/Pause Menu/Panel/Resume"));
        Assert.True(w.Driver.RunUntil(() => w.RunOver, maxFrames: 60 * 20), "the gun never died");
        // Each of the gun's copies that falls through the death trigger settles the run; one request is enough.
        Assert.True(store.Flushes > 1, "dying did not ask the store to save");
    }
}
