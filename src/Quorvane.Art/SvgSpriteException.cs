namespace Quorvane.Art;

/// <summary>An SVG sprite that cannot be read or drawn; the message names the sprite so the broken file can be found.</summary>
public sealed class SvgSpriteException : Exception
{
    /// <summary>Creates the error for the sprite called <paramref name="sourceName"/>.</summary>
    public SvgSpriteException(string sourceName, string reason, Exception? inner = null)
        : base($"Sprite '{sourceName}' cannot be drawn: {reason}", inner)
    {
        SourceName = sourceName;
        Reason = reason;
    }

    /// <summary>The file name (or other label) of the sprite that failed.</summary>
    public string SourceName { get; }

    /// <summary>What is wrong with it, without the sprite's name.</summary>
    public string Reason { get; }
}
