/*
 * Seeds a store and the class-wide values with old progress, clicks through the settings' reset
 * and its confirmation, then looks for one kind of leftover. Leftovers feeds the keys of Checks to
 * the theory, so the whole reset runs once per entry and that entry's action inspects the
 * resulting world. Class-wide values outlive a world, so the constructor clears them before the
 * test builds its own, and the shared collection keeps xUnit from running these tests in parallel
 * with others in it.
 */
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Timer = Quorvane.Game.Progression.Timer;

namespace Quorvane.Game.Tests.Menus;

/// <summary>The settings' progress reset, confirmed in the shipped scene while the gift counts down on the menu: nothing of the old progress is left, stored or class-wide.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ProgressResetTests
{
    // What a fresh install writes on its first start, counted once in a world of its own.
    private static readonly Lazy<int> FreshStartKeys = new(() =>
    {
        var fresh = new MemoryPreferenceStore();
        new World(store: fresh).Frames(2);
        return fresh.Count;
    });

    public ProgressResetTests()
    {
        // Forces the count now: the counting world starts the menu too, so what it leaves
        // class-wide is cleared by the next line instead of leaking into the test.
        _ = FreshStartKeys.Value;
        GameState.ResetSession();
    }

    /// <summary>
    /// Being a property, it reads Checks when asked, so it does not matter that the dictionary is
    /// declared below it. A new entry there becomes a test case without further changes.
    /// </summary>
    public static TheoryData<string> Leftovers => [.. Checks.Keys];

    private static readonly Dictionary<string, Action<World>> Checks = new()
    {
        ["stored values beyond a fresh start's"] = w => Assert.Equal(FreshStartKeys.Value, ((MemoryPreferenceStore)w.Store).Count),
        ["the stored gift countdown"] = w => Assert.False(w.Store.HasKey(StoredKeys.GiftTimer)),
        ["the class-wide gift countdown"] = w => Assert.True(Timer.giftTimer <= 0, $"{Timer.giftTimer} seconds are still to wait"),
        ["the gift shown as waiting"] = w =>
        {
            Assert.Equal(Timer.AvailableText, w.Path("MenuCanvas/GiftScreen/Countdown").GetComponent<Text>()!.Value);
            Assert.Equal(new Color(255, 215, 0, 255), w.Path("MenuCanvas/Buttons/Gift").GetComponent<Image>()!.Color);
        },
        ["the coin balance"] = w =>
        {
            Assert.Equal(0, Wallet.coins);
            Assert.Equal("0", w.Path("Coin Canvas/Coins").GetComponent<Text>()!.Value);
        },
        ["the player's name"] = w =>
        {
            Assert.True(string.IsNullOrEmpty(MainMenu.username), $"the name \"{MainMenu.username}\" is still known");
            Assert.True(w.Path("MenuCanvas/NameEntry").IsLive);
        },
        ["the best score"] = _ => Assert.Equal(0, Score.highScore),
        ["the coins since the last death"] = _ => Assert.Equal(0, Coin.coinCount),
        ["the challenge selection"] = _ => Assert.Equal((0, 0), (Challenges.gunNumber, Challenges.challengeNumber)),
        ["the carousel's gun"] = _ => Assert.Equal(0, MainMenu.gunNumber),
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_confirmed_reset_leaves_nothing_behind(string leftover)
    {
        var store = new MemoryPreferenceStore();
        // The start flag and the name make this a later start, so the menu opens without the name
        // prompt.
        store.SetInt(StoredKeys.StartMenu, 1);
        store.SetString(StoredKeys.Username, "Ann");
        store.SetInt(StoredKeys.Coins, 500);
        store.SetInt(StoredKeys.HighScore, 321);
        store.SetInt(StoredKeys.GunBought(1), 1);
        store.SetInt(StoredKeys.Challenge(2, 4), 2);
        store.SetFloat(StoredKeys.GiftTimer, 600f);
        var w = new World(store: store);
        w.Frames(2);
        // What a session of play leaves in the class-wide values.
        GameState.SetBest(321);
        GameState.SetRunCoins(7);
        GameState.SetChallenge(2, 4);
        GameState.SetCarouselGun(1);
        // Two frames take only a fraction of a second off the stored 600, so a value above 590
        // proves the countdown was loaded. Without this the gift checks could pass with nothing to
        // reset.
        Assert.True(Timer.giftTimer > 590f, "the gift countdown does not run on the menu");

        Assert.True(w.Driver.Click("MenuCanvas/Buttons/Settings"));
        w.Seconds(0.4);
        Assert.True(w.Driver.Click("MenuCanvas/SettingsScreen/Panel/Reset"));
        w.Seconds(0.3);
        Assert.True(w.Driver.Click("MenuCanvas/SettingsScreen/Confirm/Panel/Yes"));
        w.Frames(2);

        // One load is the world's start, the second follows the confirmed reset; the checks below
        // look at that second scene.
        Assert.Equal(2, w.LoadedScenes.Count);
        Checks[leftover](w);
        Assert.Empty(w.Problems);
    }
}
