using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

/// <summary>Small recipes for the tests, written as authors write them.</summary>
internal static class Recipes
{
    /// <summary>A recipe of <paramref name="duration"/> seconds around the given layer objects.</summary>
    public static string Json(double duration, params string[] layers) =>
        $$"""{ "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "layers": [ {{string.Join(", ", layers)}} ] }""";

    public static short[] Render(double duration, params string[] layers) =>
        Synthesizer.Render(SoundRecipe.Parse(Json(duration, layers)));
}
