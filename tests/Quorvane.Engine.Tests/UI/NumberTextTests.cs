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
        if (value is >= 0 and < 10000) Assert.Same(first, NumberText.Of(value));
    }
}
