using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;

namespace Quorvane.Game.Menus;

/// <summary>A line under the menu's title, shown only in a session whose progress the store cannot save, saying why.</summary>
/// <remarks>It sits on a node with a <see cref="Text"/>, active as authored; it hides the node when the store saves.</remarks>
public class SaveNotice : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public void OnStart()
    {
        var text = Message(Services.Store.Problem);
        if (text is null || Node.GetComponent<Text>() is not { } label)
        {
            Node.SetActive(false);
            return;
        }

        label.Value = text;
    }

    /// <summary>What the player reads for each reason; null when progress is saved.</summary>
    public static string? Message(SaveProblem problem) => problem switch
    {
        SaveProblem.None => null,
        SaveProblem.AlreadyRunning => "Quorvane is already running: progress here will not be saved",
        SaveProblem.ReadOnly => "The save folder is read-only: progress will not be saved",
        SaveProblem.DiskFull => "The disk is full: progress will not be saved",
        _ => "Progress will not be saved this session",
    };
}
