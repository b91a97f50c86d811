using Quorvane.Game.Run;

namespace Quorvane.Game.Online;

/// <summary>
/// The daily climb: one seed a UTC day for every player. The Daily button asks for it and reloads the scene, since a
/// scene lays its layers with its seed when it loads; the new scene takes the day's seed and its daily button starts the run.
/// </summary>
public static class DailyClimb
{
    /// <summary>The clock the day and the time left come from (tests set their own).</summary>
    [KeptAcrossScenes("the host's clock; tests set a fake one for the sessions they play")]
    public static TimeProvider clock = TimeProvider.System;

    [KeptAcrossScenes("asked for by the Daily button, taken by the scene loaded next")]
    private static bool _asked;

    /// <summary>The day of this scene's daily run; null in a scene of ordinary runs.</summary>
    [field: ResetOnSceneLoad]
    public static DateOnly? SceneDay { get; private set; }

    internal static void ResetStatics(StaticsReset reset)
    {
        SceneDay = null;
        if (reset < StaticsReset.Session) return;
        _asked = false;
        clock = TimeProvider.System;
    }

    /// <summary>Today's UTC date.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>What is left of today's UTC day.</summary>
    public static TimeSpan TimeLeft
    {
        get
        {
            var now = clock.GetUtcNow().UtcDateTime;
            return now.Date.AddDays(1) - now;
        }
    }

    /// <summary>The next scene plays today's daily climb.</summary>
    public static void AskForNextScene() => _asked = true;

    /// <summary>The seed chosen for a scene being loaded: today's daily seed when the Daily button asked for it, else a
    /// service token's seed when one is ready, else null (the scene draws its own).</summary>
    public static int? SeedForScene()
    {
        if (_asked)
        {
            _asked = false;
            var day = Today;
            SceneDay = day;
            var seed = DailySeed.For(day);
            RunTokens.TakeDaily(seed);
            return seed;
        }
        return RunTokens.TakeSeed();
    }
}
