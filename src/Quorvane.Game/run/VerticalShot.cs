using Quorvane.Engine.Animation;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>Celebrates a vertical shot with one of three banners, chosen at random.</summary>
public class VerticalShot : Behaviour, IStart, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    [ResetOnSceneLoad] public static Node? childs;

    internal static void ResetStatics(StaticsReset reset) => childs = null;

    public void OnStart() => childs = Node;

    public static void EnableAnimation()
    {
        if (!childs.Exists()) return;
        var i = childs.Scene!.Services.CosmeticRandom.Range(0, 3);
        childs.GetChild(i).GetComponent<Animator>()?.Play("VerticalShot");
    }
}
