using Quorvane.Art;

namespace Quorvane.App.Desktop;

/// <summary>
/// Draws one small SVG with the elements our art uses, on a worker thread while the window opens, so the first
/// real sprite does not pay for loading and compiling the SVG renderer (about half a second here).
/// </summary>
internal static class SvgWarmUp
{
    private const string Sample = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="-10 -10 20 20">
          <defs>
            <circle id="c" cx="0" cy="0" r="8"/>
            <clipPath id="k"><use href="#c"/></clipPath>
            <linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#D9E2F2"/></linearGradient>
          </defs>
          <use href="#c" fill="url(#g)"/>
          <g clip-path="url(#k)" transform="rotate(15)"><rect x="-8" y="2" width="16" height="8" rx="2" fill="#E0701A" opacity="0.8"/></g>
          <path d="M -5 -3 L 0 -7 L 5 -3 Q 0 4 -5 -3 Z" fill="none" stroke="#1F1B3A" stroke-width="1.5" stroke-linejoin="round"/>
        </svg>
        """;

    /// <summary>Renders the sample once; any failure is left for the real sprites to report.</summary>
    public static void Run()
    {
        try
        {
            SvgRasterizer.Render(Sample, 16, 16, "warm-up");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }
}
