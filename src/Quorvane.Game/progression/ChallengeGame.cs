using Quorvane.Engine.Animation;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The small window a challenge run shows when a goal is reached: the challenge's text and its stars, for three seconds.</summary>
/// <remarks>
/// Layout: child 0 carries the text, children 1, 2 and 3 the three star images; the node's animation player holds
/// "ChallengeGameFadeIn" and "ChallengeGameFadeOut". The node is inactive as authored; the star keeping switches it on
/// and it switches itself off again, 3.27 seconds later.
/// </remarks>
public class ChallengeGame : Behaviour, IEnable, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>The colour of a lit star.</summary>
    public Color gold;

    /// <summary>Seconds from coming on to reading the stored level, so it shows a star stored in the same moment.</summary>
    public const double ReadDelay = 0.1;

    /// <summary>Seconds the window stays up once it has faded in.</summary>
    public const double ShowTime = 3;

    /// <summary>Seconds the fade-out takes before the window switches itself off.</summary>
    public const double FadeOutTime = 0.17;

    public void OnEnable()
    {
        gold = Color.Gold;
        StartCoroutine(ShowStars(), nameof(ShowStars));
    }

    /// <summary>Fills the window from the selected challenge, fades it in, keeps it up and takes it away.</summary>
    public IEnumerator<Wait> ShowStars()
    {
        yield return Wait.Seconds(ReadDelay);
        if (ChallengeTable.Text(Challenges.challengeNumber) is { } text && Node.ChildCount > 0
            && Node.GetChild(0).GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
        var level = Services.Store.GetInt(StoredKeys.Challenge(Challenges.gunNumber, Challenges.challengeNumber));
        // Stars are not darkened first: an earlier showing in this run never held more stars than now.
        ChallengeStars.Show(Node, firstChild: 1, level, gold, darkenFirst: false);
        var player = Node.GetComponent<Animator>();
        player?.Play("ChallengeGameFadeIn");
        yield return Wait.Seconds(ShowTime);
        player?.Play("ChallengeGameFadeOut");
        yield return Wait.Seconds(FadeOutTime);
        Node.SetActive(false);
    }
}
