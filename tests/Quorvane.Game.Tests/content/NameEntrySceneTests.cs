/*
 * Starts the shipped scene three times over one preference store: left at the name prompt, then
 * confirmed as "Ann", then started with the name known. What one start saves is what the next one
 * reads, while the web requests are looked at per world. Start lets requests complete at once, so
 * an upload made too early would already be among the recorded URLs when a check looks.
 */
using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The name entry of the shipped scene: asked until a name the leaderboard takes is confirmed, and no upload before it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class NameEntrySceneTests : IDisposable
{
    private const string Entry = "MenuCanvas/NameEntry";

    /// <summary>
    /// xUnit builds a new instance for each row of Saves, so every row begins with a reset session
    /// and ends with Dispose, and static values such as MainMenu.username do not carry over.
    /// </summary>
    public NameEntrySceneTests() => GameState.ResetSession();

    public void Dispose() => ClassWideValues.Reset(StaticsReset.Session);

    /// <summary>
    /// Each action runs on a store that holds only the best score. "Ann|1" is not empty and must
    /// still bring up the prompt, so testing for an empty name alone would fail that row.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>> Saves => new()
    {
        { "a fresh install", _ => { } },
        { "a game closed at the prompt", store => store.SetInt(StoredKeys.StartMenu, 1) },
        { "an empty name confirmed by an older version", store => { store.SetInt(StoredKeys.StartMenu, 1); store.SetString(StoredKeys.Username, ""); } },
        { "a name the board refuses", store => { store.SetInt(StoredKeys.StartMenu, 1); store.SetString(StoredKeys.Username, "Ann|1"); } },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_without_a_name_asks_for_one_uploads_nothing_until_it_is_confirmed_and_then_uploads_the_best_score(string save, Action<IPreferenceStore> prepare)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(StoredKeys.HighScore, 321);
        prepare(store);
        var w = Start(store);
        Assert.True(w.Path(Entry).IsLive, $"{save}: the name entry is not shown");
        // With the connection up, the missing upload below can only be put down to the missing
        // name, not to being offline.
        Assert.True(Coroutines.isConnected);
        Assert.DoesNotContain(w.Web.Urls, IsUpload);

        // Closing the game at the prompt: the next start asks again.
        w.Loop.Scene!.Unload();
        w = Start(store);
        Assert.True(w.Path(Entry).IsLive, $"{save}: a start after the prompt was left does not ask again");
        Assert.DoesNotContain(w.Web.Urls, IsUpload);

        var confirm = w.Path(Entry + "/Panel/Confirm");
        Assert.False(confirm.GetComponent<Button>()!.CanClick, "confirm takes a press before a name is typed");
        Tap(w, w.Path(Entry + "/Panel/Input"));
        w.Driver.Type("  ");
        w.Frame();
        Assert.False(confirm.GetComponent<Button>()!.CanClick, "confirm takes only spaces");
        w.Driver.Type("Ann");
        w.Frame();
        Assert.True(confirm.GetComponent<Button>()!.CanClick);
        Tap(w, confirm);
        w.Seconds(0.6);

        Assert.False(w.Path(Entry).ActiveSelf);
        Assert.Equal("Ann", MainMenu.username);
        Assert.Equal("Ann", store.GetString(StoredKeys.Username));
        Assert.Equal(1, store.GetInt(StoredKeys.StartMenu));
        Assert.Equal("/add/Ann/321", UploadTail(Assert.Single(w.Web.Urls, IsUpload)));

        // The next start knows the name and uploads the best score under it.
        w.Loop.Scene!.Unload();
        w = Start(store);
        Assert.False(w.Path(Entry).ActiveSelf);
        Assert.Equal(1, MainMenu.escape);
        // Single holds although the confirmed start uploaded too, because that request was
        // recorded by the previous world.
        Assert.Equal("/add/Ann/321", UploadTail(Assert.Single(w.Web.Urls, IsUpload)));
        Assert.Empty(w.Problems);
    }

    /// <summary>The shipped scene with a probe that answers, two frames in.</summary>
    private static World Start(IPreferenceStore store)
    {
        var w = new World(store: store);
        w.Web.Answer("", "ok");
        w.Web.CompleteAtOnce = true;
        // CompleteAtOnce is set only after the constructor has run, so requests already waiting by
        // then are finished here.
        w.Web.CompletePending();
        w.Frames(2);
        return w;
    }

    private static bool IsUpload(string url) => url.Contains("/add/", StringComparison.Ordinal);

    /// <summary>
    /// Cuts off whatever precedes the path, leaving for example "/add/Ann/321". The URL must have
    /// passed IsUpload: without "/add/" the index is -1 and the slice throws.
    /// </summary>
    private static string UploadTail(string url) => url[url.IndexOf("/add/", StringComparison.Ordinal)..];

    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(node.GetComponent<RectTransform>()!.GetScreenRect().Center);
        w.Frame();
    }
}
