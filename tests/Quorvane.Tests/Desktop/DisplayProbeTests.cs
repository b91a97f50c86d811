/*
 * Checks which message a launch gives when no X display can be used. Each case hands
 * DisplayProbe.Problem a made-up environment and a made-up opener, so the outcome does not depend
 * on the machine's own display. The opener answers true for opened, false for out of reach, and
 * null for the case whose message names libX11.so.6; a null result from Problem means nothing is
 * wrong.
 */
using Quorvane.App.Desktop;

namespace Quorvane.Tests.Desktop;

public sealed class DisplayProbeTests
{
    public static TheoryData<string?, string?, bool?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, can the X display be opened, a part of the expected message (null: no problem)
        { ":0", null, true, null },
        { null, null, null, "No display: DISPLAY is not set" },
        { "  ", null, null, "No display: DISPLAY is not set" },
        { null, "wayland-0", null, "needs X11 (XWayland" },
        { ":99", null, false, "The display ':99' cannot be reached" },
        { ":0", null, null, "libX11.so.6" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_problem_names_what_is_missing_and_what_to_do(string? display, string? wayland, bool? opens, string? expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? asked = null;

        // The opener notes the name it was given, so the case without a problem can show that the
        // value of DISPLAY itself was tried.
        var problem = DisplayProbe.Problem(usesX11: true, name => env.GetValueOrDefault(name), d => { asked = d; return opens; });

        if (expected is null)
        {
            Assert.Null(problem);
            Assert.Equal(display, asked);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.Contains("--headless", problem);
    }

    [Fact]
    public void Systems_without_X11_are_not_probed()
    {
        // The opener throws, so being called at all fails the test. DISPLAY is unset here too,
        // which would be a problem if usesX11 were true.
        var problem = DisplayProbe.Problem(usesX11: false, _ => null, _ => throw new InvalidOperationException("probed"));

        Assert.Null(problem);
    }
}
