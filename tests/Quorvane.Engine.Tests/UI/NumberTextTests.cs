/*
 * Checks that numbers turn into invariant digits without needless strings, both through
 * NumberText.Of and through Text.ShowNumber.
 */
using System.Globalization;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(299)]
    [InlineData(9999)]
    [InlineData(10000)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Numbers_read_as_their_invariant_digits_and_shown_ones_are_the_same_text_each_time(int value)
    {
        var first = NumberText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), first);
        // Only 0 to 9999 must give back the same string instance; 10000 and negative numbers need
        // only equal text.
        if (value is >= 0 and < 10000) Assert.Same(first, NumberText.Of(value));
    }
}

public class TextNumberTests
{
    [Theory]
    [InlineData(42)]
    [InlineData(123_456)]
    [InlineData(-3)]
    public void A_number_shown_reads_as_its_digits_until_the_text_is_set_again(int value)
    {
        var text = new Text { Value = "old" };

        text.ShowNumber(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text.Value);

        text.Value = "new";
        Assert.Equal("new", text.Value);
        // A number shown after a plain value must replace it, so neither way of setting the text
        // may hide the later one.
        text.ShowNumber(value + 1);
        Assert.Equal((value + 1).ToString(CultureInfo.InvariantCulture), text.Value);
    }

    [Fact]
    public void Showing_a_number_past_the_kept_texts_makes_no_string_until_it_is_read()
    {
        var text = new Text();
        // Shown once before measuring, so that one-time costs of the first call stay out of the
        // count.
        text.ShowNumber(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000; i++) text.ShowNumber(1_000_000 + i);
        // Measured before Value is read, because reading may build the string. The counter covers
        // this thread alone, so tests running on others don't disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1000999", text.Value);
    }
}
