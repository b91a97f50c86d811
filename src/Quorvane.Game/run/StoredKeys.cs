using System.Globalization;

namespace Quorvane.Game.Run;

/// <summary>The preference-store keys the game keeps across launches.</summary>
public static class StoredKeys
{
    public const string Coins = "Coins";
    public const string HighScore = "HighScore";
    public const string Username = "Username";
    public const string StartMenu = "StartMenu";
    public const string Volume = "Volume";
    public const string Vibration = "Vibration";

    /// <summary>The sound's loudness while it is on, a float in [0, 1]; absent means full. "Volume" still says whether sound is on.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>1 = the camera shakes and the screen glows less; anything else, absent included, means full effects.</summary>
    public const string ReducedMotion = "ReducedMotion";

    /// <summary>The fire key's name as the desktop names its keys ("Space", "F"); absent means Space.</summary>
    public const string FireKey = "FireKey";
    public const string GiftTimer = "GiftTimer";
    public const string ShootTimes = "ShootTimes";
    public const string VerticalShots = "VerticalShots";
    public const string RunOutAmmo = "RunOutAmmo";
    public const string GamesPlayed = "GamesPlayed";
    public const string CollectCoins = "CollectCoins";
    public const string OneSessionCoins = "OneSessionCoins";
    public const string CollectGifts = "CollectGifts";
    public const string CollectSpeed = "CollectSpeed";
    public const string CollectBullets = "CollectBullets";

    /// <summary>The runs played while no service answered, base64 recordings one a line, oldest first (OfflineRuns).</summary>
    public const string OfflineRuns = "OfflineRuns";

    /// <summary>The best daily run's day, "yyyy-MM-dd", and its recording in base64 (DailyBest).</summary>
    public const string DailyBestDay = "DailyBestDay";
    public const string DailyBestRun = "DailyBestRun";

    /// <summary>"GunBought" followed by the gun number in decimal (GunBought3, GunBought12).</summary>
    public static string GunBought(int gunNumber) => "GunBought" + gunNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Challenge" followed by the gun number and the one-digit challenge index (Challenge03, Challenge123).</summary>
    public static string Challenge(int gunNumber, int challengeIndex) =>
        "Challenge" + gunNumber.ToString(CultureInfo.InvariantCulture) + challengeIndex.ToString(CultureInfo.InvariantCulture);
}
