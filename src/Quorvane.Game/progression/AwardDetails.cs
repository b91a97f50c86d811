using Quorvane.Engine.Scene;

namespace Quorvane.Game.Progression;

/// <summary>The award detail overlay: a tap on an award shows that award's detail node alone (the overlay's "FadeOut" clip hides it again).</summary>
/// <remarks>Its node is the achievements screen's list of details; children past the thirtieth (the close control) stay as they are.</remarks>
public class AwardDetails : Behaviour, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>Shows the overlay with the detail at <paramref name="index"/> (award number − 1) and hides every other detail.</summary>
    public void Show(int index)
    {
        var details = Math.Min(AwardTable.Count, Node.ChildCount);
        if ((uint)index >= (uint)details)
        {
            Services.Log.Error($"{Node}: there is no award detail {index} ({details} details).");
            return;
        }
        for (var i = 0; i < details; i++) Node.GetChild(i).SetActive(i == index);
        Node.SetActive(true);
    }
}
