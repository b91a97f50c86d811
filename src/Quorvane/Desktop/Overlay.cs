using Quorvane.Engine.Ads;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>What the window draws over the game itself: the stand-in test banner (ad test mode only) and, when the scene could not be loaded, the reason.</summary>
internal sealed class Overlay(TextDrawer text)
{
    // A standard banner is 320 × 50; on the desktop it spans the view's width at that shape.
    private const float BannerAspect = 50f / 320f;

    /// <summary>Draws a labelled test banner when the ad stand-in shows one in the ad test mode; otherwise the game's announcements fill the slot.</summary>
    public void DrawBanner(IAdService ads, bool testMode, Viewport view)
    {
        if (!testMode || ads is not TestAdService { ShownBanner: { } banner } || view.IsEmpty) return;
        var height = MathF.Round(view.Width * BannerAspect);
        var y = banner.Position == BannerPosition.Top ? view.Y : view.Y + view.Height - height;
        var box = new Rectangle(view.X, y, view.Width, height);
        Raylib.DrawRectangleRec(box, new Color(250, 250, 250, 235));
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, height / 25f), new Color(60, 60, 60, 255));
        text.Draw("Test ad", box, height * 0.45f, true, false, 0.5f, 0.5f, new Color(60, 60, 60, 255));
    }

    /// <summary>Draws a message panel in the middle of the view.</summary>
    public void DrawMessage(string message, Viewport view)
    {
        if (view.IsEmpty) return;
        var margin = view.Width * 0.06f;
        var panel = new Rectangle(view.X + margin, view.Y + view.Height * 0.3f, view.Width - 2 * margin, view.Height * 0.4f);
        Raylib.DrawRectangleRounded(panel, 0.08f, 12, new Color(31, 27, 58, 230));
        var inner = new Rectangle(panel.X + margin / 2, panel.Y + margin / 2, panel.Width - margin, panel.Height - margin);
        var size = MathF.Max(12f, view.Width / 26f);
        text.Draw(message, inner, size, false, true, 0.5f, 0.5f, Color.White);
    }
}
