using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Content.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>A fresh install played through the real scene and its widgets only: pointer taps, drags and the fire key.</summary>
[Collection("Game statics")]
public sealed class NewcomerJourneyTests
{
    private static void Tap(World w, Node node)
    {
        w.Driver.TapPointer(w.ScreenCentre(node));
        w.Frame();
    }

    private static Node Menu(World w, string path) => w.MenuCanvas.Find(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>Fires while the run's gun stands within 25 degrees of upright, as an attentive player does.</summary>
    private static bool Attentive()
    {
        if (!Coroutines.gun.Exists() || Gun.ammo == 0) return false;
        var z = Coroutines.gun.GetChild(0).Rotation;
        return MathF.Abs(z > 180 ? z - 360 : z) <= 25f;
    }

    /// <summary>Plays one run and goes back to the menu through the end screens.</summary>
    private static void PlayOneRun(World w, Func<bool> wantsFire)
    {
        Tap(w, Menu(w, "Buttons/Play"));
        w.Seconds(0.5);
        Assert.True(w.GameCanvas.IsLive, "Play did not start a run");
        for (var frame = 0; frame < 60 * 240 && !w.RunOver; frame++)
        {
            w.Driver.HoldFire(wantsFire());
            w.Frame();
        }
        w.Driver.HoldFire(false);
        Assert.True(w.RunOver, "the run did not end");
        w.Seconds(1.5);
        if (w.RewardScreen.IsLive)
        {
            Tap(w, w.Path("Game Canvas/Reward Screen/Panel/Claim"));
            w.Seconds(1.5);
        }
        Tap(w, w.Path("Game Canvas/Death Screen/Panel/Continue"));
        w.Seconds(1.0);
        Assert.True(w.MenuCanvas.IsLive, "Continue did not bring the menu back");
    }

    [Fact]
    public void A_newcomer_names_themself_earns_coins_buys_a_gun_plays_with_it_dies_and_keeps_it()
    {
        var w = new World(seed: 11);
        w.Frames(2);

        // The first start asks for a name.
        var entry = Menu(w, "NameEntry");
        Assert.True(entry.IsLive);
        Tap(w, Menu(w, "NameEntry/Panel/Input"));
        w.Driver.Type("Newcomer");
        w.Frame();
        Tap(w, Menu(w, "NameEntry/Panel/Confirm"));
        w.Seconds(0.6);
        Assert.Equal("Newcomer", MainMenu.username);
        Assert.False(entry.ActiveSelf);

        // Runs with the free gun until the wallet holds the second gun's price.
        var price = Data.gunsMenu[1].GetComponent<GunUI>()!.price;
        var runs = 0;
        while (Wallet.coins < price && runs < 10)
        {
            PlayOneRun(w, Attentive);
            runs++;
        }
        Assert.True(Wallet.coins >= price, $"{runs} runs earned only {Wallet.coins} of {price} coins");
        var coinsBefore = Wallet.coins;

        // A drag of most of one entry to the left brings gun 1 to the centre, showing its price.
        var carousel = Menu(w, "Guns/Carousel");
        var pitch = carousel.GetComponent<RectTransform>()!.GetScreenRect().Width / 3.6f;
        var from = w.ScreenCentre(Menu(w, "Guns/Carousel/Marker"));
        w.Driver.HoldPointer(true, from);
        w.Frame();
        for (var i = 1; i <= 6; i++)
        {
            w.Driver.HoldPointer(true, Vector2.Lerp(from, from - new Vector2(pitch * 0.8f, 0), i / 6f));
            w.Frame();
        }
        w.Driver.HoldPointer(false);
        w.Seconds(1.5);
        Assert.Equal(1, MainMenu.gunNumber);
        var play = Menu(w, "Buttons/Play");
        Assert.True(play.GetChild(1).ActiveSelf, "the price face is not shown for a gun on sale");

        // The press that buys starts no run; the next one plays with the new gun.
        Tap(w, play);
        w.Seconds(0.5);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.GunBought(1)));
        Assert.Equal(coinsBefore - price, Wallet.coins);
        Assert.False(w.GameCanvas.IsLive);
        Assert.True(play.GetChild(0).ActiveSelf, "the play face did not come back after buying");
        var gamesBefore = w.Store.GetInt(StoredKeys.GamesPlayed);
        PlayOneRun(w, () => false);
        Assert.Equal(gamesBefore + 1, w.Store.GetInt(StoredKeys.GamesPlayed));

        // Back on the menu after the reload: no name entry again, and the gun is still owned.
        Assert.False(Menu(w, "NameEntry").ActiveSelf);
        Assert.Equal(1, w.Store.GetInt(StoredKeys.GunBought(1)));
        Assert.Equal("Newcomer", w.Store.GetString(StoredKeys.Username));
        Assert.Empty(w.Problems);
    }
}
