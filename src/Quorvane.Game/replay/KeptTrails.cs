using System.Globalization;
using Quorvane.Engine.Storage;

namespace Quorvane.Game.Replay;

/// <summary>
/// The trails the save keeps beside the kept recordings: the best run's trail of each of the last few seeds played, as
/// base64 text in a few slots. A seed's trail is replaced only by a run on it that scores more; a new seed takes a free slot,
/// or else the slots in turn. A trail too long for the save (a climb of well over ten minutes) is not written; a slot
/// that does not read is dropped and taken again.
/// </summary>
public static class KeptTrails
{
    /// <summary>Seeds whose best trail the save keeps.</summary>
    public const int Slots = 4;

    /// <summary>The longest trail the save takes, in bytes (about fourteen minutes of climbing).</summary>
    public const int MaxSavedBytes = 128 * 1024;

    /// <summary>The key of the slot written next for a new seed.</summary>
    public const string NextSlotKey = "GhostTrailNext";

    /// <summary>The key of slot <paramref name="slot"/>.</summary>
    public static string SlotKey(int slot) => "GhostTrail" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best kept trail on <paramref name="seed"/>, or null when none is kept (or its slot does not read).</summary>
    public static GhostTrail? BestOn(IPreferenceStore store, int seed)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (SeedIn(store, slot) == seed && Read(store, slot) is { } trail && trail.Seed == seed) return trail;
        }
        return null;
    }

    /// <summary>Keeps <paramref name="trail"/> when its run is the best on its seed; true when it was written.</summary>
    public static bool Offer(IPreferenceStore store, GhostTrail trail)
    {
        var bytes = GhostTrailFormat.Write(trail);
        var text = bytes.Length <= MaxSavedBytes ? Convert.ToBase64String(bytes) : null;
        var free = -1;
        for (var slot = 0; slot < Slots; slot++)
        {
            var seed = SeedIn(store, slot);
            if (seed is null)
            {
                if (free < 0) free = slot;
                continue;
            }
            if (seed != trail.Seed) continue;
            // A slot whose whole trail does not read is free again, as a slot that does not start as a trail is.
            if (Read(store, slot) is { } kept && kept.Score >= trail.Score) return false;
            // Too long for the save: the slot keeps nothing rather than a weaker run that is no longer the best.
            store.SetString(SlotKey(slot), text ?? "");
            return text is not null;
        }
        // A trail too long for the save takes no slot from another seed.
        if (text is null) return false;
        if (free < 0)
        {
            free = Math.Clamp(store.GetInt(NextSlotKey), 0, Slots - 1);
            store.SetInt(NextSlotKey, (free + 1) % Slots);
        }
        store.SetString(SlotKey(free), text);
        return true;
    }

    /// <summary>The trail in a slot, or null when the slot is empty or does not read.</summary>
    public static GhostTrail? Read(IPreferenceStore store, int slot)
    {
        var text = store.GetString(SlotKey(slot));
        if (text.Length == 0 || text.Length > MaxSavedBytes * 4 / 3 + 4096) return null;
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var written)) return null;
        return GhostTrailFormat.TryRead(bytes.AsSpan(0, written), out var trail, out _) ? trail : null;
    }

    // The seed of a slot's trail from its first bytes alone: choosing a seed's slot reads one trail, not all of them.
    private static int? SeedIn(IPreferenceStore store, int slot)
    {
        var text = store.GetString(SlotKey(slot));
        var chars = Math.Min(text.Length, (GhostTrailFormat.SeedBytes + 2) / 3 * 4);
        Span<byte> head = stackalloc byte[GhostTrailFormat.SeedBytes + 3];
        if (chars == 0 || !Convert.TryFromBase64Chars(text.AsSpan(0, chars), head, out var written)) return null;
        return GhostTrailFormat.TryPeekSeed(head[..written], out var seed) ? seed : null;
    }
}
