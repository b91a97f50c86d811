using Quorvane.Engine.Scene;

namespace Quorvane.Game.Run;

/// <summary>The content registry: loads the configuration record and every run-time template once per scene load.</summary>
public class Data : Behaviour, ICreate
{
    public static Dravel_Data properties = new();
    public static Node[] layers = [];
    public static Node? highscoreLine;
    public static Node[] gunsGame = [];
    public static Node[] gunsMenu = [];
    public static Node? scoreLines;
    public static Node? firstBullet;
    public static Node? secondBullet;
    public static Node? thirdBullet;
    public static Node? bulletShell;
    public static Node? laser;
    public static Node? rocket;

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
