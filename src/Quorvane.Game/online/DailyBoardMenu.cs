using System.Globalization;
using Quorvane.Engine.Content;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The daily board: today's best verified runs, each with a Watch button, and the player's own line (today's place and
/// best daily score). Its ten rows are copies of one row template, made when the screen first opens.
/// </summary>
public class DailyBoardMenu : Behaviour, IEnable, IRecyclable
{
    // The rows copied from the row template at the first opening go with the scene's put-back tree.
    public void ResetForReuse() => _rows.Clear();


    /// <summary>How many rows the board shows.</summary>
    public const int Rows = 10;

    /// <summary>The no-internet notice, shown instead of the board while offline.</summary>
    public Node? noInternet;

    /// <summary>Where the rows go.</summary>
    public Node? list;

    /// <summary>The row template (Place, Name, Score texts and a Watch button; a DailyRunRow on its root).</summary>
    public Node? row;

    /// <summary>The date and the time left.</summary>
    public Text? subtitle;

    /// <summary>The player's place-and-name text and best daily score text.</summary>
    public Text? playerName;
    public Text? playerScore;

    /// <summary>The space between two rows' tops, in canvas units.</summary>
    public float rowStep = 106;

    private readonly List<Node> _rows = [];

    public void OnEnable()
    {
        if (!Coroutines.isConnected)
        {
            noInternet?.SetActive(true);
            Node.SetActive(false);
            return;
        }
        if (_rows.Count == 0) BuildRows();
        var today = DailyClimb.Today;
        if (subtitle is not null) subtitle.Value = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " · " + DailyTexts.TimeLeft(DailyClimb.TimeLeft);
        ShowPlayer(today);
        StartCoroutine(Download(today), nameof(Download));
    }

    /// <summary>Downloads the day's best runs and fills the rows, then the day's board for the player's place; a failed
    /// answer leaves the rows as they were.</summary>
    public IEnumerator<Wait> Download(DateOnly day)
    {
        var request = Services.Web.Get(ServiceUrls.DailyTop(day));
        yield return Wait.Until(request);
        if (!request.Succeeded)
        {
            Services.Log.Info("Error downloading the daily board: " + request.Error);
            yield break;
        }
        Fill(DailyTopRow.Parse(request.Text));
        var place = DailyPlace.Download(Services.Web, day, DailyBest.For(Services.Store, day) is not null);
        while (place.MoveNext()) yield return place.Current;
        ShowPlayer(day);
    }

    /// <summary>Writes <paramref name="top"/> into the rows; rows past its end are hidden.</summary>
    public void Fill(IReadOnlyList<DailyTopRow> top)
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var node = _rows[i];
            node.SetActive(i < top.Count);
            if (i >= top.Count) continue;
            SetText(node, "Place", top[i].Place.ToString(CultureInfo.InvariantCulture));
            SetText(node, "Name", top[i].Name);
            SetText(node, "Score", top[i].Score.ToString(CultureInfo.InvariantCulture));
            if (node.GetComponent<DailyRunRow>() is { } run) run.runId = top[i].RunId;
        }
    }

    private void ShowPlayer(DateOnly today)
    {
        var place = DailyPlace.On(today);
        if (playerName is not null) playerName.Value = DailyPlace.Text(place) + " " + MainMenu.username;
        var best = DailyBest.For(Services.Store, today);
        if (playerScore is not null) playerScore.Value = best is null ? "-" : best.Result.Score.ToString(CultureInfo.InvariantCulture);
    }

    private void BuildRows()
    {
        if (row is null || list is null)
        {
            Services.Log.Error($"{Node}: the row template or the list is not set; the daily board shows no rows.");
            return;
        }
        for (var i = 0; i < Rows; i++)
        {
            var copy = Scene!.Instantiate(row, list);
            copy.Name = "Row" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (copy.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(0, -rowStep * i);
            if (copy.Find("Watch")?.GetComponent<Button>() is { } watch) watch.OnClick = [new MethodBinding(copy, nameof(DailyRunRow.Watch))];
            // Hidden until the download fills them; the empty notice under them shows meanwhile.
            copy.SetActive(false);
            _rows.Add(copy);
        }
    }

    private static void SetText(Node node, string child, string value)
    {
        if (node.Find(child)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
