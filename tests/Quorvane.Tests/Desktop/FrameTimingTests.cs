using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class FrameTimingTests
{
    [Theory]
    // The first frame's time is start-up work, the second stands in for one refresh.
    [InlineData(1, 0.9, 60, 0.0)]
    [InlineData(2, 0.4, 60, 1.0 / 60)]
    [InlineData(2, 0.4, 144, 1.0 / 144)]
    [InlineData(2, 0.4, 0, 1.0 / 60)]
    [InlineData(3, 1.0 / 60, 60, 1.0 / 60)]
    // A stall is capped, so physics never tries to catch up seconds at once.
    [InlineData(9, 3.0, 60, 0.25)]
    [InlineData(9, -1.0, 60, 0.0)]
    [InlineData(9, double.NaN, 60, 0.0)]
    public void Frames_tell_the_game_how_long_they_took(long frame, double measured, int hz, double expected) =>
        Assert.Equal(expected, DesktopApp.FrameDelta(frame, measured, hz), 9);
}
