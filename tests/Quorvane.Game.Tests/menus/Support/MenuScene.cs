/*
 * Holds direct references to the nodes and components of one built menu. Whoever creates it must
 * set the required fields, which the compiler enforces. The properties and methods below them look
 * their target up again at each call, by child position or component type, so they follow the live
 * tree and depend on the order of children under PlayButton and Content.
 */
using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Menus.Support;

/// <summary>The nodes and components of one loaded menu scene.</summary>
public sealed class MenuScene
{
    public required Node MenuCanvas;
    public required Node MainMenuNode;
    public required MainMenu Menu;
    public required Animator MenuPlayer;
    public required Node Label;
    public required Node Carousel;
    public required ScrollSnap Snap;
    public required ScrollRect Scroll;
    public required Node Content;
    public required Node Background;
    public required Node PlayButton;
    public required Animator PlayPlayer;
    public required Node StartMenuNode;
    public required StartMenu NameEntry;
    public required InputField NameInput;
    public required Node Fade;
    public required Node GameCanvas;
    public required Animator FadeMenu;
    public required Animator FadeGame;
    public required CameraMovement Follow;

    public Node PlayFace => PlayButton.GetChild(0);

    /// <summary>
    /// Child 1 of the Play button, next to the face at child 0; reordering those children breaks
    /// both properties.
    /// </summary>
    public string PriceText => PlayButton.GetChild(1).GetComponent<Text>()!.Value;

    public string LabelText => Label.GetComponent<Text>()!.Value;

    public Animator LabelPlayer => Label.GetComponent<Animator>()!;

    /// <summary>The carousel entry of gun i.</summary>
    public Node Entry(int i) => Content.GetChild(i);

    public GunUI EntryUi(int i) => Entry(i).GetComponent<GunUI>()!;

    public Animator EntryPlayer(int i) => Entry(i).GetComponent<Animator>()!;
}
