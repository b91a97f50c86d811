using Quorvane.App.Desktop;
using Quorvane.Engine.Logging;
using Quorvane.Engine.UI;
using Raylib_cs;

namespace Quorvane.Tests.Desktop;

public sealed class TextFitCheckTests
{
    private static readonly Rectangle Box = new(0, 0, 100, 30);

    private static IReadOnlyList<string> Inspect(float widest, int lineCount, bool wrap, TextFit fit, string text = "text")
    {
        var log = new MemoryLog();
        var lines = Enumerable.Range(0, lineCount).Select(i => new TextLine(0, text.Length, i == 0 ? widest : 10)).ToList();
        new TextFitCheck(log).Inspect(text, Box, 20, 24, wrap, fit, lines);
        return log.Messages(LogLevel.Warning);
    }

    [Theory]
    // A line that runs past the sides, and wrapped lines past the top and bottom, are reported.
    [InlineData(130, 1, false, TextFit.Overflow, true)]
    [InlineData(90, 2, true, TextFit.Overflow, true)]
    // Within the box, on the edge, one line taller than a snug box, or fitted by shrinking or an ellipsis: fine.
    [InlineData(100.5f, 1, false, TextFit.Overflow, false)]
    [InlineData(90, 1, true, TextFit.Overflow, false)]
    [InlineData(130, 1, false, TextFit.Shrink, false)]
    [InlineData(130, 1, false, TextFit.Ellipsis, false)]
    public void A_text_is_reported_exactly_when_it_runs_out_of_its_box(float widest, int lines, bool wrap, TextFit fit, bool reported)
    {
        var messages = Inspect(widest, lines, wrap, fit);

        Assert.Equal(reported, messages.Count == 1);
        Assert.All(messages, m => Assert.StartsWith(TextFitCheck.ReportStart, m));
    }

    [Fact]
    public void The_same_text_in_the_same_box_is_reported_once_however_many_frames_draw_it()
    {
        var log = new MemoryLog();
        var check = new TextFitCheck(log);
        var lines = new List<TextLine> { new(0, 7, 130) };

        for (var frame = 0; frame < 3; frame++) check.Inspect("1234567", Box, 20, 24, false, TextFit.Overflow, lines);

        Assert.Equal(["Text does not fit its box: \"1234567\" is 130 px wide in a box 100 px wide."], log.Messages(LogLevel.Warning));
    }
}
