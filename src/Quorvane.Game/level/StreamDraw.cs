namespace Quorvane.Game.Level;

/// <summary>
/// How a layer's template is drawn: a raw draw from <see cref="Min"/> to <see cref="MaxInclusive"/>, where a draw
/// below <see cref="ZeroBelow"/> means the common template 0.
/// </summary>
public readonly record struct StreamDraw(int Min, int MaxInclusive, int ZeroBelow)
{
    /// <summary>The opening stack: templates 0 to 15, 0 for eight of the 23 values.</summary>
    public static readonly StreamDraw Opening = new(-7, 15, 0);

    /// <summary>The draw of a stream layer under <paramref name="rule"/>.</summary>
    public static StreamDraw For(StreamRule rule) => rule switch
    {
        StreamRule.Fortieth => new(17, 20, int.MinValue),
        StreamRule.Fifteenth => new(8, 11, int.MinValue),
        StreamRule.Tenth => new(1, 7, 4),
        StreamRule.Fifth => new(10, 15, 12),
        _ => new(-3, 4, 0),
    };

    /// <summary>The template a raw draw stands for.</summary>
    public int Template(int raw) => raw < ZeroBelow ? 0 : raw;

    /// <summary>True when some raw draw stands for <paramref name="template"/>.</summary>
    public bool CanGive(int template) =>
        template == 0 ? Min < ZeroBelow || Min <= 0 && MaxInclusive >= 0 : template >= Math.Max(Min, ZeroBelow) && template <= MaxInclusive;
}
