using Quorvane.Tests.Support;

namespace Quorvane.Game.Tests.Run;

/// <summary>
/// The game's tests set the game's class-wide values through the harness (GameState, RunLift) or the store, never by
/// hand: read from this assembly's compiled method bodies, every store to a static field of the game (or taking one's
/// address) comes from a unit test of that field's own owner, listed below with the reason it stays.
/// </summary>
public sealed class ClassWideWritesTests
{
    private const string Game = "Quorvane.Game";

    // (the test type that writes, the game type whose statics it writes, why it cannot go through the harness)
    private static readonly (string Writer, string Owner, string Why)[] Allowed =
    [
        ("GunTests", "Quorvane.Game.Run.Gun", "the gun's own tests: creation resets its shot state, and a pending booster survives it"),
        ("GunFixture", "Quorvane.Game.Run.Gun", "the gun's rig puts the gun's shot state back before each gun test"),
        ("GunFixture", "Quorvane.Game.Run.Ammo", "the gun's rig clears the gauge the gun's creation registers"),
        ("GunFixture", "Quorvane.Game.Run.CameraShake", "the gun's rig clears the shake the gun's shots find"),
        ("GunFixture", "Quorvane.Game.Run.ScreenGlow", "the gun's rig clears the glow the gun's shots find"),
        ("GunFixture", "Quorvane.Game.Run.VerticalShot", "the gun's rig clears the shot copies the gun's shots find"),
        ("GunColliderTests", "Quorvane.Game.Run.Gun", "the collider's tests stand up the gun's two copies without a gun, which would fire"),
        ("AmmoTests", "Quorvane.Game.Run.Ammo", "the gauge's own tests: the full load it counts down from"),
        ("WalletTests", "Quorvane.Game.Progression.Wallet", "the wallet's own tests: its first-launch counter from nothing"),
        ("AdBannerTests", "Quorvane.Game.Online.AdBanner", "the banner's own tests: its identifiers as the host's options set them"),
        ("LeaderboardRequestsTests", "Quorvane.Game.Run.Coroutines", "the requests' own tests: a table already downloaded that a bad answer keeps"),
        ("LayersSpawnTests", "Quorvane.Game.Level.LayersSpawn", "the layer stream's own tests: the layer count it draws the next layer for"),
    ];

    private static IReadOnlyList<string> Writes => GameReferences.StaticFieldWrites(typeof(ClassWideWritesTests).Assembly.Location, Game);

    [Fact]
    public void Every_write_to_a_game_static_in_the_tests_is_a_unit_test_of_its_owner()
    {
        List<string> outside = [.. Writes.Where(w => !Allowed.Any(a => IsAllowed(w, a)))];

        Assert.Empty(outside);
    }

    [Fact]
    public void Every_allowance_still_covers_a_write()
    {
        // An allowance no write needs any more is a door left open; the scan finding each one also shows it reads this assembly.
        var writes = Writes;
        List<string> unused = [.. Allowed.Where(a => !writes.Any(w => IsAllowed(w, a))).Select(a => $"{a.Writer} → {a.Owner}")];

        Assert.Empty(unused);
    }

    // A write reads "stsfld Owner.field in Writer.Method"; the owner is the field's type, the writer the outermost type of the method.
    private static bool IsAllowed(string write, (string Writer, string Owner, string Why) allowance)
    {
        var parts = write.Split(' ');
        var field = parts[1];
        var writer = parts[3][..parts[3].IndexOf('.', StringComparison.Ordinal)];
        return writer == allowance.Writer && field[..field.LastIndexOf('.')] == allowance.Owner;
    }
}
