using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>The content registry: loads the configuration record and every run-time template once per scene load.</summary>
public class Data : Behaviour, ICreate
{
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
    }

    public void OnCreate()
    {
        var resources = Services.Resources;
        properties = resources.Load<Dravel_Data>("Data/Data") ?? new Dravel_Data();
        gunsGame = [.. resources.LoadAll<Node>("Prefabs/Guns/Game")];
        gunsMenu = [.. resources.LoadAll<Node>("Prefabs/Guns/Menu")];
        layers = [.. resources.LoadAll<Node>("Prefabs/Layers")];
        highscoreLine = resources.Load<Node>("Prefabs/UI/HighscoreLine");
        scoreLines = resources.Load<Node>("Prefabs/UI/ScoreLines");
        firstBullet = resources.Load<Node>("Prefabs/Bullets/BulletFly (1)");
        secondBullet = resources.Load<Node>("Prefabs/Bullets/BulletFly (2)");
        thirdBullet = resources.Load<Node>("Prefabs/Bullets/BulletFly (3)");
        laser = resources.Load<Node>("Prefabs/Bullets/BulletFly (4)");
        rocket = resources.Load<Node>("Prefabs/Bullets/BulletFly (5)");
        bulletShell = resources.Load<Node>("Prefabs/Bullets/Bullet Shell");
    }
}
