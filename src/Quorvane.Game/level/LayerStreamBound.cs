namespace Quorvane.Game.Level;

/// <summary>
/// The most copies of one layer template a run can hold at once, from the stream's rules: the most slots of any
/// <see cref="MostAlive"/> consecutive layers that can draw it. Copies made up front to that count keep the
/// recycled-copy pools from reaching new peaks in later runs.
/// </summary>
public static class LayerStreamBound
{
    /// <summary>
    /// The most layers alive at once. The spawner's bar rides 7.2 above the view's centre and meets a layer (one unit
    /// tall, 1.5 apart) when the layer's centre is 7.75 above; the stack then reaches five layers over the met one. A
    /// layer goes once it has passed out below the bottom trigger (8 below the centre, one unit tall), its centre 9
    /// below, and the trigger's end arrives a step later: eleven layers under the met one, and one more for that step.
    /// </summary>
    public const int MostAlive = 18;

    // The rules repeat every 120 layers (the least common multiple of 40, 15, 10 and 5).
    private const int Period = 120;

    /// <summary>The most slots of <paramref name="window"/> consecutive layers that can draw <paramref name="template"/>.</summary>
    public static int MostAtOnce(int template, int window = MostAlive)
    {
        if (template < 0) return 0;
        Span<int> most = stackalloc int[template + 1];
        Span<int> count = stackalloc int[template + 1];
        MostAtOnce(most, count, window);
        return most[template];
    }

    /// <summary>
    /// Fills <paramref name="most"/> with the bound of every template below its length, in one pass (a scene's start
    /// asks for all of them); <paramref name="count"/> is room of the same length for the pass.
    /// </summary>
    public static void MostAtOnce(Span<int> most, Span<int> count, int window = MostAlive)
    {
        most.Clear();
        count.Clear();
        // A window sliding over every start the rules can tell apart, counting each layer in and out.
        for (var a = 0; a < LayersSpawn.OpeningLayers + Period + window; a++)
        {
            Tally(DrawAt(a), count, 1);
            if (a >= window) Tally(DrawAt(a - window), count, -1);
            for (var t = 0; t < most.Length; t++) most[t] = Math.Max(most[t], count[t]);
        }
    }

    private static void Tally(StreamDraw draw, Span<int> count, int by)
    {
        for (var t = Math.Max(0, draw.Min); t <= Math.Min(draw.MaxInclusive, count.Length - 1); t++)
        {
            if (draw.CanGive(t)) count[t] += by;
        }
        // Template 0 also stands for the draws below the fallback line.
        if (count.Length > 0 && draw.Min > 0 && draw.CanGive(0)) count[0] += by;
    }

    /// <summary>How layer <paramref name="a"/> draws its template: the opening stack's draw, then its stream rule's.</summary>
    public static StreamDraw DrawAt(int a) => a < LayersSpawn.OpeningLayers ? StreamDraw.Opening : StreamDraw.For(LayersSpawn.RuleFor(a));
}
