/*
 * Holds the bounds of a recipe number, tests values against them and words them for errors. Max is
 * always allowed, Min only when MinExclusive is false: Positive(1) accepts 1 and refuses 0.
 */
using System.Globalization;

namespace Quorvane.Engine.Audio;

/// <summary>The values a recipe number may take, described in words for error messages.</summary>
internal readonly record struct NumberRange(double Min, double Max, bool MinExclusive = false)
{
    public static NumberRange Positive(double max) => new(0, max, MinExclusive: true);

    public bool Contains(double value) => (MinExclusive ? value > Min : value >= Min) && value <= Max;

    public override string ToString() => MinExclusive
        ? $"above {Format(Min)} and at most {Format(Max)}"
        : $"from {Format(Min)} to {Format(Max)}";

    public static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
