using System.Globalization;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>The leaderboard screen: the first ten entries of the downloaded table and the player's own row.</summary>
public class LeaderboardMenu : Behaviour, IEnable, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public Node? noInternet;
    public Node? leaderboard;
    public Node? mainPlayerScore;
    public int i;

    public void OnEnable()
    {
        if (!Coroutines.isConnected)
        {
            noInternet?.SetActive(true);
            Node.SetActive(false);
            return;
        }
        // Before the first download finishes there is no table yet: the rows stay as authored.
        var table = Coroutines.highscoresList ?? [];
        if (leaderboard is not null)
        {
            for (i = 0; i < 10 && i < table.Length && i < leaderboard.ChildCount; i++)
            {
                var row = leaderboard.GetChild(i);
                SetText(row, 2, table[i].username);
                SetText(row, 3, table[i].score.ToString(CultureInfo.InvariantCulture));
            }
            if (Coroutines.highscoresList is not null)
            {
                for (var r = table.Length; r < 10 && r < leaderboard.ChildCount; r++) leaderboard.GetChild(r).SetActive(false);
            }
        }
        if (mainPlayerScore is not null)
        {
            // With no table yet there is no place to show.
            var place = Coroutines.highscoresList is null ? "-" : Coroutines.playerPlace.ToString(CultureInfo.InvariantCulture);
            SetText(mainPlayerScore, 0, place + "." + MainMenu.username);
            SetText(mainPlayerScore, 1, Score.highScore.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(Node row, int child, string value)
    {
        if (child < row.ChildCount && row.GetChild(child).GetComponent<Text>() is { } text) text.Value = value;
    }
}
