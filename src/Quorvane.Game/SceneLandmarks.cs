/*
 * Resolves a fixed table of scene paths into nodes in one pass, so callers hold either a complete
 * set or null and the path that failed. Button then maps a RunButton to one of those nodes without
 * searching the scene again.
 */
using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Game;

/// <summary>The nodes of the game's scene that tell which screen shows and where its buttons are, found once per scene load.</summary>
internal sealed record SceneLandmarks(
    Node Play, Node NameEntry, Node NameInput, Node NameConfirm, Node DeathScreen, Node Continue, Node RewardScreen, Node Claim, Node Camera, Node MenuCanvas, Node Retry)
{
    /// <summary>
    /// The order must match the record's parameters, because Find passes nodes by index: entry 5
    /// becomes Continue and entry 10 Retry. A new path needs a parameter and an argument at the
    /// same position.
    /// </summary>
    [KeptAcrossScenes("a constant table of the scene's paths")]
    private static readonly string[] Paths =
    [
        "MenuCanvas/Buttons/Play", "MenuCanvas/NameEntry", "MenuCanvas/NameEntry/Panel/Input", "MenuCanvas/NameEntry/Panel/Confirm",
        "Game Canvas/Death Screen", "Game Canvas/Death Screen/Panel/Continue", "Game Canvas/Reward Screen", "Game Canvas/Reward Screen/Panel/Claim",
        "Main Camera", "MenuCanvas", "Game Canvas/Death Screen/Panel/Retry",
    ];

    /// <summary>The scene's nodes, or null with the path of the first one missing.</summary>
    public static SceneLandmarks? Find(GameScene scene, out string missing)
    {
        var nodes = new Node[Paths.Length];
        for (var i = 0; i < Paths.Length; i++)
        {
            if (scene.FindPath(Paths[i]) is not { } node)
            {
                // The search stops here, so later missing paths go unreported until this one
                // resolves.
                missing = Paths[i];
                return null;
            }
            nodes[i] = node;
        }
        missing = "";
        return new SceneLandmarks(nodes[0], nodes[1], nodes[2], nodes[3], nodes[4], nodes[5], nodes[6], nodes[7], nodes[8], nodes[9], nodes[10]);
    }

    /// <summary>
    /// A RunButton value without an arm throws, so a new button needs its own arm here.
    /// </summary>
    public Node Button(RunButton button) => button switch
    {
        RunButton.Play => Play,
        RunButton.NameInput => NameInput,
        RunButton.NameConfirm => NameConfirm,
        RunButton.Continue => Continue,
        RunButton.Claim => Claim,
        RunButton.Retry => Retry,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, null),
    };
}
