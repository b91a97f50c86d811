using System.Globalization;

namespace Quorvane.Verification;

/// <summary>
/// What re-simulating an uploaded recording gave: the replayed run (its score, pickups, death step, pose checksum and the
/// recording's seed), or the reason it was refused. Plain values, so it crosses from a verifier's load context as text.
/// </summary>
public sealed record ReplayVerdict(string? Refusal, int Seed, int Score, int Coins, int Refills, int Boosters, long DeathStep, ulong PoseChecksum)
{
    /// <summary>True when the recording replayed to exactly its own result.</summary>
    public bool Replayed => Refusal is null;

    /// <summary>A refusal, with a reason that reads after "refused ".</summary>
    public static ReplayVerdict Refused(string reason) => new(reason, 0, 0, 0, 0, 0, 0, 0);

    /// <summary>One line: "ok seed score coins refills boosters death-step poses" or "refused reason".</summary>
    public string ToLine() => Refusal is { } why
        ? "refused " + why
        : string.Create(CultureInfo.InvariantCulture, $"ok {Seed} {Score} {Coins} {Refills} {Boosters} {DeathStep} {PoseChecksum:x16}");

    /// <summary>Reads <see cref="ToLine"/>'s text.</summary>
    public static ReplayVerdict Parse(string line)
    {
        if (line.StartsWith("refused ", StringComparison.Ordinal)) return Refused(line["refused ".Length..]);
        var f = line.Split(' ');
        if (f.Length != 8 || f[0] != "ok") throw new FormatException($"Not a verdict line: {line}");
        var i = CultureInfo.InvariantCulture;
        return new ReplayVerdict(null, int.Parse(f[1], i), int.Parse(f[2], i), int.Parse(f[3], i), int.Parse(f[4], i), int.Parse(f[5], i),
            long.Parse(f[6], i), ulong.Parse(f[7], NumberStyles.HexNumber, i));
    }
}
