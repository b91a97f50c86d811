namespace Quorvane.Game.Online;

/// <summary>The seed of a day's daily climb: the same for every player on one UTC date, known offline too.</summary>
public static class DailySeed
{
    /// <summary>FNV-1a 32-bit of the ASCII "yyyy-MM-dd", masked to a non-negative int.</summary>
    public static int For(DateOnly day)
    {
        var text = day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash ^= (byte)c;
            hash *= 16777619u;
        }

        return (int)(hash & 0x7FFFFFFF);
    }
}
