using System.Globalization;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>One carousel entry (the root of a menu gun template): grows and becomes the chosen gun while it touches the centre marker, and sets the play button's face and the gun-name label.</summary>
/// <remarks>
/// Entry layout: an animation player with "Shrink", "Grow", "FullyShrink" and "Zembrik"; a sound source with the shot
/// sound; a trigger that meets the centre marker (tag "ScrollCenter") and a press area bound to <see cref="OnPressed"/>.
/// Child 0 is the shot-animation node (its player's default clip is the shot); its children 0 and 1 are the muzzle and
/// shell markers, inactive as authored. The template's name is a 10-character prefix followed by the gun's display name.
/// </remarks>
public class GunUI : Behaviour, ICreate, IStart, ITriggerHandler, IPointerHandler
{
    /// <summary>The picture of the gun, for the challenge list.</summary>
    public Sprite? gunSprite;

    /// <summary>Coins needed to buy the gun; below 1 the gun is free.</summary>
    public int price;

    /// <summary>True while the entry touches the centre marker.</summary>
    public bool selected;

    /// <summary>True while the gun at the centre is for sale.</summary>
    [ClearedByProgressReset("the carousel sets it again only when an entry reaches the centre, so a reload keeps the last answer until then")]
    public static bool isBuyable;

    /// <summary>The play button; found on creation.</summary>
    public Node? play;

    /// <summary>The gun-name label; found on creation.</summary>
    public Node? gunName;

    /// <summary>The entry's own sound source; found on creation.</summary>
    public AudioSource? shootSound;

    /// <summary>The tag of the carousel's centre marker.</summary>
    public const string CenterTag = "ScrollCenter";

    /// <summary>How many leading characters of a template's name are a prefix the label leaves out.</summary>
    public const int NamePrefixLength = 10;

    /// <summary>The price face's button while the wallet cannot pay: washed out, so it does not invite a press.</summary>
    public static readonly Color UnaffordableButton = new(255, 255, 255, 115);

    /// <summary>The price while the wallet cannot pay.</summary>
    public static readonly Color UnaffordablePrice = new(224, 86, 107);

    /// <summary>The seconds the label takes to fade out before it shows the new name.</summary>
    public const double NameSwapDelay = 0.085;

    internal static void ResetStatics(StaticsReset reset)
    {
        if (reset >= StaticsReset.Progress) isBuyable = false;
    }

    public void OnCreate()
    {
        selected = false;
        gunName = Ancestor(3) is { ChildCount: > 0 } labelParent ? labelParent.GetChild(0) : null;
        play = Ancestor(4) is { ChildCount: > 1 } menu && menu.GetChild(1).ChildCount > 0 ? menu.GetChild(1).GetChild(0) : null;
        shootSound = Node.GetComponent<AudioSource>();
        Node.GetComponent<Animator>()?.Play("Shrink");
    }

    public void OnStart() => PlayButtonPlayer()?.Play("BuyToPlay");

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Tag != CenterTag) return;
        SetMarkers(true);
        // A gun passing the centre while the carousel moves ticks; the one resting there when the menu opens does not.
        if (Node.GetComponentInParent<ScrollRect>() is { } carousel && (carousel.IsDragging || carousel.Velocity != System.Numerics.Vector2.Zero))
        {
            Services.Audio.Play(GameSounds.CarouselTick, GameSounds.CarouselTickVolume);
        }
        selected = true;
        MainMenu.gunNumber = Node.SiblingIndex;
        Node.GetComponent<Animator>()?.Play("Grow");
        if (IsOwned(MainMenu.gunNumber)) ShowPlayFace();
        else ShowPriceFace();
        StartCoroutine(ChangeName(), nameof(ChangeName));
    }

    public void OnTriggerEnded(Collider2D other)
    {
        if (other.Tag != CenterTag) return;
        SetMarkers(false);
        selected = false;
        Node.GetComponent<Animator>()?.Play("Shrink");
    }

    /// <summary>The pointer distance, in screen pixels, beyond which a press on an entry counts as a drag of the carousel.</summary>
    public const float TapSlop = 12f;

    private System.Numerics.Vector2 _pressedAt;
    private bool _pressed;

    /// <summary>A press on the entry: remembered, so its release can tell a tap from a drag of the carousel.</summary>
    public void OnPressed()
    {
        _pressed = true;
        _pressedAt = Services.Input.PointerPosition;
    }

    /// <summary>The end of a press: a tap plays the entry's shot animation and sound; a drag of the carousel stays quiet.</summary>
    public void OnReleased()
    {
        if (!_pressed) return;
        _pressed = false;
        if (System.Numerics.Vector2.Distance(_pressedAt, Services.Input.PointerPosition) > TapSlop) return;
        if (Node.GetComponentInParent<ScrollRect>() is { IsDragging: true }) return;
        ShotPlayer()?.PlayDefault();
        shootSound?.Play();
    }

    /// <summary>Plays "FullyShrink": the run starts with another gun.</summary>
    public void ShrinkGun() => Node.GetComponent<Animator>()?.Play("FullyShrink");

    /// <summary>Fades the gun-name label out and in again with the name of the gun at the centre, read after the fade-out.</summary>
    public IEnumerator<Wait> ChangeName()
    {
        var label = gunName;
        label?.GetComponent<Animator>()?.Play("GunNameFadeOut");
        yield return Wait.Seconds(NameSwapDelay);
        if (label?.GetComponent<Text>() is { } text) text.Value = DisplayName(MainMenu.gunNumber);
        label?.GetComponent<Animator>()?.Play("GunNameFadeIn");
    }

    /// <summary>What follows the template name's prefix; empty when the name is no longer than the prefix.</summary>
    public static string DisplayName(string templateName) =>
        templateName.Length > NamePrefixLength ? templateName[NamePrefixLength..] : "";

    private static string DisplayName(int number) =>
        (uint)number < (uint)Data.gunsMenu.Length ? DisplayName(Data.gunsMenu[number].Name) : "";

    private bool IsOwned(int number) => Services.Store.GetInt(StoredKeys.GunBought(number)) != 0 || price < 1;

    private void ShowPlayFace()
    {
        isBuyable = false;
        if (!ShowsPlayFace()) PlayButtonPlayer()?.Play("BuyToPlay");
    }

    private void ShowPriceFace()
    {
        isBuyable = true;
        if (ShowsPlayFace()) PlayButtonPlayer()?.Play("PlayToBuy");
        if (play is not { ChildCount: > 1 }) return;
        var face = play.GetChild(1);
        var affordable = Wallet.coins >= price;
        if (face.GetComponent<Text>() is { } priceText)
        {
            priceText.Value = price.ToString(CultureInfo.InvariantCulture);
            priceText.Color = affordable ? Color.White : UnaffordablePrice;
        }
        if (face.GetComponent<Image>() is { } button) button.Color = affordable ? Color.White : UnaffordableButton;
    }

    /// <summary>Whether the button shows (or is turning to) its play face.</summary>
    /// <remarks>The face is switched by the clips, which may do so late in the clip; the clip the button last played says where it is heading, so a quick pass over several guns never leaves the wrong face.</remarks>
    private bool ShowsPlayFace()
    {
        switch (PlayButtonPlayer()?.CurrentClip?.Name)
        {
            case "BuyToPlay": return true;
            case "PlayToBuy": return false;
        }
        return play is { ChildCount: > 0 } && play.GetChild(0).ActiveSelf;
    }

    private void SetMarkers(bool active)
    {
        if (Node.ChildCount == 0) return;
        var shot = Node.GetChild(0);
        for (var i = 0; i < 2 && i < shot.ChildCount; i++) shot.GetChild(i).SetActive(active);
    }

    private Animator? ShotPlayer() => Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<Animator>() : null;

    private Animator? PlayButtonPlayer() => play?.GetComponent<Animator>();

    private Node? Ancestor(int level)
    {
        var n = Node;
        for (var i = 0; i < level && n is not null; i++) n = n.Parent;
        return n;
    }
}
