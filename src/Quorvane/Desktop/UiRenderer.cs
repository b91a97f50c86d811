using System.Numerics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>Draws the scene's UI canvases over the world from the UI's draw list: sprites (nine-piece where the art is made for it), fills, texts and the caret, clipped by their masks.</summary>
internal sealed class UiRenderer(SpriteTextures textures, TextDrawer text, IReadOnlyDictionary<string, float> slices)
{
    private const float CaretBlinkSeconds = 0.5f;
    private readonly List<UiDrawable> _drawables = [];

    /// <summary>Widgets drawn by the last <see cref="Draw"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Draws the UI into the view shifted by <paramref name="offset"/>; <paramref name="worldPixelsPerUnit"/> sizes
    /// the borders of nine-piece sprites, so a panel's rim is as thick as the same art in the world.
    /// </summary>
    public void Draw(GameScene scene, Viewport view, Vector2 offset, float worldPixelsPerUnit, double now, Scissor scissor)
    {
        Collect(scene);
        DrawLayers(int.MinValue, int.MaxValue, view, offset, worldPixelsPerUnit, now, scissor);
    }

    /// <summary>Reads the frame's drawables from the scene's UI, for <see cref="DrawLayers"/>.</summary>
    public void Collect(GameScene scene)
    {
        Drawn = 0;
        _drawables.Clear();
        scene.FindSystem<UiSystem>()?.CollectDrawables(_drawables);
    }

    /// <summary>Draws the collected drawables on canvases of sort order <paramref name="fromSort"/> to <paramref name="toSort"/>, so the world can be drawn between layers.</summary>
    public void DrawLayers(int fromSort, int toSort, Viewport view, Vector2 offset, float worldPixelsPerUnit, double now, Scissor scissor)
    {
        if (view.IsEmpty) return;
        var origin = new Vector2(view.X, view.Y) + offset;
        var viewRect = new UiRect(view.X, view.Y, view.Width, view.Height);
        foreach (var d in _drawables)
        {
            if (d.LayerSort < fromSort || d.LayerSort > toSort) continue;
            var rect = new UiRect(d.Rect.X + origin.X, d.Rect.Y + origin.Y, d.Rect.Width, d.Rect.Height);
            var clip = d.HasClip ? new UiRect(d.Clip.X + origin.X, d.Clip.Y + origin.Y, d.Clip.Width, d.Clip.Height).Intersect(viewRect) : viewRect;
            if (clip.Width <= 0 || clip.Height <= 0 || d.Color.A == 0 && !d.ShowCaret) continue;
            scissor.Set(clip);
            Drawn++;
            if (d.Kind == UiDrawableKind.Text) DrawText(d, rect, now);
            else DrawImage(d, rect, worldPixelsPerUnit);
        }
    }

    private void DrawImage(in UiDrawable d, UiRect rect, float worldPpu)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = WorldRenderer.ToRaylib(d.Color);
        var centre = rect.Center;
        var dest = new Rectangle(centre.X, centre.Y, rect.Width, rect.Height);
        var pivot = new Vector2(rect.Width / 2, rect.Height / 2);
        if (d.Sprite is not { Width: > 0, Height: > 0 } sprite)
        {
            if (d.CornerRadius > 0 && d.Rotation == 0)
            {
                var roundness = Math.Clamp(2f * d.CornerRadius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
                Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, 12, color);
            }
            else
            {
                Raylib.DrawRectanglePro(dest, pivot, -d.Rotation, color);
            }
            return;
        }

        if (slices.TryGetValue(sprite.SourceFile, out var border) && worldPpu > 0)
        {
            // Nine pieces: the corners keep the art's size at the world's scale, the edges and middle stretch.
            if (textures.TryGet(sprite, worldPpu, out var sliced))
            {
                var px = (int)MathF.Round(border * sliced.Width / sprite.Width);
                var info = new NPatchInfo { Source = new Rectangle(0, 0, sliced.Width, sliced.Height), Left = px, Top = px, Right = px, Bottom = px, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(sliced, info, dest, pivot, -d.Rotation, color);
                return;
            }
        }
        else if (textures.TryGet(sprite, MathF.Max(rect.Width / sprite.Width, rect.Height / sprite.Height), out var texture))
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, pivot, -d.Rotation, color);
            return;
        }
        Raylib.DrawRectanglePro(dest, pivot, -d.Rotation, new Color(255, 0, 255, 160));
    }

    private void DrawText(in UiDrawable d, UiRect rect, double now)
    {
        var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var end = text.Draw(d.Text ?? "", box, d.FontSize, d.Bold, d.Wrap, d.Alignment.Horizontal(), d.Alignment.FromTop(), WorldRenderer.ToRaylib(d.Color),
            new TextStyle(d.Fit, WorldRenderer.ToRaylib(d.Outline), d.OutlineWidth));
        if (!d.ShowCaret || (long)(now / CaretBlinkSeconds) % 2 == 1) return;
        var caretColor = WorldRenderer.ToRaylib(d.Color.WithAlpha(1f));
        var width = MathF.Max(2f, d.FontSize * 0.08f);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(end.X + 2f), end.Y, width, d.FontSize), caretColor);
    }
}
