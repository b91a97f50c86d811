using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>One award: the lifetime value it watches and the threshold at which it is earned.</summary>
/// <param name="Number">The award number 1..30, also its handler's suffix.</param>
/// <param name="StoredKey">The stored counter it reads, or null for the best score held in memory.</param>
/// <param name="Threshold">The value at which the award is earned (equal counts).</param>
public readonly record struct AwardRow(int Number, string? StoredKey, int Threshold)
{
    /// <summary>The award's detail node among the detail list's children.</summary>
    public int Detail => Number - 1;

    /// <summary>The group 0..9 of three awards that watch the same value.</summary>
    public int Group => (Number - 1) / AwardTable.PerGroup;

    /// <summary>The award's rank 0..2 in its group, from the lowest threshold up.</summary>
    public int Rank => (Number - 1) % AwardTable.PerGroup;
}

/// <summary>The thirty awards in ten groups of three rising thresholds; the screen's build and its tap handlers read the same rows.</summary>
public static class AwardTable
{
    /// <summary>The rows, award n at index n − 1.</summary>
    [KeptAcrossScenes("a constant table of the awards")]
    public static readonly AwardRow[] Rows =
    [
        new(1, null, 100),
        new(2, null, 250),
        new(3, null, 500),
        new(4, StoredKeys.ShootTimes, 500),
        new(5, StoredKeys.ShootTimes, 2000),
        new(6, StoredKeys.ShootTimes, 5000),
        new(7, StoredKeys.GamesPlayed, 10),
        new(8, StoredKeys.GamesPlayed, 50),
        new(9, StoredKeys.GamesPlayed, 150),
        new(10, StoredKeys.VerticalShots, 10),
        new(11, StoredKeys.VerticalShots, 100),
        new(12, StoredKeys.VerticalShots, 500),
        new(13, StoredKeys.RunOutAmmo, 10),
        new(14, StoredKeys.RunOutAmmo, 25),
        new(15, StoredKeys.RunOutAmmo, 100),
        new(16, StoredKeys.CollectCoins, 1000),
        new(17, StoredKeys.CollectCoins, 2500),
        new(18, StoredKeys.CollectCoins, 5000),
        new(19, StoredKeys.OneSessionCoins, 10),
        new(20, StoredKeys.OneSessionCoins, 25),
        new(21, StoredKeys.OneSessionCoins, 50),
        new(22, StoredKeys.CollectGifts, 10),
        new(23, StoredKeys.CollectGifts, 25),
        new(24, StoredKeys.CollectGifts, 50),
        new(25, StoredKeys.CollectSpeed, 50),
        new(26, StoredKeys.CollectSpeed, 250),
        new(27, StoredKeys.CollectSpeed, 500),
        new(28, StoredKeys.CollectBullets, 50),
        new(29, StoredKeys.CollectBullets, 250),
        new(30, StoredKeys.CollectBullets, 500),
    ];

    /// <summary>How many awards watch the same value, with rising thresholds.</summary>
    public const int PerGroup = 3;

    /// <summary>How many awards there are.</summary>
    public static int Count => Rows.Length;

    /// <summary>The row of award n (1..30).</summary>
    public static AwardRow Row(int number) => Rows[number - 1];
}
