using System.Globalization;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>One award: the lifetime value it watches and the threshold at which it is earned.</summary>
/// <param name="Number">The award number 1..30, also its handler's suffix.</param>
/// <param name="StoredKey">The stored counter it reads, or null for the best score held in memory.</param>
/// <param name="Threshold">The value at which the award is earned (equal counts).</param>
/// <param name="Title">The award's name on its detail card.</param>
public readonly record struct AwardRow(int Number, string? StoredKey, int Threshold, string Title)
{
    /// <summary>What the award asks for, with its threshold: its detail card's goal line.</summary>
    public string Goal => string.Format(CultureInfo.InvariantCulture, AwardTable.Goals[Group], Threshold);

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
        new(1, null, 100, "LIFT OFF"),
        new(2, null, 250, "HIGH FLYER"),
        new(3, null, 500, "STRATOSPHERE"),
        new(4, StoredKeys.ShootTimes, 500, "TRIGGER HAPPY"),
        new(5, StoredKeys.ShootTimes, 2000, "SHARPSHOOTER"),
        new(6, StoredKeys.ShootTimes, 5000, "BULLET STORM"),
        new(7, StoredKeys.GamesPlayed, 10, "REGULAR"),
        new(8, StoredKeys.GamesPlayed, 50, "DEVOTED"),
        new(9, StoredKeys.GamesPlayed, 150, "UNSTOPPABLE"),
        new(10, StoredKeys.VerticalShots, 10, "UPRIGHT"),
        new(11, StoredKeys.VerticalShots, 100, "PLUMB LINE"),
        new(12, StoredKeys.VerticalShots, 500, "SKYWARD"),
        new(13, StoredKeys.RunOutAmmo, 10, "CLICK CLICK"),
        new(14, StoredKeys.RunOutAmmo, 25, "DRY SPELL"),
        new(15, StoredKeys.RunOutAmmo, 100, "EMPTY HANDED"),
        new(16, StoredKeys.CollectCoins, 1000, "POCKET MONEY"),
        new(17, StoredKeys.CollectCoins, 2500, "TREASURE HUNTER"),
        new(18, StoredKeys.CollectCoins, 5000, "COIN MAGNATE"),
        new(19, StoredKeys.OneSessionCoins, 10, "HANDFUL"),
        new(20, StoredKeys.OneSessionCoins, 25, "JACKPOT RUN"),
        new(21, StoredKeys.OneSessionCoins, 50, "GOLD RUSH"),
        new(22, StoredKeys.CollectGifts, 10, "THANK YOU"),
        new(23, StoredKeys.CollectGifts, 25, "GIFT COLLECTOR"),
        new(24, StoredKeys.CollectGifts, 50, "GENEROUS SKIES"),
        new(25, StoredKeys.CollectSpeed, 50, "SPEEDY"),
        new(26, StoredKeys.CollectSpeed, 250, "TURBO"),
        new(27, StoredKeys.CollectSpeed, 500, "LIGHTSPEED"),
        new(28, StoredKeys.CollectBullets, 50, "RELOADED"),
        new(29, StoredKeys.CollectBullets, 250, "STOCKED UP"),
        new(30, StoredKeys.CollectBullets, 500, "ARSENAL"),
    ];

    /// <summary>The goal line of each group's awards, by group, the threshold at {0}.</summary>
    [KeptAcrossScenes("a constant table of the awards")]
    public static readonly string[] Goals =
    [
        "Reach a best score of {0}.",
        "Fire {0} shots.",
        "Play {0} games.",
        "Make {0} vertical shots.",
        "Run out of ammo {0} times.",
        "Collect {0} coins.",
        "Collect {0} coins in one run.",
        "Claim {0} gifts.",
        "Collect {0} speed boosters.",
        "Collect {0} ammo refills.",
    ];

    /// <summary>How many awards watch the same value, with rising thresholds.</summary>
    public const int PerGroup = 3;

    /// <summary>How many awards there are.</summary>
    public static int Count => Rows.Length;

    /// <summary>The row of award n (1..30).</summary>
    public static AwardRow Row(int number) => Rows[number - 1];
}
