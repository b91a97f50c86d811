using System.Globalization;

namespace Quorvane.Engine.UI;

/// <summary>
/// Whole numbers as text, each made once: counters on screen (the score, the ammunition, the coins) change every
/// few frames, and a new string for every change would be garbage for every climb.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;

    // Filled as numbers are first shown; a torn read between threads can only make a string twice.
    private static readonly string?[] Texts = new string?[Cached];

    /// <summary>The number in invariant decimal digits; for 0 to 9999 the same string object every time.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
