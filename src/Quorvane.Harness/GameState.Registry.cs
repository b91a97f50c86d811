using Quorvane.Engine.Scene;
using Quorvane.Game.Run;

namespace Quorvane.Harness;

/// <summary>What the game's registry holds, for a behaviour tested without a registry node to load it.</summary>
/// <remarks>A world of nodes made in code can hand the registry its templates instead (<see cref="NodeResources"/>),
/// which loads them as it loads the shipped ones.</remarks>
public static partial class GameState
{
    /// <summary>The game's data record, as the registry loads it from "Data/Data".</summary>
    public static void SetGameData(Dravel_Data data) => Data.properties = data;

    /// <summary>The layer templates the layer stream copies, as the registry loads them.</summary>
    public static void SetLayers(Node[] layers) => Data.layers = layers;

    /// <summary>The best-score line's template, as the registry loads it.</summary>
    public static void SetHighscoreLine(Node line) => Data.highscoreLine = line;

    /// <summary>The first gun's bullet and the shell it throws, as the registry loads them.</summary>
    public static void SetShotTemplates(Node bullet, Node shell)
    {
        Data.firstBullet = bullet;
        Data.bulletShell = shell;
    }
}
