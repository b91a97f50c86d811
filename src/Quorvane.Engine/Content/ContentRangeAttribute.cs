using System.Globalization;
using System.Numerics;

namespace Quorvane.Engine.Content;

/// <summary>
/// The numbers content may give a field or property (each axis of a vector); any other is refused when the file
/// loads, with the file and the field named. Code that sets the member while the game runs is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    /// <summary>The smallest number allowed (or, with <see cref="AboveMin"/>, the bound every number must exceed).</summary>
    public double Min { get; } = min;

    /// <summary>The largest number allowed.</summary>
    public double Max { get; } = max;

    /// <summary>True when <see cref="Min"/> itself is refused, as for a size that must be more than 0.</summary>
    public bool AboveMin { get; init; }

    /// <summary>What was expected when <paramref name="value"/> is out of range, or null when it is fine.</summary>
    internal string? Problem(object? value)
    {
        var fits = value switch
        {
            float f => Fits(f),
            double d => Fits(d),
            int i => Fits(i),
            Vector2 v => Fits(v.X) && Fits(v.Y),
            _ => true,
        };
        return fits ? null : Expected(value is Vector2 ? "numbers" : "a number");
    }

    private bool Fits(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    private string Expected(string what)
    {
        if (AboveMin) return Max == double.MaxValue ? $"expected {what} above {Show(Min)}" : $"expected {what} above {Show(Min)} and at most {Show(Max)}";
        return Max == double.MaxValue ? $"expected {what} of at least {Show(Min)}" : $"expected {what} from {Show(Min)} to {Show(Max)}";
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);
}
