namespace Quorvane.Game.Run;

/// <summary>The configuration record at "Data/Data": advert settings and leaderboard codes.</summary>
public class Dravel_Data
{
    /// <summary>Advert settings.</summary>
    public Ads ads = new();

    /// <summary>Leaderboard codes.</summary>
    public Leaderboards lead = new();
}

/// <summary>Advert settings of the configuration record.</summary>
public class Ads
{
    public bool testMode;
    public string androidAppID = "";
    public string iphoneAppID = "";
    public string androidUnitID = "";
    public string iphoneUnitID = "";
}

/// <summary>Leaderboard codes of the configuration record.</summary>
public class Leaderboards
{
    public string privateCode = "";
    public string publicCode = "";
}
