using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Replay;

/// <summary>The one-line notice of a replay file that cannot be played, shown for a few seconds over whatever screen is up.</summary>
public class ReplayNotice : Behaviour, ICreate, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }


    /// <summary>The notice line; off until there is one.</summary>
    public Node? notice;

    /// <summary>The notice's text (a long one ends in "…").</summary>
    public Text? noticeText;

    /// <summary>Seconds a notice stays up.</summary>
    public const double Seconds = 5;

    /// <summary>The notice of the scene being played.</summary>
    [ResetOnSceneLoad] public static ReplayNotice? current;

    internal static void ResetStatics(StaticsReset reset) => current = null;

    public void OnCreate()
    {
        current = this;
        notice?.SetActive(false);
    }

    /// <summary>Shows <paramref name="line"/> for <see cref="Seconds"/>.</summary>
    public void Show(string line)
    {
        if (noticeText is not null) noticeText.Value = line;
        if (notice is null) return;
        notice.SetActive(true);
        // A newer notice gets its own seconds.
        StopCoroutine(nameof(Hide));
        StartCoroutine(Hide(), nameof(Hide));
    }

    /// <summary>Takes the notice away after <see cref="Seconds"/>.</summary>
    public IEnumerator<Wait> Hide()
    {
        yield return Wait.Seconds(Seconds);
        notice?.SetActive(false);
    }
}
