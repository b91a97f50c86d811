using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The gift menu: pays the waiting gift into the wallet and starts the next countdown.</summary>
/// <remarks>The game shows no video adverts, so the get-now control only plays the fade and waits; it gives nothing and skips no time.</remarks>
public class GiftMenu : Behaviour, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>A notice for a missing internet connection; nothing here shows it.</summary>
    public Node? noInternet;

    /// <summary>The gift button, the same node as <see cref="Timer.giftButton"/>; carries an image widget.</summary>
    public Node? giftButton;

    /// <summary>The gift menu's fade, holding "FadeIn" and "FadeOut".</summary>
    public Animator? fade;

    /// <summary>The coins a gift pays.</summary>
    public const int GiftCoins = 100;

    /// <summary>The seconds of the countdown a claim starts.</summary>
    public const float NewCountdown = 1800f;

    /// <summary>The seconds the advert routines wait.</summary>
    public const double AdWait = 0.5;

    /// <summary>The child of this node whose child 0 carries the gift's image.</summary>
    public const int GiftChild = 4;

    /// <summary>Button handler: plays "FadeIn" and starts <see cref="ShowAd"/>.</summary>
    public void GetNow()
    {
        fade?.Play("FadeIn");
        StartCoroutine(ShowAd(), nameof(ShowAd));
    }

    /// <summary>Button handler: plays "FadeOut".</summary>
    public void FadeOut() => fade?.Play("FadeOut");

    /// <summary>Button handler of the claim control: 100 coins with the coin burst, a new countdown, the gift images back to white, one more gift counted.</summary>
    public void Claim()
    {
        Wallet.AddCoins(GiftCoins);
        Wallet.CoinBlast();
        Timer.StartCountdown(Services.Store, NewCountdown);
        CoinFlights.FromScreen(Services.App.ScreenSize / 2, CoinFlights.Handful);
        SetWhite(giftButton, "the gift button (giftButton)");
        var giftImage = Node.ChildCount > GiftChild && Node.GetChild(GiftChild).ChildCount > 0 ? Node.GetChild(GiftChild).GetChild(0) : null;
        SetWhite(giftImage, $"child 0 of child {GiftChild}");
        Counters.Raise(Services.Store, StoredKeys.CollectGifts);
    }

    /// <summary>The advert wait of the get-now control; shows nothing.</summary>
    public IEnumerator<Wait> ShowAd()
    {
        yield return Wait.Seconds(AdWait);
    }

    /// <summary>The video-advert wait; nothing in the game starts it.</summary>
    public IEnumerator<Wait> StartVideoAd()
    {
        yield return Wait.Seconds(AdWait);
    }

    private void SetWhite(Node? node, string what)
    {
        if (node?.GetComponent<Image>() is { } image) image.Color = Color.White;
        else Services.Log.Error($"{Node}: {what} has no image to turn white.");
    }
}
