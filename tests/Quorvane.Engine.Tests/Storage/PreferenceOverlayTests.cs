/*
 * Checks PreferenceOverlay, a layer over another preference store that catches changes while it is
 * open and passes calls on while it is closed. Two classes run the shared store contract, one on a
 * closed overlay and one on an open one. The third applies a named change to an open overlay and
 * to a plain store with the same content, and expects both to read alike while the store beneath
 * stays as it was. Everything turns a store's visible content into one string for these
 * comparisons.
 */
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>A closed overlay is the store beneath, as every store must behave.</summary>
public sealed class ClosedPreferenceOverlayTests : PreferenceStoreContract
{
    private readonly MemoryPreferenceStore _inner = new();
    private readonly PreferenceOverlay _overlay;

    public ClosedPreferenceOverlayTests() => _overlay = new PreferenceOverlay(_inner);

    protected override IPreferenceStore Store => _overlay;

    // What reaches the store beneath is what the next launch reads.
    protected override IPreferenceStore Reopen() => _inner;
}

/// <summary>An open overlay behaves as a store to the scenes, until it closes.</summary>
public sealed class OpenPreferenceOverlayTests : PreferenceStoreContract
{
    private readonly PreferenceOverlay _overlay = new(new MemoryPreferenceStore());

    /// <summary>
    /// Opened before a contract test runs, so the whole contract is exercised on the layer and not
    /// on the store beneath.
    /// </summary>
    public OpenPreferenceOverlayTests() => _overlay.Open();

    protected override IPreferenceStore Store => _overlay;

    /// <summary>
    /// Writes never reach the store beneath, so only the overlay itself can show them again.
    /// </summary>
    protected override IPreferenceStore Reopen() => _overlay;
}

/// <summary>What is written into an open overlay never reaches the store beneath and is gone once it closes.</summary>
public sealed class PreferenceOverlayTests
{
    /// <summary>
    /// Holds one value of each type. The tests count on exactly these three keys and on GamesPlayed
    /// being absent.
    /// </summary>
    private static MemoryPreferenceStore Saved()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("HighScore", 120);
        store.SetFloat("GiftTimer", 900.5f);
        store.SetString("Username", "Ann");
        return store;
    }

    /// <summary>
    /// Each name needs a matching case in Change; a name without one would change nothing and fail
    /// the test's check for a difference.
    /// </summary>
    public static TheoryData<string> Changes => ["set int", "set float", "set string", "retype", "new key", "delete", "delete all"];

    private static void Change(IPreferenceStore store, string change)
    {
        switch (change)
        {
            case "set int": store.SetInt("HighScore", 999); break;
            case "set float": store.SetFloat("GiftTimer", 0f); break;
            case "set string": store.SetString("Username", "Bob"); break;
            case "retype": store.SetString("HighScore", "lots"); break;
            case "new key": store.SetInt("GamesPlayed", 1); break;
            case "delete": store.DeleteKey("Username"); break;
            case "delete all": store.DeleteAll(); break;
        }
    }

    /// <summary>
    /// HighScore is read both as int and as string, so that a change of its type shows. GamesPlayed
    /// is read with HasKey too, which tells a missing key from a stored 0.
    /// </summary>
    private static string Everything(IPreferenceStore s) =>
        $"{s.GetInt("HighScore")} {s.GetString("HighScore")} {s.GetFloat("GiftTimer")} {s.GetString("Username")} {s.HasKey("Username")} {s.GetInt("GamesPlayed")} {s.HasKey("GamesPlayed")}";

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_the_open_layer_is_seen_through_it_never_beneath_and_dropped_when_it_closes(string change)
    {
        var inner = Saved();
        var overlay = new PreferenceOverlay(inner);
        var before = Everything(inner);
        overlay.Open();

        Change(overlay, change);
        // A second store with the same start takes the same change directly and serves as the
        // expected result, so no outcome has to be spelled out per change.
        var direct = Saved();
        Change(direct, change);

        // Through the layer it reads as a plain store that took the change would.
        Assert.Equal(Everything(direct), Everything(overlay));
        Assert.NotEqual(before, Everything(overlay));
        Assert.Equal(before, Everything(inner));
        // The count would reveal a key added beneath that Everything does not read.
        Assert.Equal(3, inner.Count);
        overlay.Close();
        Assert.Equal(before, Everything(overlay));
        Assert.Equal(3, inner.Count);
    }

    [Fact]
    public void A_key_written_after_a_wipe_reads_alone_and_a_reopened_layer_starts_empty()
    {
        var overlay = new PreferenceOverlay(Saved());
        overlay.Open();
        overlay.DeleteAll();
        overlay.SetInt("GamesPlayed", 4);
        // HighScore and GiftTimer read 0 although the store beneath still has 120 and 900.5: the
        // wipe hides them, and only the key written after it is found.
        Assert.Equal("0  0  False 4 True", Everything(overlay));

        // Opened again without a Close in between: the new layer drops both the wipe and
        // GamesPlayed, so the saved values show through.
        overlay.Open();
        Assert.Equal("120  900.5 Ann True 0 False", Everything(overlay));
    }

    [Fact]
    public void Flushing_an_open_layer_asks_nothing_of_the_store_beneath_and_a_closed_one_passes_it_on()
    {
        var inner = new FlushCounter();
        var overlay = new PreferenceOverlay(inner);
        overlay.Open();
        overlay.Flush();
        // An open layer has nothing to save, so its flush must stop there.
        Assert.Equal(0, inner.Flushes);
        overlay.Close();
        overlay.Flush();
        Assert.Equal(1, inner.Flushes);
    }

    /// <summary>
    /// Passes each call on to a memory store except Flush, which it only counts, so a test can see
    /// whether a flush got through the overlay.
    /// </summary>
    private sealed class FlushCounter : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _store = new();

        public int Flushes { get; private set; }

        public int GetInt(string key) => _store.GetInt(key);

        public float GetFloat(string key) => _store.GetFloat(key);

        public string GetString(string key) => _store.GetString(key);

        public void SetInt(string key, int value) => _store.SetInt(key, value);

        public void SetFloat(string key, float value) => _store.SetFloat(key, value);

        public void SetString(string key, string value) => _store.SetString(key, value);

        public bool HasKey(string key) => _store.HasKey(key);

        public void DeleteKey(string key) => _store.DeleteKey(key);

        public void DeleteAll() => _store.DeleteAll();

        public void Flush() => Flushes++;
    }
}
