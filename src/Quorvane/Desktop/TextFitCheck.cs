using Quorvane.Engine.Logging;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// Reports every drawn text that does not fit its box, measured with the glyph advances it is drawn with: a line that
/// runs past the box's sides, or wrapped lines that run past its top and bottom. On when QUORVANE_CHECK_TEXT_FIT is
/// set (the window tests and the contact sheet); each text and box is reported once.
/// </summary>
internal sealed class TextFitCheck(ILog log)
{
    /// <summary>The start of every report, for tests to look for.</summary>
    public const string ReportStart = "Text does not fit its box:";

    /// <summary>The start of the note that a text was drawn smaller to fit (not a fault: the score shrinks by design).</summary>
    public const string ShrinkStart = "Text shrunk to fit its box:";

    // Half a pixel of rounding either way is not an overflow.
    private const float Slack = 1f;

    private readonly HashSet<(string Text, int Width, int Height)> _reported = [];

    /// <summary>Notes once that <paramref name="text"/> was drawn at <paramref name="shrunk"/> pixels instead of <paramref name="size"/>.</summary>
    public void Shrunk(string text, Rectangle box, float size, float shrunk)
    {
        if (!_reported.Add((text, -(int)box.Width, -(int)box.Height))) return;
        log.Info($"{ShrinkStart} \"{text}\" at {shrunk:0} px instead of {size:0} px in a box {box.Width:0} px wide.");
    }

    /// <summary>Looks at one laid-out text; a fitted line (shrunk or cut) is measured after fitting, so only overflowing ones count.</summary>
    public void Inspect(string text, Rectangle box, float size, float lineHeight, bool wrap, TextFit fit, List<TextLine> lines)
    {
        if (lines.Count == 0 || text.Length == 0) return;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        var tooWide = !wrap && fit == TextFit.Overflow && widest > box.Width + Slack;
        // One line may be taller than a snug box; wrapping into more lines than the box holds is an overflow.
        var tooTall = wrap && lines.Count > 1 && lineHeight * (lines.Count - 1) + size > box.Height + Slack;
        if (!tooWide && !tooTall) return;
        if (!_reported.Add((text, (int)box.Width, (int)box.Height))) return;
        log.Warning(tooWide
            ? $"{ReportStart} \"{text}\" is {widest:0} px wide in a box {box.Width:0} px wide."
            : $"{ReportStart} \"{text}\" takes {lines.Count} lines, {lineHeight * (lines.Count - 1) + size:0} px, in a box {box.Height:0} px high.");
    }
}
