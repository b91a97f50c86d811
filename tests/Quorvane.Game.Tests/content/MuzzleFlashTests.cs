/*
 * Fires one shot with each of six gun numbers in a seeded world and compares the gun's two copies:
 * the right one must flash and move its picture, the left one must stay dark, and 0.2 seconds
 * later the flash's alpha and the picture's position must be back at rest.
 */
using Quorvane.Engine.Rendering;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The flash and the picture's jolt of a shot, on every shipped run gun.</summary>
[Collection("Game statics")]
public sealed class MuzzleFlashTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_shot_flashes_at_the_visible_copy_s_muzzle_jolts_its_picture_and_both_settle(int gunNumber)
    {
        var w = new World(seed: 4);
        var gun = w.StartRun(gunNumber);
        w.Seconds(0.3);
        var flash = gun.Find("Right/Shot/Muzzle/Flash")!.GetComponent<MuzzleFlash>()!;
        var hidden = gun.Find("Left/Shot/Muzzle/Flash")!.GetComponent<MuzzleFlash>()!;
        var picture = gun.Find("Right/Shot/Sprite")!;
        // Read before the shot, as the later checks need it both for the jolt's direction and for
        // the exact return.
        var home = picture.LocalPosition;
        Assert.False(flash.Showing);

        // Fire is held for one frame and released before the checks, so the settling time runs
        // without it.
        w.Driver.HoldFire(true);
        w.Frame();
        w.Driver.HoldFire(false);

        Assert.True(flash.Showing, "no flash at the shot");
        Assert.True(flash.Node.GetComponent<SpriteRenderer>()!.Color.A > 150);
        Assert.False(hidden.Showing, "the copy out of view flashed");
        Assert.True(picture.LocalPosition.Y > home.Y, "the picture did not jolt back");

        w.Seconds(0.2);
        Assert.False(flash.Showing);
        Assert.Equal(0, flash.Node.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal(home, picture.LocalPosition);
        Assert.Empty(w.Problems);
    }
}
