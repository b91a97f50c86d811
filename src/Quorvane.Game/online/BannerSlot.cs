using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Progression;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The banner's place at the top of the screen when no ad network fills it: the game's own announcements in turn
/// (today's daily climb, the next challenge of the chosen gun), the gift first whenever it is ready.
/// </summary>
/// <remarks>
/// In the host's ad test mode the slot stays empty, for the labelled test banner drawn there. The lines are made at
/// the scene's start, so a frame only picks one of them.
/// </remarks>
public class BannerSlot : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _lines = [DailyLine];
        _shownFor = 0;
        _current = 0;
    }

    /// <summary>The node that shows the announcements (panel and text); off in test mode.</summary>
    public Node? content;

    /// <summary>The text the announcement is written into.</summary>
    public Text? line;

    /// <summary>How long each announcement stays before the next.</summary>
    public float secondsPerLine = 4f;

    /// <summary>The line shown until the daily climb exists.</summary>
    public const string DailyLine = "TODAY'S DAILY CLIMB: COMING SOON";

    /// <summary>The line shown while the gift is ready.</summary>
    public const string GiftLine = "YOUR FREE GIFT IS READY!";

    /// <summary>Put before the next unfinished challenge.</summary>
    public const string ChallengePrefix = "CHALLENGE: ";

    private string[] _lines = [DailyLine];
    private double _shownFor;
    private int _current;

    public void OnStart()
    {
        content?.SetActive(!AdBanner.forceTestMode);
        var challenge = NextChallenge();
        _lines = challenge is null ? [DailyLine] : [DailyLine, ChallengePrefix + challenge.ToUpperInvariant()];
        _current = 0;
        _shownFor = 0;
        Show();
    }

    public void OnUpdate(in FrameTime time)
    {
        _shownFor += time.Delta;
        if (_shownFor >= secondsPerLine)
        {
            _shownFor = 0;
            _current = (_current + 1) % _lines.Length;
        }
        Show();
    }

    private void Show()
    {
        if (line is null) return;
        var text = Progression.Timer.giftTimer <= 0 ? GiftLine : _lines[_current];
        if (!ReferenceEquals(line.Value, text)) line.Value = text;
    }

    // The first challenge of the chosen gun without all three stars.
    private string? NextChallenge()
    {
        for (var i = 0; i < ChallengeTable.Count; i++)
        {
            if (Services.Store.GetInt(StoredKeys.Challenge(MainMenu.gunNumber, i)) < 3) return ChallengeTable.Text(i);
        }
        return null;
    }
}
