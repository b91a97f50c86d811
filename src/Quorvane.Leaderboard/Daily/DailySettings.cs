namespace Quorvane.Leaderboard.Daily;

/// <summary>The daily climb's settings, read from the "Leaderboard" section beside the others.</summary>
public sealed class DailySettings
{
    /// <summary>How many days, today included, the day boards are kept and served.</summary>
    public int DailyDays { get; set; } = 14;

    /// <summary>The problem with the settings, or null when they are usable.</summary>
    public string? Problem() =>
        DailyDays is < 1 or > 366 ? $"{LeaderboardSettings.SectionName}:{nameof(DailyDays)} must be between 1 and 366." : null;
}
