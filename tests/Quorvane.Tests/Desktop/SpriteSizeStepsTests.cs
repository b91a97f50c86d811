using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class SpriteSizeStepsTests
{
    [Theory]
    // At rest a sprite is drawn from the texture made at its own size.
    [InlineData(100f, 100f, 0)]
    // A rounding error or a hair larger is not worth a new texture.
    [InlineData(100f, 101.9f, 0)]
    // Larger than that, the next step up: the texture is never drawn visibly larger than it is.
    [InlineData(100f, 102.5f, 1)]
    [InlineData(100f, 118.9f, 1)]
    [InlineData(100f, 121.5f, 2)]
    // Smaller, the step just above (or a hair below): a texture is drawn at most a quarter octave smaller than it is.
    [InlineData(100f, 90f, 0)]
    [InlineData(100f, 86f, 0)]
    [InlineData(100f, 84.2f, -1)]
    [InlineData(100f, 50f, -4)]
    [InlineData(100f, 10f, -13)]
    public void A_size_is_drawn_from_the_step_just_above_it(float anchor, float drawn, int expected) =>
        Assert.Equal(expected, SpriteSizeSteps.StepOf(anchor, drawn));

    [Theory]
    [InlineData(100f)]
    [InlineData(37.5f)]
    [InlineData(1f)]
    public void Every_size_is_drawn_from_a_texture_no_smaller_than_slack_allows_and_at_most_one_step_larger(float anchor)
    {
        for (var drawn = anchor / 20f; drawn < anchor * 20f; drawn *= 1.013f)
        {
            var made = SpriteSizeSteps.MadeAt(anchor, SpriteSizeSteps.StepOf(anchor, drawn));
            Assert.InRange(made / drawn, 1f / SpriteSizeSteps.Slack, SpriteSizeSteps.Factor * 1.0001f);
        }
    }

    [Fact]
    public void A_step_and_the_size_it_is_made_at_agree_both_ways()
    {
        for (var step = -12; step <= 12; step++) Assert.Equal(step, SpriteSizeSteps.StepOf(80f, SpriteSizeSteps.MadeAt(80f, step)));
    }
}
