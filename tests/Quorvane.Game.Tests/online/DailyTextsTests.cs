/*
 * Pins the English wording DailyTexts gives for a place and for the time left, with one expected
 * text for each input.
 */
using Quorvane.Game.Online;

namespace Quorvane.Game.Tests.Online;

public sealed class DailyTextsTests
{
    /// <summary>
    /// 11, 12, 13 and 111 take "th" in spite of their last digit.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(102, "102nd")]
    [InlineData(111, "111th")]
    [InlineData(12345, "12345th")]
    public void Places_read_as_english_ordinals(int place, string text) => Assert.Equal(text, DailyTexts.Ordinal(place));

    /// <summary>
    /// 11701 seconds are 195 minutes and one second, so 196 minutes: 3h 16m. Zero still reads 1m.
    /// </summary>
    [Theory]
    [InlineData(86400, "24h 00m left")]
    [InlineData(43200, "12h 00m left")]
    [InlineData(11701, "3h 16m left")]
    [InlineData(3600, "1h 00m left")]
    [InlineData(3599, "1h 00m left")]
    [InlineData(2520, "42m left")]
    [InlineData(1, "1m left")]
    [InlineData(0, "1m left")]
    public void The_time_left_counts_whole_minutes_rounded_up(int seconds, string text) =>
        Assert.Equal(text, DailyTexts.TimeLeft(TimeSpan.FromSeconds(seconds)));
}
