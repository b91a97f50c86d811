using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;

namespace Quorvane.Game.Progression;

/// <summary>The achievements screen: shows each award's pending or earned icon and writes an award's progress into its detail when tapped.</summary>
/// <remarks>
/// Nothing is stored here: the awards follow from the best score and the lifetime counters, read when the screen
/// first starts in the scene (the icons) and again at every tap (the progress text). Every row of
/// <see cref="AwardTable"/> serves both, so an icon and its text never disagree about a threshold.
/// The icons themselves are copies of <see cref="awardTemplate"/>, one pair per row, and the detail cards copies of
/// <see cref="detailTemplate"/>, one per row, made when the screen first opens: most scenes never open it, so a scene
/// load does not pay for them.
/// </remarks>
public class AchievementsMenu : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The player of "FadeIn" and "FadeOut".</summary>
    public Animator? fade;

    /// <summary>The thirty award details, award n at child n − 1; child 2 of each carries the progress text.</summary>
    public Node? awards;

    /// <summary>The award icons: for award n, child 2n − 1 is the pending icon and child 2n the earned icon; child 0 is not used.</summary>
    public Node? awardList;

    /// <summary>The award's two looks ("Pending" and "Earned"), copied into <see cref="awardList"/> for every award; without it the list is used as authored.</summary>
    public Node? awardTemplate;

    /// <summary>The award's detail card, copied into <see cref="awards"/> for every award; without it the details are used as authored.</summary>
    public Node? detailTemplate;

    /// <summary>The earned medal by the award's rank in its group: bronze, silver, gold.</summary>
    public Sprite?[] medals = [];

    /// <summary>The glyph on an earned medal, by the award's group.</summary>
    public AwardGlyph[] glyphs = [];

    /// <summary>Where award 1's icon sits in the list.</summary>
    public Vector2 firstIcon;

    /// <summary>The step from one rank to the next (x) and from one group to the next (y).</summary>
    public Vector2 iconPitch;

    public void OnStart()
    {
        BuildCards();
        BuildIcons();
        foreach (var row in AwardTable.Rows) EnableAward(row.Number, ValueOf(row), row.Threshold);
    }

    /// <summary>Shows award <paramref name="award"/>'s earned icon when the value has reached the threshold, else its pending icon.</summary>
    public void EnableAward(int award, int score, int highscore)
    {
        var index = score < highscore ? 2 * award - 1 : 2 * award;
        if (awardList is null || index < 0 || index >= awardList.ChildCount)
        {
            Services.Log.Error($"{Node}: award {award} has no icon at child {index} of the icon list ({awardList?.ChildCount ?? 0} children).");
            return;
        }
        awardList.GetChild(index).SetActive(true);
    }

    /// <summary>The mark before an earned award's progress.</summary>
    public const string DoneMark = "\u2713 ";

    /// <summary>
    /// Writes "value/threshold" into the detail at index <paramref name="award"/> (award number − 1); an earned award
    /// shows "✓ threshold/threshold", as a counter far past its threshold reads as unfinished arithmetic.
    /// </summary>
    public void Award(int award, int score, int highscore)
    {
        if (awards is null || award < 0 || award >= awards.ChildCount
            || awards.GetChild(award) is not { ChildCount: > 2 } detail
            || detail.GetChild(2).GetComponent<Text>() is not { } text)
        {
            Services.Log.Error($"{Node}: the award detail {award} has no progress text at its child 2.");
            return;
        }
        var goal = highscore.ToString(CultureInfo.InvariantCulture);
        text.Value = score >= highscore ? DoneMark + goal + "/" + goal : score.ToString(CultureInfo.InvariantCulture) + "/" + goal;
    }

    public void Award01() => ShowProgress(1);
    public void Award02() => ShowProgress(2);
    public void Award03() => ShowProgress(3);
    public void Award04() => ShowProgress(4);
    public void Award05() => ShowProgress(5);
    public void Award06() => ShowProgress(6);
    public void Award07() => ShowProgress(7);
    public void Award08() => ShowProgress(8);
    public void Award09() => ShowProgress(9);
    public void Award10() => ShowProgress(10);
    public void Award11() => ShowProgress(11);
    public void Award12() => ShowProgress(12);
    public void Award13() => ShowProgress(13);
    public void Award14() => ShowProgress(14);
    public void Award15() => ShowProgress(15);
    public void Award16() => ShowProgress(16);
    public void Award17() => ShowProgress(17);
    public void Award18() => ShowProgress(18);
    public void Award19() => ShowProgress(19);
    public void Award20() => ShowProgress(20);
    public void Award21() => ShowProgress(21);
    public void Award22() => ShowProgress(22);
    public void Award23() => ShowProgress(23);
    public void Award24() => ShowProgress(24);
    public void Award25() => ShowProgress(25);
    public void Award26() => ShowProgress(26);
    public void Award27() => ShowProgress(27);
    public void Award28() => ShowProgress(28);
    public void Award29() => ShowProgress(29);
    public void Award30() => ShowProgress(30);

    /// <summary>The clip a shown detail card pops with, on its own player, as the overlay fades in.</summary>
    public const string CardPop = "CardPop";

    /// <summary>Plays "FadeIn" on <see cref="fade"/>, and <see cref="CardPop"/> on the detail card on show.</summary>
    public void FadeIn()
    {
        fade?.Play("FadeIn");
        ShownCard()?.GetComponent<Animator>()?.Play(CardPop);
    }

    /// <summary>Plays "FadeOut" on <see cref="fade"/>.</summary>
    public void FadeOut() => fade?.Play("FadeOut");

    private void BuildCards()
    {
        if (detailTemplate is null) return;
        if (awards is null)
        {
            Services.Log.Error($"{Node}: the details (awards) are not set; no award cards are made.");
            return;
        }
        AwardCards.Build(detailTemplate, awards);
    }

    private void BuildIcons()
    {
        if (awardTemplate is null) return;
        if (awardList is null || awards is null)
        {
            Services.Log.Error($"{Node}: the icon list (awardList) or the details (awards) are not set; no award icons are made.");
            return;
        }
        if (!AwardIcons.Build(awardTemplate, awardList, Node, awards, new AwardIcons.Grid(firstIcon, iconPitch), medals, glyphs))
        {
            Services.Log.Error($"{Node}: the award template {awardTemplate.Name} lacks its \"{AwardIcons.PendingPart}\" or \"{AwardIcons.EarnedPart}\" look; no award icons are made.");
        }
    }

    private Node? ShownCard()
    {
        if (awards is null) return null;
        var cards = Math.Min(AwardTable.Count, awards.ChildCount);
        for (var i = 0; i < cards; i++)
        {
            if (awards.GetChild(i).ActiveSelf) return awards.GetChild(i);
        }
        return null;
    }

    private void ShowProgress(int number)
    {
        var row = AwardTable.Row(number);
        Award(row.Detail, ValueOf(row), row.Threshold);
    }

    // The best score is the one in memory (loaded at the scene's start, raised at a death); counters are read afresh.
    private int ValueOf(AwardRow row) => row.StoredKey is null ? Score.highScore : Services.Store.GetInt(row.StoredKey);
}
