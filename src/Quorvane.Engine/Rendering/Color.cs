using System.Globalization;

namespace Quorvane.Engine.Rendering;

/// <summary>An RGBA colour of bytes; widgets apply it as floats (byte / 255).</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static Color White => new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static Color Black => new(0, 0, 0);

    /// <summary>The game's gold, (255, 215, 0).</summary>
    public static Color Gold => new(255, 215, 0);

    /// <summary>Fully transparent.</summary>
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>A colour from floats in [0, 1] (clamped).</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Red as a float.</summary>
    public float Rf => R / 255f;

    /// <summary>Green as a float.</summary>
    public float Gf => G / 255f;

    /// <summary>Blue as a float.</summary>
    public float Bf => B / 255f;

    /// <summary>Alpha as a float.</summary>
    public float Af => A / 255f;

    /// <summary>The same colour with another alpha in [0, 1].</summary>
    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Blends towards another colour by t in [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => FromFloats(
        a.Rf + (b.Rf - a.Rf) * t, a.Gf + (b.Gf - a.Gf) * t, a.Bf + (b.Bf - a.Bf) * t, a.Af + (b.Af - a.Af) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        color = text.Length == 7
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
