using System.Globalization;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The gift countdown: runs on the frame time while its node is active (on the main menu), keeps the seconds left in the store and shows the gift once they are used up.</summary>
/// <remarks>
/// While counting down it shows hours, minutes and seconds and the get-now control; once the time is used up it shows
/// "AVAILABLE" and the claim control, plays the gift's clip and turns the gift button gold. Only a claim
/// (<see cref="StartCountdown"/>) starts a new countdown. Time in a run or with the app closed does not count, so the store
/// keeps the menu seconds left, not a clock time: they are written when a countdown starts, when it runs out, when the
/// countdown stops (a run starts, the scene ends, the app closes) and once a minute in between, never every frame. A crash
/// loses at most that minute, which makes the gift come later, never sooner.
/// </remarks>
public class Timer : Behaviour, IStart, IUpdate, IDisable, IRecyclable
{
    public void ResetForReuse()
    {
        _shown = -1;
        _saved = float.NaN;
    }

    /// <summary>Shows the countdown or "AVAILABLE".</summary>
    public Text? giftTimerTxt;

    /// <summary>The get-now control, shown while counting down.</summary>
    public Node? getNow;

    /// <summary>The claim control, shown while the gift is available.</summary>
    public Node? claim;

    /// <summary>The gift button; its image turns gold while the gift is available.</summary>
    public Node? giftButton;

    /// <summary>The gift's animation, holding "GiftAvailable"; disabled while counting down.</summary>
    public Animator? gift;

    /// <summary>Seconds left until the gift is available; available at 0 or less.</summary>
    [ClearedByProgressReset("the countdown's seconds left; the countdown reloads them from the store when it starts")]
    public static float giftTimer;

    /// <summary>The seconds part of the countdown shown.</summary>
    public int seconds;

    /// <summary>The minutes part of the countdown shown.</summary>
    public int minutes;

    /// <summary>The hours part of the countdown shown.</summary>
    public int hours;

    /// <summary>The gift button's colour while the gift is available; set when the countdown starts.</summary>
    [ResetOnSceneLoad] public static Color gold;

    /// <summary>The text shown while the gift is available.</summary>
    public const string AvailableText = "AVAILABLE";

    /// <summary>The countdown's format: hours, minutes and seconds, two digits at least each.</summary>
    public const string CountdownFormat = "{0:00}:{1:00}:{2:00}";

    /// <summary>Seconds of counting between two writes of the seconds left.</summary>
    public const float SaveInterval = 60f;

    // The text is rewritten only when a shown number changes, so a frame makes no new text.
    private int _shown = -1;

    // The value the store holds, so stopping writes only what it does not know yet.
    private float _saved = float.NaN;

    internal static void ResetStatics(StaticsReset reset)
    {
        gold = default;
        if (reset >= StaticsReset.Progress) giftTimer = 0;
    }

    public void OnStart()
    {
        gold = new Color(255, 215, 0, 255);
        giftTimer = Services.Store.GetFloat(StoredKeys.GiftTimer);
        _saved = giftTimer;
    }

    // Leaving the menu (a run, the scene's end, the app closing) stops the countdown: what it counted is kept.
    public void OnDisable()
    {
        if (IsStarted) Save();
    }

    /// <summary>Starts a new countdown of <paramref name="seconds"/> and stores it at once.</summary>
    public static void StartCountdown(IPreferenceStore store, float seconds)
    {
        giftTimer = seconds;
        store.SetFloat(StoredKeys.GiftTimer, seconds);
    }

    public void OnUpdate(in FrameTime time)
    {
        if (giftTimer > 0) CountDown(time.DeltaF);
        else ShowAvailable();
    }

    private void CountDown(float delta)
    {
        giftTimer -= delta;
        if (giftTimer <= 0 || !(_saved - giftTimer < SaveInterval)) Save();
        seconds = (int)(giftTimer % 60);
        minutes = (int)(giftTimer / 60) % 60;
        hours = (int)(giftTimer / 3600) % 60;
        var shown = (hours * 60 + minutes) * 60 + seconds;
        if (shown != _shown && giftTimerTxt is not null)
        {
            giftTimerTxt.Value = string.Format(CultureInfo.InvariantCulture, CountdownFormat, hours, minutes, seconds);
            _shown = shown;
        }
        getNow?.SetActive(true);
        claim?.SetActive(false);
        if (gift is not null)
        {
            gift.Rewind();
            gift.Enabled = false;
        }
    }

    private void Save()
    {
        if (giftTimer == _saved) return;
        Services.Store.SetFloat(StoredKeys.GiftTimer, giftTimer);
        _saved = giftTimer;
    }

    private void ShowAvailable()
    {
        if (gift is not null) gift.Enabled = true;
        if (giftTimerTxt is not null) giftTimerTxt.Value = AvailableText;
        _shown = -1;
        getNow?.SetActive(false);
        claim?.SetActive(true);
        gift?.PlayIfNotPlaying("GiftAvailable");
        if (giftButton?.GetComponent<Image>() is { } image) image.Color = gold;
    }
}
