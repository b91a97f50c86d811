using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Progression;

/// <summary>Fills a gun entry's challenges panel with one copy of the challenge item per row of the challenge table.</summary>
/// <remarks>The item of challenge index i lands at sibling index i, which is how <see cref="Challenges"/> knows its challenge.</remarks>
public static class ChallengeItems
{
    public const string NumberChild = "Number";

    /// <summary>Copies the item into <paramref name="panel"/> for every challenge; a press selects the item's gun, then the challenge on <paramref name="screen"/>, and opens the window.</summary>
    public static void Build(Node item, Node panel, Node screen)
    {
        var scene = screen.Scene!;
        for (var index = 0; index < ChallengeTable.Count; index++)
        {
            var number = ChallengeTable.Number(index);
            var copy = scene.Instantiate(item, panel);
            copy.Name = NameOf(index);
            if (copy.Find(NumberChild)?.GetComponent<Text>() is { } label) label.Value = number;
            if (copy.GetComponent<Button>() is { } button)
            {
                button.OnClick =
                [
                    new MethodBinding(copy, nameof(Challenges.setNumber)),
                    new MethodBinding(screen, "Award" + number),
                    new MethodBinding(screen, nameof(ChallengeMenu.FadeIn)),
                ];
            }
        }
    }

    /// <summary>The item's name: "Challenge1" for challenge index 0.</summary>
    public static string NameOf(int index) => "Challenge" + ChallengeTable.Number(index);
}
