using SkiaSharp;

namespace Quorvane.Art;

/// <summary>
/// Lays many sprites out on one image at a common world scale, so the art can be judged side by side.
/// A sprite that fails to draw gets a magenta cross in its cell and is listed in the result.
/// </summary>
public static class ContactSheet
{
    private const int LabelHeight = 22;
    private const int Padding = 10;

    /// <summary>
    /// Renders <paramref name="entries"/> in rows of <paramref name="columns"/> square cells of
    /// <paramref name="cellPixels"/>, each sprite at <paramref name="pixelsPerUnit"/> or smaller if it would not fit,
    /// on <paramref name="background"/>; names are printed when a font file is given and can be read.
    /// </summary>
    public static ContactSheetResult Render(
        IReadOnlyList<SheetEntry> entries,
        int columns,
        int cellPixels,
        float pixelsPerUnit,
        Rgba8 background,
        string? labelFontPath = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellPixels, 2 * Padding + LabelHeight + 8);
        int rows = Math.Max(1, (entries.Count + columns - 1) / columns);
        int width = columns * cellPixels;
        int height = rows * cellPixels;
        var failures = new List<SvgSpriteException>();

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using SKTypeface? typeface = labelFontPath is not null && File.Exists(labelFontPath)
            ? SKTypeface.FromFile(labelFontPath)
            : null;
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(background.R, background.G, background.B, background.A));
            using var gridPaint = new SKPaint { Color = new SKColor(0, 0, 0, 40), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            for (int i = 0; i < entries.Count; i++)
            {
                var cell = SKRect.Create((i % columns) * cellPixels, (i / columns) * cellPixels, cellPixels, cellPixels);
                canvas.DrawRect(cell, gridPaint);
                DrawEntry(canvas, entries[i], cell, pixelsPerUnit, failures);
                if (typeface is not null)
                {
                    DrawLabel(canvas, typeface, entries[i].Name, cell, background);
                }
            }

            canvas.Flush();
        }

        using var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(straight);
        return new ContactSheetResult(new RgbaImage(width, height, straight.GetPixelSpan().ToArray()), failures);
    }

    private static void DrawEntry(
        SKCanvas canvas, SheetEntry entry, SKRect cell, float pixelsPerUnit, List<SvgSpriteException> failures)
    {
        float room = cell.Width - (2 * Padding);
        float roomHeight = cell.Height - (2 * Padding) - LabelHeight;
        float scale = Math.Min(pixelsPerUnit, Math.Min(room / entry.WorldWidth, roomHeight / entry.WorldHeight));
        float w = entry.WorldWidth * scale;
        float h = entry.WorldHeight * scale;
        var target = SKRect.Create(cell.MidX - (w / 2), cell.Top + Padding + ((roomHeight - h) / 2), w, h);
        try
        {
            using var svg = SvgPicture.Load(entry.SvgText, entry.Name);
            svg.DrawInto(canvas, target);
        }
        catch (SvgSpriteException e)
        {
            failures.Add(e);
            using var cross = new SKPaint { Color = SKColors.Magenta, StrokeWidth = 6, IsAntialias = true };
            canvas.DrawLine(target.Left, target.Top, target.Right, target.Bottom, cross);
            canvas.DrawLine(target.Right, target.Top, target.Left, target.Bottom, cross);
        }
    }

    private static void DrawLabel(SKCanvas canvas, SKTypeface typeface, string text, SKRect cell, Rgba8 background)
    {
        bool darkBackground = (background.R * 299) + (background.G * 587) + (background.B * 114) < 128_000;
        using var font = new SKFont(typeface, 15);
        using var paint = new SKPaint
        {
            Color = darkBackground ? new SKColor(230, 234, 245) : new SKColor(31, 27, 58),
            IsAntialias = true,
        };
        canvas.DrawText(text, cell.MidX, cell.Bottom - 8, SKTextAlign.Center, font, paint);
    }
}
