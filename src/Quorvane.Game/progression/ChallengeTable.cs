using System.Globalization;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>The six challenges every gun has: their indices, texts and the three goals that each earn a star.</summary>
public static class ChallengeTable
{
    /// <summary>How many challenges a gun has.</summary>
    public const int Count = 6;

    /// <summary>Gain points: the run's score, every frame.</summary>
    public const int Points = 0;

    /// <summary>Shoot: the shots the gun started.</summary>
    public const int Shots = 1;

    /// <summary>Use boosters: the boosters one gun copy touched.</summary>
    public const int Boosters = 2;

    /// <summary>Collect coins: the coins since the last death.</summary>
    public const int Coins = 3;

    /// <summary>Fly without boosters: the score climbed since the latest booster.</summary>
    public const int FlyWithoutBoosters = 4;

    /// <summary>Collect bullets: the ammo refills one gun copy touched.</summary>
    public const int Bullets = 5;

    [KeptAcrossScenes("a constant table of the challenges' texts")]
    private static readonly string[] Texts =
    [
        "Gain 25/50/100 points",
        "Shoot 30/60/100 times",
        "Use booster 5/15/25 times",
        "Collect 25/50/100 coins",
        "Fly 25/50/100 meters without boosters",
        "Collect 5/15/25 bullets",
    ];

    [KeptAcrossScenes("a constant table of the challenges' goals")]
    private static readonly (int First, int Second, int Third)[] Goals =
    [
        (25, 50, 100),
        (30, 60, 100),
        (5, 15, 25),
        (25, 50, 100),
        (25, 50, 100),
        (5, 15, 25),
    ];

    /// <summary>True for a challenge index 0..5.</summary>
    public static bool IsChallenge(int index) => (uint)index < Count;

    /// <summary>The text of a challenge, or null for an index outside 0..5.</summary>
    public static string? Text(int index) => IsChallenge(index) ? Texts[index] : null;

    /// <summary>The number a challenge is shown with: its index plus one.</summary>
    public static string Number(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The challenge reported last in this run, or -1; the run's progress display reads it.</summary>
    [ResetOnSceneLoad] public static int reportedIndex = -1;

    /// <summary>The value reported last.</summary>
    [ResetOnSceneLoad] public static int reportedValue;

    internal static void ResetStatics(StaticsReset reset)
    {
        reportedIndex = -1;
        reportedValue = 0;
    }

    /// <summary>The goal a value is heading for: the first goal above it, the last goal once all are reached.</summary>
    public static int NextGoal(int index, int value)
    {
        var (first, second, third) = Goals[index];
        return value < first ? first : value < second ? second : third;
    }

    /// <summary>Hands a progress value of a challenge, with its goals, to the star keeping.</summary>
    public static void Report(int index, int value)
    {
        reportedIndex = index;
        reportedValue = value;
        var (first, second, third) = Goals[index];
        Coroutines.AchieveChallenge(value, first, second, third);
    }
}
