using Quorvane.Game.Online;

namespace Quorvane.Game.Tests.Online;

/// <summary>The daily seed: one value a UTC date for every client, online or not, and a new one the next day.</summary>
public sealed class DailySeedTests
{
    // FNV-1a 32 of the ASCII date, masked to 31 bits, worked out apart from the game (and kept by the service's tests).
    public static TheoryData<string, int> Days => new()
    {
        { "2026-03-01", 584261553 },
        { "2026-12-31", 1294366724 },
        { "2027-01-01", 1431789288 },
        { "2028-02-28", 1654608323 },
        { "2028-02-29", 1637830704 },
        { "2028-03-01", 565526111 },
        { "2024-02-29", 1859561356 },
        { "2026-12-25", 1294219629 },
        { "2000-01-01", 481839463 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_days_seed_is_the_fnv_hash_of_its_date(string date, int seed)
    {
        var day = DateOnly.ParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seed, DailySeed.For(day));
        Assert.True(DailySeed.For(day) >= 0);
    }

    [Fact]
    public void Neighbouring_days_across_a_year_end_and_a_leap_day_all_get_seeds_of_their_own()
    {
        var days = new[] { new DateOnly(2027, 12, 30), new DateOnly(2027, 12, 31), new DateOnly(2028, 1, 1), new DateOnly(2028, 2, 28), new DateOnly(2028, 2, 29), new DateOnly(2028, 3, 1) };
        Assert.Equal(days.Length, days.Select(DailySeed.For).Distinct().Count());
    }
}
