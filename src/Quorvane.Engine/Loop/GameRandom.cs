namespace Quorvane.Engine.Loop;

/// <summary>The game's random source; seeded, so a headless run with the same seed repeats exactly.</summary>
public sealed class GameRandom(int seed)
{
    private Random _random = new(seed);

    /// <summary>The seed in use.</summary>
    public int Seed { get; private set; } = seed;

    /// <summary>Starts the sequence again from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
}
