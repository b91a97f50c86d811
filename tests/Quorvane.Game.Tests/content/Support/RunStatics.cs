using Quorvane.Game.Run;

namespace Quorvane.Game.Tests.Content.Support;

/// <summary>Puts the class-wide values a run touches back to their initial values, so one run cannot leak into the next.</summary>
public static class RunStatics
{
    public static void Reset()
    {
        ClassWideValues.Reset(StaticsReset.Session);
    }
}
