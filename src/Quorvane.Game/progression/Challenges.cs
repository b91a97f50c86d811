using System.Globalization;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>One challenge button of the challenge list: shows its stored stars and, when pressed, selects its gun.</summary>
/// <remarks>
/// The item's sibling index is its challenge index and its grandparent (the gun holder) is named with the gun number,
/// so the item knows its challenge from where the list put it. Children 1, 2 and 3 carry the three star images.
/// </remarks>
public class Challenges : Behaviour, IStart
{
    /// <summary>The gun of the selected challenge; kept across scene loads.</summary>
    [ClearedByProgressReset("the selection stays across scene loads, for the challenge screen's next visit")]
    public static int gunNumber;

    /// <summary>The index 0..5 of the selected challenge; kept across scene loads.</summary>
    [ClearedByProgressReset("the selection stays across scene loads, for the challenge screen's next visit")]
    public static int challengeNumber;

    /// <summary>The colour of a lit star.</summary>
    [ResetOnSceneLoad] public static Color gold;

    internal static void ResetStatics(StaticsReset reset)
    {
        gold = default;
        if (reset < StaticsReset.Progress) return;
        gunNumber = 0;
        challengeNumber = 0;
    }

    public void OnStart()
    {
        gold = Color.Gold;
        var level = TryGunNumber(out var gun) ? Services.Store.GetInt(StoredKeys.Challenge(gun, Node.SiblingIndex)) : 0;
        ChallengeStars.Show(Node, firstChild: 1, level, gold, darkenFirst: true);
    }

    /// <summary>The button handler: the gun holder's name becomes the selected gun.</summary>
    public void setNumber()
    {
        if (TryGunNumber(out var gun)) gunNumber = gun;
    }

    private bool TryGunNumber(out int gun)
    {
        gun = 0;
        var holder = Node.Parent?.Parent;
        if (holder is not null && int.TryParse(holder.Name, NumberStyles.None, CultureInfo.InvariantCulture, out gun)) return true;
        Services.Log.Error($"{Node}: the gun holder above it is named \"{holder?.Name}\", not a gun number; the item has no gun.");
        return false;
    }
}
