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
        // A window sliding over every start the rules can tell apart: counting in and out keeps a scene's start cheap.
        var most = 0;
        var count = 0;
        for (var a = 0; a < LayersSpawn.OpeningLayers + Period + window; a++)
        {
            if (DrawAt(a).CanGive(template)) count++;
            if (a >= window && DrawAt(a - window).CanGive(template)) count--;
            most = Math.Max(most, count);
        }
        return most;
    }

    /// <summary>How layer <paramref name="a"/> draws its template: the opening stack's draw, then its stream rule's.</summary>
    public static StreamDraw DrawAt(int a) => a < LayersSpawn.OpeningLayers ? StreamDraw.Opening : StreamDraw.For(LayersSpawn.RuleFor(a));
}
