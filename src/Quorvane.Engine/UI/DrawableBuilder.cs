/*
 * Combines a widget's placement, its graphic's settings and an inherited tint into one drawable in
 * screen pixels. Build sizes the rectangle in local units first, then maps its centre through the
 * screen matrix and scales its sides by that matrix's axis lengths. The result is an unrotated box
 * plus a separate angle, and the final switch adds the image or text fields.
 */
using System.Numerics;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

/// <summary>Turns a placed widget into screen-space draw data.</summary>
internal static class DrawableBuilder
{
    public static UiDrawable Build(in UiElement e, Graphic graphic, Color tint, InputField? focused)
    {
        var p = e.Placement;
        var m = p.ToScreen;
        // Offsets larger than the parent can make a size negative; clamping comes before min so
        // both agree on an empty rectangle.
        var size = Vector2.Max(p.Size, Vector2.Zero);
        var min = -p.Pivot * size;
        if (graphic is Image { PreserveAspect: true, Sprite: { Width: > 0, Height: > 0 } sprite })
        {
            var aspect = sprite.Width / sprite.Height;
            // The tighter side wins: a 2:1 sprite in 300 x 100 becomes 200 x 100, and a centred
            // pivot then moves min.X from -150 to -100.
            var fitted = size.X > size.Y * aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            // Keep the pivot where it was, as the rest of the rectangle maths does.
            min += (size - fitted) * p.Pivot;
            size = fitted;
        }
        var center = Vector2.Transform(min + size / 2, m);
        // Row lengths give pixels per unit on each local axis, whatever the rotation.
        var pixelsX = new Vector2(m.M11, m.M12).Length();
        var pixelsY = new Vector2(m.M21, m.M22).Length();
        var w = size.X * pixelsX;
        var h = size.Y * pixelsY;
        // The canvas is y up, so its counter-clockwise angle is what the eye sees as counter-clockwise too.
        var rotation = MathF.Atan2(p.ToCanvas.M12, p.ToCanvas.M11) * (180f / MathF.PI);
        // Atan2 yields -180 to 180, so -90 becomes 270.
        if (rotation < 0) rotation += 360f;
        var drawable = new UiDrawable
        {
            Node = e.Node,
            LayerSort = e.LayerSort,
            Rect = new UiRect(center.X - w / 2, center.Y - h / 2, w, h),
            Rotation = rotation,
            Color = Multiply(graphic.Color, tint),
            HasClip = e.HasClip,
            Clip = e.Clip,
        };
        // Radii and font sizes follow the vertical scale alone.
        return graphic switch
        {
            Image image => drawable with
            {
                Kind = UiDrawableKind.Image,
                Sprite = image.Sprite,
                CornerRadius = image.CornerRadius * pixelsY,
            },
            Text text => drawable with
            {
                Kind = UiDrawableKind.Text,
                Text = text.Value,
                FontSize = text.FontSize * pixelsY,
                Alignment = text.Alignment,
                Wrap = text.Wrap,
                Bold = text.Bold,
                Fit = text.Fit,
                // The rim fades with the letters.
                Outline = Multiply(text.Outline.WithAlpha(text.Outline.Af * graphic.Color.Af), tint),
                OutlineWidth = text.OutlineWidth * text.FontSize * pixelsY,
                ShowCaret = focused is not null && focused.TextComponent == text,
            },
            _ => drawable,
        };
    }

    private static Color Multiply(Color a, Color b) =>
        b == Color.White ? a : Color.FromFloats(a.Rf * b.Rf, a.Gf * b.Gf, a.Bf * b.Bf, a.Af * b.Af);
}
