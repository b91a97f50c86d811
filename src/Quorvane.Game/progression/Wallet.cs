using Quorvane.Engine.Animation;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The coin wallet on the coin counter: the balance, kept in the store at every change, and the balance at the reference moment for the run's earned figure.</summary>
public class Wallet : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The balance; equal to the stored "Coins" after every wallet operation.</summary>
    [ClearedByProgressReset("the balance; the wallet reloads it from the store when it starts")]
    public static int coins;

    /// <summary>The balance when the wallet started in this scene, or right after the latest removal, whichever is later.</summary>
    [ClearedByProgressReset("the reference of the coins earned; the wallet sets it when it starts")]
    public static int startCoins;

    /// <summary>The counter's animation player, holding "CoinBlast".</summary>
    [ResetOnSceneLoad] public static Animator? coinAnim;

    /// <summary>The counter's coin sound.</summary>
    [ResetOnSceneLoad] public static AudioSource? coinSound;

    /// <summary>The counter's text.</summary>
    [ResetOnSceneLoad] public static Text? coinsText;

    // The static operations write through the app's store, which outlives every scene.
    [KeptAcrossScenes("the app's store, which outlives every scene")]
    private static IPreferenceStore? _store;

    /// <summary>The coins earned since the reference moment.</summary>
    public static int Earned => coins - startCoins;

    internal static void ResetStatics(StaticsReset reset)
    {
        coinAnim = null;
        coinSound = null;
        coinsText = null;
        if (reset < StaticsReset.Progress) return;
        coins = 0;
        startCoins = 0;
        if (reset == StaticsReset.Session) _store = null;
    }

    public void OnStart()
    {
        coinAnim = Node.GetComponent<Animator>();
        coinSound = Node.GetComponent<AudioSource>();
        coinsText = Node.GetComponent<Text>();
        _store = Services.Store;
        coins = _store.GetInt(StoredKeys.Coins);
        startCoins = coins;
        WalletUpdate();
    }

    /// <summary>Adds coins, stores the balance and refreshes the counter; the reference moment stays.</summary>
    public static void AddCoins(int amount)
    {
        coins += amount;
        _store?.SetInt(StoredKeys.Coins, coins);
        WalletUpdate();
    }

    /// <summary>Takes coins away (a gun bought), stores the balance, moves the reference moment to now and refreshes the counter.</summary>
    public static void removeCoins(int amount)
    {
        coins -= amount;
        _store?.SetInt(StoredKeys.Coins, coins);
        startCoins = coins;
        WalletUpdate();
    }

    /// <summary>Writes the balance into the counter as a plain decimal number.</summary>
    public static void WalletUpdate()
    {
        if (coinsText is not null) coinsText.ShowNumber(coins);
    }

    /// <summary>Plays the counter's coin burst and sound; the balance does not change.</summary>
    public static void CoinBlast()
    {
        coinAnim?.Play("CoinBlast");
        coinSound?.Play();
    }
}
