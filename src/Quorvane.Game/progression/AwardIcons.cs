using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Progression;

/// <summary>Makes the achievements screen's icons from the award template and the award table.</summary>
/// <remarks>
/// Award n's pending copy lands at child 2n − 1 of the icon list and its earned copy at child 2n, after whatever the
/// list already holds at child 0; both stay off, for the menu to show one.
/// </remarks>
public static class AwardIcons
{
    public const string PendingPart = "Pending";
    public const string EarnedPart = "Earned";
    public const string MedalChild = "Medal";
    public const string GlyphChild = "Glyph";
    public const string GoalChild = "Goal";

    /// <summary>The grid: where award 1 sits, and the step to the next rank (x) and the next group (y).</summary>
    public readonly record struct Grid(Vector2 First, Vector2 Pitch)
    {
        public Vector2 PlaceOf(AwardRow row) => First + new Vector2(row.Rank * Pitch.X, row.Group * Pitch.Y);
    }

    /// <summary>Copies both looks of every award into <paramref name="list"/>; a tap on either calls the award's handler on <paramref name="screen"/>, shows its detail in <paramref name="details"/> and fades the overlay in.</summary>
    /// <returns>False, with nothing built, when the template lacks one of its two looks.</returns>
    public static bool Build(Node template, Node list, Node screen, Node details, Grid grid, IReadOnlyList<Sprite?> medals, IReadOnlyList<AwardGlyph> glyphs)
    {
        if (template.Find(PendingPart) is not { } pending || template.Find(EarnedPart) is not { } earned) return false;
        var scene = screen.Scene!;
        foreach (var row in AwardTable.Rows)
        {
            var place = grid.PlaceOf(row);
            var goal = row.Threshold.ToString(CultureInfo.InvariantCulture);
            Fill(scene.Instantiate(pending, list), row, PendingPart, place, goal, screen, details);
            var icon = Fill(scene.Instantiate(earned, list), row, EarnedPart, place, goal, screen, details);
            if (icon.Find(MedalChild)?.GetComponent<Image>() is { } medal && row.Rank < medals.Count) medal.Sprite = medals[row.Rank];
            if (icon.Find(GlyphChild)?.GetComponent<Image>() is { } glyph && row.Group < glyphs.Count)
            {
                glyph.Sprite = glyphs[row.Group].Sprite;
                glyph.Color = glyphs[row.Group].Color;
            }
        }
        return true;
    }

    /// <summary>The name of award n's icon in one look: "Award07 Pending".</summary>
    public static string NameOf(AwardRow row, string look) => $"Award{row.Number:00} {look}";

    private static Node Fill(Node icon, AwardRow row, string look, Vector2 place, string goal, Node screen, Node details)
    {
        icon.Name = NameOf(row, look);
        icon.LocalPosition = new Vector3(place, icon.LocalPosition.Z);
        if (icon.Find(GoalChild)?.GetComponent<Text>() is { } label) label.Value = goal;
        if (icon.GetComponent<Button>() is { } button)
        {
            button.OnClick =
            [
                new MethodBinding(screen, $"Award{row.Number:00}"),
                new MethodBinding(details, nameof(AwardDetails.Show), row.Detail.ToString(CultureInfo.InvariantCulture)),
                new MethodBinding(screen, nameof(AchievementsMenu.FadeIn)),
            ];
        }
        return icon;
    }
}
