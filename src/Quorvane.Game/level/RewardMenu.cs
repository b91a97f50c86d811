using System.Globalization;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;

namespace Quorvane.Game.Level;

/// <summary>The reward screen after a run of score 100 or more: shows the coins the run earned and eight times that; claiming hands over to the death screen.</summary>
public class RewardMenu : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The death screen.</summary>
    public Node? deadMenu;

    /// <summary>Seconds the reward screen fades before it is switched off.</summary>
    public const double ExitDelay = 0.5;

    public void OnStart()
    {
        var earned = Wallet.Earned;
        var panel = Node.GetChild(0);
        SetText(panel.GetChild(0).GetChild(1), earned);
        SetText(panel.GetChild(1).GetChild(1), 8 * earned);
        Services.Audio.Play(GameSounds.Reward);
    }

    /// <summary>Button handler: starts the claim.</summary>
    public void Claim() => StartCoroutine(ExitReward(), nameof(ExitReward));

    /// <summary>Button handler of the eightfold offer.</summary>
    public void ClaimX8()
    {
        // The game shows no video adverts, so the eightfold offer grants nothing.
    }

    /// <summary>The advert wait; nothing in the game starts it.</summary>
    public IEnumerator<Wait> StartVideoAd()
    {
        yield return Wait.Seconds(0.5);
    }

    /// <summary>The claim: coin burst, the reward screen fades over the death screen shown at once on a black backdrop.</summary>
    public IEnumerator<Wait> ExitReward()
    {
        Wallet.CoinBlast();
        if (Wallet.Earned > 0) CoinFlights.FromScreen(EarnedPoint(), Math.Min(Wallet.Earned, CoinFlights.Handful));
        Node.GetComponent<Animator>()?.Play("FadeOut");
        Node.GetChild(0).SetActive(false);
        if (deadMenu is not null)
        {
            // Switched off before the screen wakes: a player that starts running shows its default clip's first frame at once.
            if (deadMenu.GetComponent<Animator>() is { } deadFade) deadFade.Enabled = false;
            deadMenu.SetActive(true);
            if (deadMenu.GetComponent<Image>() is { } backdrop) backdrop.Color = Color.Black;
        }
        else
        {
            Services.Log.Error($"{Node}: the death screen is not set.");
        }
        yield return Wait.Seconds(ExitDelay);
        Node.SetActive(false);
    }

    // Where the claimed coins start: the earned figure, or the middle of the screen without one.
    private System.Numerics.Vector2 EarnedPoint() =>
        Node.GetChild(0).GetChild(0).GetChild(1).GetComponent<RectTransform>() is { } figure
            ? figure.GetScreenRect().Center
            : Services.App.ScreenSize / 2;

    private static void SetText(Node node, int value)
    {
        if (node.GetComponent<Text>() is { } text) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
