using Quorvane.Engine.Scene;

namespace Quorvane.App.Hosting;

/// <summary>The nodes of the game's scene that the autoplayer looks at and taps, found once per scene load.</summary>
internal sealed record AutoplayScreens(
    Node Play, Node NameEntry, Node NameInput, Node NameConfirm, Node DeathScreen, Node Continue, Node RewardScreen, Node Claim, Node Camera)
{
    private static readonly string[] Paths =
    [
        "MenuCanvas/Buttons/Play", "MenuCanvas/NameEntry", "MenuCanvas/NameEntry/Panel/Input", "MenuCanvas/NameEntry/Panel/Confirm",
        "Game Canvas/Death Screen", "Game Canvas/Death Screen/Panel/Continue", "Game Canvas/Reward Screen", "Game Canvas/Reward Screen/Panel/Claim",
        "Main Camera",
    ];

    /// <summary>True once the death or the reward screen is on show.</summary>
    public bool RunOver => DeathScreen.ActiveSelf || RewardScreen.ActiveSelf;

    /// <summary>The scene's nodes, or null with the path of the first one missing.</summary>
    public static AutoplayScreens? Find(GameScene scene, out string missing)
    {
        var nodes = new Node[Paths.Length];
        for (var i = 0; i < Paths.Length; i++)
        {
            if (scene.FindPath(Paths[i]) is not { } node)
            {
                missing = Paths[i];
                return null;
            }
            nodes[i] = node;
        }
        missing = "";
        return new AutoplayScreens(nodes[0], nodes[1], nodes[2], nodes[3], nodes[4], nodes[5], nodes[6], nodes[7], nodes[8]);
    }
}
