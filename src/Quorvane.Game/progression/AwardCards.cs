using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Progression;

/// <summary>Makes the achievements screen's detail cards from the card template and the award table.</summary>
/// <remarks>Award n's card lands at child n − 1 of the detail list, ahead of what the list already holds (its close
/// control); every card stays off, for the overlay to show one.</remarks>
public static class AwardCards
{
    public const string TitleChild = "Title";
    public const string GoalChild = "Goal";

    /// <summary>Copies the card into <paramref name="details"/> once per award and writes the award's title and goal on it.</summary>
    public static void Build(Node template, Node details)
    {
        var scene = details.Scene!;
        foreach (var row in AwardTable.Rows)
        {
            var card = scene.Instantiate(template, details);
            card.SetSiblingIndex(row.Detail);
            card.Name = NameOf(row);
            card.SetActive(false);
            if (card.Find(TitleChild)?.GetComponent<Text>() is { } title) title.Value = row.Title;
            if (card.Find(GoalChild)?.GetComponent<Text>() is { } goal) goal.Value = row.Goal;
        }
    }

    /// <summary>The name of award n's card: "Award07".</summary>
    public static string NameOf(AwardRow row) => $"Award{row.Number:00}";
}
