/*
 * Fills a set of static fields with the settings record and the node templates that other run code
 * can read without a reference to this behaviour. Creating the behaviour loads them through the
 * scene's resource service, and ResetStatics empties them between scenes, so a read before
 * OnCreate finds defaults, empty arrays or null. NeededContent declares the same paths that
 * OnCreate loads; a template added to one belongs in the other, and its field in ResetStatics.
 */
using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>The content registry: loads the configuration record and every run-time template once per scene load.</summary>
/// <remarks>
/// It names what it loads (<see cref="NeededContent"/>), so a scene holding it is refused at load when any of it is
/// broken; a half-filled registry would play a run without layers, coins or a gun.
/// </remarks>
public class Data : Behaviour, ICreate, INeedsContent, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    public const string PropertiesPath = "Data/Data";
    public const string GunsGamePath = "Prefabs/Guns/Game";
    public const string GunsMenuPath = "Prefabs/Guns/Menu";
    public const string LayersPath = "Prefabs/Layers";
    public const string HighscoreLinePath = "Prefabs/UI/HighscoreLine";
    public const string ScoreLinesPath = "Prefabs/UI/ScoreLines";
    /// <summary>
    /// The trailing space is part of the asset name: Bullet appends the number in brackets directly
    /// after it, so trimming it would break all five bullet paths.
    /// </summary>
    public const string BulletsPath = "Prefabs/Bullets/BulletFly ";
    public const string BulletShellPath = "Prefabs/Bullets/Bullet Shell";
    public const string GhostPath = Replay.Ghosts.TemplatePath;

    /// <summary>
    /// The record and the arrays start non-null, so readers can loop or read settings without a
    /// null check, while the single templates are nullable and need one.
    /// </summary>
    [ResetOnSceneLoad] public static Dravel_Data properties = new();
    [ResetOnSceneLoad] public static Node[] layers = [];
    [ResetOnSceneLoad] public static Node? highscoreLine;
    [ResetOnSceneLoad] public static Node[] gunsGame = [];
    [ResetOnSceneLoad] public static Node[] gunsMenu = [];
    [ResetOnSceneLoad] public static Node? scoreLines;
    [ResetOnSceneLoad] public static Node? firstBullet;
    [ResetOnSceneLoad] public static Node? secondBullet;
    [ResetOnSceneLoad] public static Node? thirdBullet;
    [ResetOnSceneLoad] public static Node? bulletShell;
    [ResetOnSceneLoad] public static Node? laser;
    [ResetOnSceneLoad] public static Node? rocket;
    [ResetOnSceneLoad] public static Node? ghost;

    /// <summary>
    /// The level is ignored because everything here is loaded again with the next scene, so a scene
    /// load and a progress reset clear the same fields.
    /// </summary>
    internal static void ResetStatics(StaticsReset reset)
    {
        properties = new Dravel_Data();
        layers = [];
        highscoreLine = null;
        gunsGame = [];
        gunsMenu = [];
        scoreLines = null;
        firstBullet = null;
        secondBullet = null;
        thirdBullet = null;
        bulletShell = null;
        laser = null;
        rocket = null;
        ghost = null;
    }

    /// <inheritdoc />
    public IEnumerable<ContentNeed> NeededContent =>
    [
        new(PropertiesPath, typeof(Dravel_Data)),
        new(GunsGamePath, typeof(Node), Folder: true),
        new(GunsMenuPath, typeof(Node), Folder: true),
        new(LayersPath, typeof(Node), Folder: true),
        new(HighscoreLinePath, typeof(Node)),
        new(ScoreLinesPath, typeof(Node)),
        .. Enumerable.Range(1, 5).Select(i => new ContentNeed(Bullet(i), typeof(Node))),
        new(BulletShellPath, typeof(Node)),
        new(GhostPath, typeof(Node)),
    ];

    public void OnCreate()
    {
        var resources = Services.Resources;
        // A load that yields null leaves a default record, which keeps the field non-null; the
        // single templates below have no such fallback and stay null.
        properties = resources.Load<Dravel_Data>(PropertiesPath) ?? new Dravel_Data();
        // The folder's nodes are copied in the order LoadAll yields them, with no sorting here, so
        // an index into the array follows that order.
        gunsGame = [.. resources.LoadAll<Node>(GunsGamePath)];
        gunsMenu = [.. resources.LoadAll<Node>(GunsMenuPath)];
        layers = [.. resources.LoadAll<Node>(LayersPath)];
        highscoreLine = resources.Load<Node>(HighscoreLinePath);
        scoreLines = resources.Load<Node>(ScoreLinesPath);
        firstBullet = resources.Load<Node>(Bullet(1));
        secondBullet = resources.Load<Node>(Bullet(2));
        thirdBullet = resources.Load<Node>(Bullet(3));
        // Numbers 4 and 5 continue the bullet numbering although their fields are named
        // differently; NeededContent covers them through its range of 1 to 5.
        laser = resources.Load<Node>(Bullet(4));
        rocket = resources.Load<Node>(Bullet(5));
        bulletShell = resources.Load<Node>(BulletShellPath);
        ghost = resources.Load<Node>(GhostPath);
    }

    /// <summary>
    /// Bullet(4), for example, gives "Prefabs/Bullets/BulletFly (4)". NeededContent and OnCreate
    /// both build their paths here, so the declared and the loaded names agree.
    /// </summary>
    private static string Bullet(int number) => $"{BulletsPath}({number})";
}
