namespace Quorvane.Game.Online;

/// <summary>The daily climb's seed: the same for every player on one UTC day, and a pure function of the date.</summary>
public static class DailySeed
{
    /// <summary>FNV-1a 32 of the date's ASCII "yyyy-MM-dd", made non-negative; never a runtime hash, which differs per process.</summary>
    public static int For(DateOnly date)
    {
        Span<char> text = stackalloc char[10];
        date.TryFormat(text, out _, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ (byte)c) * 16777619u;
        return (int)(hash & 0x7FFF_FFFF);
    }
}
