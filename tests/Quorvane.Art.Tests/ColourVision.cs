namespace Quorvane.Art.Tests;

/// <summary>
/// How a colour looks with a colour-vision deficiency, and how far apart two colours look: the full-severity
/// simulation matrices of Machado, Oliveira and Fernandes (2009), applied in linear sRGB, and the CIE76 distance in CIELAB.
/// </summary>
public static class ColourVision
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    private static readonly double[,] Protan = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Deutan = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Tritan = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    /// <summary>The CIELAB colour a viewer with <paramref name="vision"/> sees for an sRGB colour.</summary>
    public static (double L, double A, double B) Seen(Rgba8 colour, Vision vision)
    {
        double[] linear = [Linear(colour.R), Linear(colour.G), Linear(colour.B)];
        var m = vision switch { Vision.Protanopia => Protan, Vision.Deuteranopia => Deutan, Vision.Tritanopia => Tritan, _ => null };
        if (m is not null)
        {
            var simulated = new double[3];
            for (var i = 0; i < 3; i++) simulated[i] = Math.Clamp(m[i, 0] * linear[0] + m[i, 1] * linear[1] + m[i, 2] * linear[2], 0, 1);
            linear = simulated;
        }
        return Lab(linear[0], linear[1], linear[2]);
    }

    /// <summary>The CIE76 distance of two colours as a viewer with <paramref name="vision"/> sees them; about 2.3 is just noticeable.</summary>
    public static double Distance(Rgba8 a, Rgba8 b, Vision vision)
    {
        var (l1, a1, b1) = Seen(a, vision);
        var (l2, a2, b2) = Seen(b, vision);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double, double, double) Lab(double r, double g, double b)
    {
        // sRGB (D65) to XYZ, then to CIELAB with the D65 white.
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        var (fx, fy, fz) = (F(x), F(y), F(z));
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
