using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Progression;

/// <summary>Colours a row of three star images for a stored star level: lit stars gold, unlit stars opaque black.</summary>
public static class ChallengeStars
{
    /// <summary>The colour of an unlit star.</summary>
    public static readonly Color Unlit = Color.Black;

    /// <summary>The highest star level.</summary>
    public const int MaxLevel = 3;

    /// <summary>How many stars a stored level lights: the level itself from 1 to 3, none for any other number.</summary>
    public static int LitCount(int level) => level is >= 1 and <= MaxLevel ? level : 0;

    /// <summary>Lights the first stars of the three children from <paramref name="firstChild"/> on; with <paramref name="darkenFirst"/> the others turn black, otherwise they keep their colour.</summary>
    public static void Show(Node? row, int firstChild, int level, Color gold, bool darkenFirst)
    {
        if (row is null) return;
        var lit = LitCount(level);
        for (var star = 0; star < MaxLevel; star++)
        {
            var index = firstChild + star;
            if (index >= row.ChildCount || row.GetChild(index).GetComponent<Image>() is not { } image) continue;
            if (star < lit) image.Color = gold;
            else if (darkenFirst) image.Color = Unlit;
        }
    }
}
