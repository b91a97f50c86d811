using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Level;
using Quorvane.Game.Tests.Level.Support;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped scene's side walls and view box against a gun that drifts out at the sides: it wraps round and shoots from the copy in view.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WrapTests
{
    public WrapTests() => GameStatics.Reset();

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_gun_drifting_out_of_either_side_comes_back_in_at_the_other_and_some_copy_is_always_in_view(float direction)
    {
        var (w, gun) = FloatingGun();
        var crossed = 0;
        var lastInView = VisibleCopy(w, gun);
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            Drift(w, gun, 2.5f * direction);
            var inView = VisibleCopy(w, gun);
            Assert.NotNull(inView);
            if (inView != lastInView) crossed++;
            lastInView = inView;
            Assert.Equal(GunCollider.WrapDistance, MathF.Abs(gun.GetChild(0).Position.X - gun.GetChild(1).Position.X), 2);
            Assert.Single(gun.Children, c => c.GetChild(0).GetChild(0).ActiveSelf);
        }
        // 20 units of travel: the gun crosses the view's width more than three times.
        Assert.True(crossed >= 3, $"the copy in view changed {crossed} times");
        Assert.Empty(w.Problems);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_gun_that_turns_back_just_after_its_muzzle_left_the_view_shoots_from_the_copy_in_view_again(float direction)
    {
        var (w, gun) = FloatingGun();
        for (var turn = 0; turn < 3; turn++)
        {
            var armed = Armed(gun);
            // Slowly and without a spin, so the marker taking over is as far out as it can be at the moment it does.
            Assert.True(w.Driver.RunUntil(() => Drift(w, gun, 0.5f * direction, spin: 0) && Armed(gun) != armed, 60 * 30), "the muzzle never handed over");
            // Straight back the way it came, for long enough to be well inside the view again.
            for (var frame = 0; frame < 45; frame++) Drift(w, gun, -2.5f * direction, spin: 0);
            var muzzle = Armed(gun).GetChild(0).GetChild(0);
            Assert.True(MathF.Abs(muzzle.Position.X - w.Camera.Position.X) < 3.4f, $"turn {turn}: {muzzle} at x {muzzle.Position.X} holds the muzzle");
        }
        Assert.Empty(w.Problems);
    }

    // A started run whose gun floats without gravity, spinning slowly.
    private static (World World, Node Gun) FloatingGun()
    {
        var w = new World();
        var gun = w.StartRun(0);
        w.Frames(3);
        foreach (var copy in gun.Children) copy.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        return (w, gun);
    }

    // One frame of sideways drift; true, so it can sit in a RunUntil condition.
    private static bool Drift(World w, Node gun, float speed, float spin = 200)
    {
        foreach (var copy in gun.Children)
        {
            var body = copy.GetComponent<Rigidbody2D>()!;
            body.Velocity = new Vector2(speed, 0);
            body.AngularVelocity = spin;
        }
        w.Frame();
        return true;
    }

    private static Node Armed(Node gun) => gun.Children.Single(c => c.GetChild(0).GetChild(0).ActiveSelf);

    private static Node? VisibleCopy(World w, Node gun) =>
        gun.Children.FirstOrDefault(c => MathF.Abs(c.Position.X - w.Camera.Position.X) <= GunCollider.WrapDistance / 2 + 0.01f);
}
