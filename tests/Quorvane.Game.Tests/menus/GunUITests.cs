/*
 * Checks the entries of the menu's gun carousel, mostly by scrolling a gun to the centre and
 * reading what its contact with the centre marker changed. That contact selects the entry, sets
 * the class-wide gun number and sale state, and switches the play button's face and the name label
 * through timed clips. Tests therefore let game time pass between an action and its check, and the
 * session state is reset before each one. Where a contact needs a particular tag, the trigger
 * handlers are called directly.
 */
using Quorvane.Engine.Physics;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;
using Quorvane.Game.Tests.Menus.Support;

namespace Quorvane.Game.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class GunUITests
{
    // Gun 0 free, 1 and 2 for sale, 3 free, 4 for sale.
    private static readonly int[] Prices = [0, 250, 40, 0, 1];

    /// <summary>
    /// The gun number and sale state are static and would otherwise carry over from the test
    /// before.
    /// </summary>
    public GunUITests() => GameState.ResetSession();

    [Fact]
    public void An_entry_finds_the_label_the_play_button_and_its_sound_and_starts_shrunk()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;

        // All entries must share one label and one play button, while each keeps the sound source
        // on its own node.
        for (var i = 0; i < Prices.Length; i++)
        {
            var ui = s.EntryUi(i);
            Assert.Same(s.Label, ui.gunName);
            Assert.Same(s.PlayButton, ui.play);
            Assert.Same(s.Entry(i).GetComponent<Quorvane.Engine.Platform.AudioSource>(), ui.shootSound);
        }
        Assert.Equal("Shrink", s.EntryPlayer(3).Played());
        Assert.Equal("BuyToPlay", s.PlayPlayer.Played());
    }

    /// <summary>
    /// Ownership is either a price below 1 or a stored value other than 0, so 7 and even -1 count
    /// as bought. A price of 1 is the lowest that still puts a gun up for sale.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-5, 0, true)]
    [InlineData(250, 1, true)]
    [InlineData(250, 7, true)]
    [InlineData(250, -1, true)]
    [InlineData(250, 0, false)]
    [InlineData(1, 0, false)]
    public void A_gun_is_owned_when_bought_or_priced_below_one(int price, int bought, bool owned)
    {
        var world = CodeMenu.Load([0, price], store => store.SetInt(StoredKeys.GunBought(1), bought));
        var s = world.Parts;
        world.Seconds(0.5);

        // With two guns the far end of the scroll range is gun 1, the one whose price and stored
        // value vary.
        s.Scroll.HorizontalNormalizedPosition = 1f;
        world.Seconds(0.5);

        Assert.Equal(1, MainMenu.gunNumber);
        Assert.Equal(!owned, GunUI.isBuyable);
        Assert.Equal(owned, s.PlayFace.ActiveSelf);
        Assert.Equal(owned ? "BuyToPlay" : "PlayToBuy", s.PlayPlayer.Played());
        // The price text is compared only for a gun on sale, and in invariant digits so that the
        // machine's culture has no say.
        if (!owned) Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), s.PriceText);
    }

    [Fact]
    public void Moving_between_owned_and_for_sale_guns_switches_the_face_only_when_it_is_wrong()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        Assert.True(s.PlayFace.ActiveSelf);
        Assert.False(GunUI.isBuyable);

        Centre(world, 1);
        Assert.Equal("PlayToBuy", s.PlayPlayer.Played());
        Assert.False(s.PlayFace.ActiveSelf);
        Assert.Equal("250", s.PriceText);
        Assert.True(GunUI.isBuyable);

        // For sale to for sale: the price face stays, no clip restarts it, and only the text changes.
        var clipTime = s.PlayPlayer.Time;
        Centre(world, 2);
        Assert.Equal("PlayToBuy", s.PlayPlayer.Played());
        Assert.False(s.PlayPlayer.IsPlaying());
        Assert.Equal(clipTime, s.PlayPlayer.Time);
        Assert.Equal("40", s.PriceText);
        Assert.True(GunUI.isBuyable);

        // Back to an owned gun: the button has to play the opposite clip and show the play face
        // again.
        Centre(world, 3);
        Assert.Equal("BuyToPlay", s.PlayPlayer.Played());
        Assert.True(s.PlayFace.ActiveSelf);
        Assert.False(GunUI.isBuyable);

        Centre(world, 0);
        Assert.Equal("BuyToPlay", s.PlayPlayer.Played());
        Assert.False(s.PlayPlayer.IsPlaying(), "an owned gun after an owned gun replayed the play clip");
    }

    [Fact]
    public void A_quick_pass_from_an_owned_over_a_for_sale_to_an_owned_gun_ends_on_the_play_face()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);

        // Each face clip switches the face only at its end, 0.3 s in: both contacts come well before.
        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[2];
        world.Frame();
        Assert.True(s.PlayFace.ActiveSelf, "the price clip has not switched the face yet");
        // Gun 3 arrives one frame after gun 2, while the price clip is still running and the play
        // face is still up. Judging by the visible face alone would find nothing to change, and
        // the price clip would then end on the wrong face.
        s.Scroll.HorizontalNormalizedPosition = s.Snap.points[3];
        world.Frame();
        world.Seconds(0.5);

        Assert.Equal(3, MainMenu.gunNumber);
        Assert.True(s.PlayFace.ActiveSelf);
        // Child 1 of the play button is the price face; it must be hidden as well, not merely
        // covered by the play face.
        Assert.False(s.PlayButton.GetChild(1).ActiveSelf);
        Assert.False(GunUI.isBuyable);
    }

    [Fact]
    public void Three_guns_passed_within_0_085_s_leave_the_last_ones_name()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        Assert.Equal("Gun 0", s.LabelText);

        // The label must still read Gun 0 after every pass, which shows that all three contacts
        // fall inside the delay before the text changes.
        for (var gun = 1; gun <= 3; gun++)
        {
            s.Scroll.HorizontalNormalizedPosition = s.Snap.points[gun];
            world.Frame();
            Assert.Equal("Gun 0", s.LabelText);
        }
        Assert.Equal("GunNameFadeOut", s.LabelPlayer.Played());
        // Once the delay is over, the text goes straight to the last gun; the names of guns 1 and
        // 2 are skipped.
        world.Seconds(0.1);

        Assert.Equal("Gun 3", s.LabelText);
        Assert.Equal("GunNameFadeIn", s.LabelPlayer.Played());
    }

    /// <summary>
    /// "MenuGun00_" is exactly ten characters, so "Pistol" remains. A name of ten characters or
    /// fewer gives an empty label instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("MenuGun00_Pistol", "Pistol")]
    [InlineData("||||||||||Laser Gun", "Laser Gun")]
    [InlineData("0123456789", "")]
    [InlineData("Short", "")]
    public void The_label_leaves_out_the_first_ten_characters_of_the_template_name(string templateName, string shown) =>
        Assert.Equal(shown, GunUI.DisplayName(templateName));

    /// <summary>
    /// Selection moves as a pair of changes: the entry leaving the centre turns off both markers
    /// and shrinks, and the one arriving is selected and grows.
    /// </summary>
    [Fact]
    public void The_chosen_gun_activates_its_markers_grows_and_gives_them_up_when_it_leaves()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        var markers = s.Entry(0).GetChild(0);
        Assert.True(markers.GetChild(0).ActiveSelf && markers.GetChild(1).ActiveSelf);
        Assert.Equal("Grow", s.EntryPlayer(0).Played());
        Assert.False(s.Entry(1).GetChild(0).GetChild(0).ActiveSelf);

        Centre(world, 1);

        Assert.False(markers.GetChild(0).ActiveSelf || markers.GetChild(1).ActiveSelf);
        Assert.False(s.EntryUi(0).selected);
        Assert.Equal("Shrink", s.EntryPlayer(0).Played());
        Assert.True(s.EntryUi(1).selected);
        Assert.Equal("Grow", s.EntryPlayer(1).Played());
    }

    /// <summary>
    /// Leaving the centre clears only the entry's own flag. The gun number and sale state stand
    /// until another entry makes contact, so between two guns the last choice still holds.
    /// </summary>
    [Fact]
    public void The_end_of_the_centre_contact_leaves_the_chosen_gun_and_the_sale_state()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        Centre(world, 1);

        s.EntryUi(1).OnTriggerEnded(Other("ScrollCenter"));

        Assert.False(s.EntryUi(1).selected);
        Assert.Equal(1, MainMenu.gunNumber);
        Assert.True(GunUI.isBuyable);
    }

    /// <summary>
    /// The tag has to match in case too: "scrollcenter" is ignored although only its capitals
    /// differ from "ScrollCenter".
    /// </summary>
    [Theory]
    [InlineData("Untagged")]
    [InlineData("scrollcenter")]
    [InlineData("GunUI")]
    public void Contacts_with_anything_but_the_centre_marker_are_ignored(string tag)
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        var ui = s.EntryUi(1);

        ui.OnTriggerBegan(Other(tag));
        // Waits longer than the label's delay, so a name change begun by mistake would have shown
        // by now.
        world.Seconds(0.2);
        Assert.False(ui.selected);
        Assert.Equal(0, MainMenu.gunNumber);
        Assert.False(GunUI.isBuyable);
        Assert.Equal("Gun 0", s.LabelText);

        // The end of a foreign contact is ignored in the same way and must not deselect the gun at
        // the centre.
        s.EntryUi(0).OnTriggerEnded(Other(tag));
        Assert.True(s.EntryUi(0).selected);
    }

    [Fact]
    public void Pressing_an_entry_plays_its_shot_animation_and_sound()
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);

        // Gun 0 lies at the carousel's centre after loading, so the tap lands on it. Exactly one
        // sound may follow, and the neighbouring entry must not play its shot.
        world.Driver.TapPointer(MenuParts.CarouselCentre);
        world.Frame();

        Assert.Equal("Shot", s.Entry(0).GetChild(0).GetComponent<Quorvane.Engine.Animation.Animator>().Played());
        Assert.Equal(["shot0"], world.Audio.Played.Select(p => p.Sound));
        Assert.Null(s.Entry(1).GetChild(0).GetComponent<Quorvane.Engine.Animation.Animator>().Played());
    }

    /// <summary>
    /// This is a different clip from the "Shrink" an entry plays when it leaves the centre.
    /// </summary>
    [Fact]
    public void ShrinkGun_plays_the_full_shrink()
    {
        var world = CodeMenu.Load(Prices);
        world.Parts.EntryUi(2).ShrinkGun();
        Assert.Equal("FullyShrink", world.Parts.EntryPlayer(2).Played());
    }

    [Theory]
    // One coin short, exactly enough and more than enough.
    [InlineData(249, false)]
    [InlineData(250, true)]
    [InlineData(1234567, true)]
    public void A_gun_the_wallet_cannot_pay_for_shows_a_washed_out_button_and_its_price_in_red(int coins, bool affordable)
    {
        var world = CodeMenu.Load(Prices);
        var s = world.Parts;
        world.Seconds(0.5);
        // The balance is set before the gun is centred, because the colours are checked for the
        // contact that follows.
        GameState.SetCoins(coins);

        Centre(world, 1);

        var price = s.PlayButton.GetChild(1);
        Assert.Equal("250", s.PriceText);
        Assert.Equal(affordable ? Color.White : GunUI.UnaffordablePrice, price.GetComponent<Text>()!.Color);
        Assert.Equal(affordable ? Color.White : GunUI.UnaffordableButton, price.GetComponent<Image>()!.Color);

        // The next gun for sale is judged afresh: 40 coins are within reach of all but the poorest wallet.
        Centre(world, 2);
        // At 249 coins the price of 250 was red and the price of 40 must turn white again, which
        // shows that the colour is not left over from the gun before.
        Assert.Equal(coins >= 40 ? Color.White : GunUI.UnaffordablePrice, price.GetComponent<Text>()!.Color);
    }

    /// <summary>
    /// Takes the scroll position from the snap points, then waits 0.5 s, longer than the 0.3 s a
    /// face clip needs. The closing check stops a test here if the contact never happened, before
    /// later checks mislead.
    /// </summary>
    private static void Centre(World world, int gun)
    {
        world.Parts.Scroll.HorizontalNormalizedPosition = world.Parts.Snap.points[gun];
        world.Seconds(0.5);
        Assert.Equal(gun, MainMenu.gunNumber);
    }

    /// <summary>
    /// The node belongs to no scene; it only gives a handler a collider whose tag can be chosen
    /// freely.
    /// </summary>
    private static Collider2D Other(string tag) => new Node("Other") { Tag = tag }.AddComponent<BoxCollider2D>();
}
