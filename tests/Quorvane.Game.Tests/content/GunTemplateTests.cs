/*
 * Checks the shipped gun templates for the child order, tags, links and components that other code
 * finds by position or name. Each gun has a run template and a menu template, paired by their
 * index in two loaded lists. A run gun holds two copies of itself, each with a shot node whose
 * first two children mark the muzzle and the ejection port; a menu gun has the shot node directly
 * below it. ShotClip() hides that difference, and the sprite manifest supplies the points where
 * the markers must sit.
 */
using System.Numerics;
using Quorvane.Art;
using Quorvane.Engine.Animation;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Platform;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Level;
using Quorvane.Game.Menus;
using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped guns against the layout the run and the carousel rely on.</summary>
public sealed class GunTemplateTests
{
    private static readonly SpriteManifest Manifest = SpriteManifest.Load(Path.Combine(GameContent.Root, "Sprites", "sprites.json"));

    private static IReadOnlyList<Node> RunGuns => World.Content.LoadAll<Node>("Prefabs/Guns/Game");

    private static IReadOnlyList<Node> MenuGuns => World.Content.LoadAll<Node>("Prefabs/Guns/Menu");

    /// <summary>
    /// Makes one case per run gun found, so a newly shipped gun is covered without a change here.
    /// </summary>
    public static TheoryData<int> GunNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < RunGuns.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_at_least_six_guns_with_a_run_and_a_menu_template_each_and_the_first_is_free()
    {
        Assert.True(RunGuns.Count >= 6, $"{RunGuns.Count} run guns");
        // Equal counts are what lets the other tests use one index for both lists.
        Assert.Equal(RunGuns.Count, MenuGuns.Count);
        var prices = MenuGuns.Select(m => m.GetComponent<GunUI>()!.price).ToArray();
        Assert.Equal(0, prices[0]);
        Assert.All(prices.Skip(1), p => Assert.True(p >= 1, $"price {p}: every gun but the starter is for sale"));
        // The carousel runs from cheap to dear.
        Assert.Equal(prices.Order(), prices);
    }

    [Fact]
    public void Every_gun_has_its_own_power_spin_recoil_and_load()
    {
        var guns = RunGuns.Select(g => g.GetComponent<Gun>()!).ToArray();
        // The distinct count equals the number of guns only when no two share the value.
        Assert.Equal(guns.Length, guns.Select(g => g.gunPower).Distinct().Count());
        Assert.Equal(guns.Length, guns.Select(g => g.rotationSpeed).Distinct().Count());
        Assert.Equal(guns.Length, guns.Select(g => g.recoilTime).Distinct().Count());
        Assert.Equal(guns.Length, guns.Select(g => g.fullAmmo).Distinct().Count());
        Assert.All(guns, g => Assert.True(g.gunPower > 0 && g.rotationSpeed > 0 && g.recoilTime > 0 && g.fullAmmo > 0, $"{g.Node}"));
    }

    [Fact]
    public void Between_them_the_guns_fire_every_kind_of_projectile_and_the_registry_has_each_one()
    {
        var fired = RunGuns.SelectMany(g => ShotClip(g).Events.Select(e => e.Method)).ToHashSet();
        // The guns must fire at least these six between them; further event methods are allowed.
        Assert.Superset(new HashSet<string> { "BulletSpawn", "SecondBulletSpawn", "ThirdBulletSpawn", "LaserSpawn", "RocketSpawn", "BulletShellSpawn" }, fired);
        for (var n = 1; n <= 5; n++)
        {
            var projectile = World.Content.Load<Node>($"Prefabs/Bullets/BulletFly ({n})");
            Assert.NotNull(projectile);
            // The template's root has exactly one child, and that child carries both the flight
            // script and the animation.
            var flier = Assert.Single(projectile.Children);
            Assert.NotNull(flier.GetComponent<BulletFly>());
            var player = flier.GetComponent<Animator>()!;
            Assert.True(player.PlayOnStart, $"projectile {n} must fly as soon as it exists");
            // The removal event must sit exactly at the end of the first clip, so that the
            // projectile lasts for the whole flight and then goes.
            Assert.Contains(player.Clips[0].Events, e => e.Method == nameof(BulletFly.BulletDestroy) && e.Time == player.Clips[0].Length);
        }
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void A_run_gun_is_stored_off_with_two_copies_5_64_apart_and_only_the_first_copy_marks_the_muzzle(int number)
    {
        var gun = RunGuns[number];
        Assert.False(gun.ActiveSelf);
        Assert.Equal("Gun", gun.Tag);
        Assert.NotEmpty(gun.GetComponent<AudioSource>()!.Sound);
        // The order of the children matters: child 0 stands at x = 0 and child 1 one wrap distance
        // to its left.
        var (right, left) = (gun.GetChild(0), gun.GetChild(1));
        Assert.Equal(0f, right.LocalPosition.X);
        Assert.Equal(-GunCollider.WrapDistance, left.LocalPosition.X, 4);
        // The two copies must point at each other, so the link is checked in both directions.
        Assert.Equal(left, right.GetComponent<GunCollider>()!.clonePos);
        Assert.Equal(right, left.GetComponent<GunCollider>()!.clonePos);
        // Runs the same checks with the roles swapped; the only difference expected is that the
        // first copy's markers are on and the second's are off.
        foreach (var (copy, other, markersOn) in new[] { (right, left, true), (left, right, false) })
        {
            var body = copy.GetComponent<Rigidbody2D>()!;
            Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
            Assert.Equal(RigidbodyType2D.Dynamic, other.GetComponent<Rigidbody2D>()!.BodyType);
            Assert.Equal("empty_click", copy.GetComponent<AudioSource>()!.Sound);
            var shot = copy.GetChild(0);
            Assert.NotNull(shot.GetComponent<SpawnBullet>());
            Assert.False(shot.GetComponent<Animator>()!.PlayOnStart);
            // Single also fails if a copy has no hitbox child or more than one.
            var hitbox = copy.Children.Single(c => c.Tag == "GunUI");
            Assert.NotNull(hitbox.GetComponent<BoxCollider2D>());
            for (var m = 0; m < 2; m++)
            {
                var marker = shot.GetChild(m);
                Assert.Equal(m == 0 ? "BulletPlace" : "BulletShellPlace", marker.Tag);
                Assert.Equal(markersOn, marker.ActiveSelf);
                var place = marker.GetComponent<BulletPlace>()!;
                Assert.False(place.menu);
                // Each marker links to the marker of the same index in the other copy, muzzle to
                // muzzle and shell to shell.
                Assert.Equal(other.GetChild(0).GetChild(m), place.bulletPlace);
                Assert.Equal(2, marker.GetComponent<CircleCollider2D>()!.Layer);
            }
        }
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void Both_copies_have_the_same_body_and_the_markers_sit_on_the_sprites_muzzle_and_ejection_port(int number)
    {
        var gun = RunGuns[number];
        var (right, left) = (gun.GetChild(0).GetComponent<Rigidbody2D>()!, gun.GetChild(1).GetComponent<Rigidbody2D>()!);
        // Compared as tuples, so a difference in mass, inertia or either damping fails the test.
        Assert.Equal((right.Mass, right.Inertia, right.LinearDamping, right.AngularDamping), (left.Mass, left.Inertia, left.LinearDamping, left.AngularDamping));
        foreach (var copy in gun.Children)
        {
            var shot = copy.GetChild(0);
            // Exactly one child of the shot node may carry a sprite renderer; none or two would
            // make Single throw.
            var sprite = shot.Children.Select(c => c.GetComponent<SpriteRenderer>()).Single(r => r is not null)!;
            // The manifest's keys leave out the folder, so the "Sprites/" prefix is cut from the
            // sprite's name first.
            var info = Manifest.Sprites[sprite.Sprite!.Name["Sprites/".Length..]];
            AssertAt(info.Muzzle!.Value, shot.GetChild(0));
            AssertAt(info.Ejection!.Value, shot.GetChild(1));
            // Projectiles fly along the marker's -y, which is out of the muzzle (the muzzle points down the sprite).
            Assert.Equal(0f, shot.GetChild(0).LocalRotation);
        }
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void A_menu_gun_pairs_with_its_run_gun_name_sprite_and_shot_and_keeps_its_markers_off(int number)
    {
        var menu = MenuGuns[number];
        var run = RunGuns[number];
        var display = GunUI.DisplayName(menu.Name);
        // Shows that DisplayName removed exactly the fixed prefix length and nothing else.
        Assert.Equal(GunUI.NamePrefixLength, menu.Name.Length - display.Length);
        // Takes what follows the first space of the run gun's name, so "A B C" gives "B C"; the
        // menu name may go on after that.
        Assert.StartsWith(run.Name.Split(" ", 2)[1], display, StringComparison.Ordinal);
        var runSprite = run.GetChild(0).GetChild(0).Children.Select(c => c.GetComponent<SpriteRenderer>()).Single(r => r is not null)!.Sprite;
        Assert.Equal(runSprite, menu.GetComponent<GunUI>()!.gunSprite);
        var player = menu.GetComponent<Animator>()!;
        foreach (var clip in new[] { "Shrink", "Grow", "FullyShrink", "Zembrik" }) Assert.Contains(player.Clips, c => c.Name == clip);
        Assert.Equal(run.GetComponent<AudioSource>()!.Sound, menu.GetComponent<AudioSource>()!.Sound);
        Assert.NotNull(menu.GetComponent<PressArea>());
        Assert.NotNull(menu.GetComponent<UiTrigger>());
        var shot = menu.GetChild(0);
        // Both templates must share one clip instance, so equal copies would not pass.
        Assert.Same(ShotClip(run), ShotClip(menu));
        Assert.NotNull(shot.GetComponent<SpawnBullet>());
        for (var m = 0; m < 2; m++)
        {
            // Both markers are off here, unlike those on the first copy of a run gun.
            Assert.False(shot.GetChild(m).ActiveSelf);
            Assert.True(shot.GetChild(m).GetComponent<BulletPlace>()!.menu);
        }
    }

    /// <summary>
    /// Finds the default clip of the shot's player. A Gun component marks a run gun, where the shot
    /// lies one level deeper, below the first copy; a menu entry has it as child 0.
    /// </summary>
    private static AnimationClip ShotClip(Node gunOrEntry)
    {
        var shot = gunOrEntry.GetComponent<Gun>() is null ? gunOrEntry.GetChild(0) : gunOrEntry.GetChild(0).GetChild(0);
        var player = shot.GetComponent<Animator>()!;
        return player.Clips.Single(c => c.Name == player.DefaultClip);
    }

    /// <summary>
    /// Compares to three decimals, in the marker's local space, as the manifest's points are
    /// relative to the sprite.
    /// </summary>
    private static void AssertAt(Vector2 expected, Node marker)
    {
        Assert.Equal(expected.X, marker.LocalPosition.X, 3);
        Assert.Equal(expected.Y, marker.LocalPosition.Y, 3);
    }
}
