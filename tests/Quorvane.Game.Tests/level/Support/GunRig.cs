using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;

namespace Quorvane.Game.Tests.Level.Support;

/// <summary>A run gun as the level sees it: a gun node with two copies side by side, each with a body, a "GunUI" trigger child and a GunCollider pointing at the other copy.</summary>
public sealed class GunRig
{
    public GunRig(GameScene scene, Vector2 firstCopy, float gravityScale = 0f)
    {
        Gun = scene.Add(new Node("Gun") { Tag = "Gun" });
        First = AddCopy("Copy 0", firstCopy, gravityScale);
        Second = AddCopy("Copy 1", firstCopy + new Vector2(GunCollider.WrapDistance, 0), gravityScale);
        First.GetComponent<GunCollider>()!.clonePos = Second;
        Second.GetComponent<GunCollider>()!.clonePos = First;
    }

    public Node Gun { get; }

    public Node First { get; }

    public Node Second { get; }

    public Rigidbody2D FirstBody => First.GetComponent<Rigidbody2D>()!;

    public Rigidbody2D SecondBody => Second.GetComponent<Rigidbody2D>()!;

    public GunCollider FirstCollider => First.GetComponent<GunCollider>()!;

    /// <summary>The "GunUI" collider of the first copy, as a pickup sees it.</summary>
    public Collider2D FirstTrigger => First.GetChild(0).GetComponent<Collider2D>()!;

    private Node AddCopy(string name, Vector2 at, float gravityScale)
    {
        var copy = Gun.Child(name);
        copy.LocalPosition = new Vector3(at, 0);
        var body = copy.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        copy.AddComponent<GunCollider>();
        var trigger = copy.Child("Collider", "GunUI");
        trigger.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        return copy;
    }
}
