namespace Quorvane.Game.Menus;

/// <summary>The names of the sounds the game's behaviours play themselves (the rest are named by sound sources in content).</summary>
public static class GameSounds
{
    /// <summary>A click on a button of the game's canvases.</summary>
    public const string Button = "button";

    /// <summary>A gun bought.</summary>
    public const string Buy = "buy";

    /// <summary>A purchase refused for want of coins.</summary>
    public const string TooFewCoins = "blocker_hit";

    /// <summary>The run's gun lost.</summary>
    public const string Death = "death";

    /// <summary>The reward screen shown.</summary>
    public const string Reward = "reward";

    /// <summary>A gun passing the carousel's centre.</summary>
    public const string CarouselTick = "carousel_tick";

    /// <summary>The tick's volume: a fast drag passes several guns a second, so it stays in the background.</summary>
    public const float CarouselTickVolume = 0.5f;
}
