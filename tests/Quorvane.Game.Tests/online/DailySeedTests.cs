using Quorvane.Game.Online;

namespace Quorvane.Game.Tests.Online;

/// <summary>The daily seed is FNV-1a 32 of the date's "yyyy-MM-dd", made non-negative: the same in every process and on every machine.</summary>
public sealed class DailySeedTests
{
    [Theory]
    [InlineData(2026, 3, 1, 584261553)]
    [InlineData(2026, 12, 25, 1294219629)]
    [InlineData(2000, 1, 1, 481839463)]
    public void ADateGivesItsWrittenOutSeed(int year, int month, int day, int seed) =>
        Assert.Equal(seed, DailySeed.For(new DateOnly(year, month, day)));

    [Fact]
    public void EveryDayOfSomeYearsGetsANonNegativeSeedAndNeighboursDiffer()
    {
        var previous = -1;
        for (var date = new DateOnly(2024, 1, 1); date < new DateOnly(2030, 1, 1); date = date.AddDays(1))
        {
            var seed = DailySeed.For(date);
            Assert.True(seed >= 0, $"{date}: {seed}");
            Assert.NotEqual(previous, seed);
            previous = seed;
        }
    }
}
