namespace Quorvane.Engine.Audio;

/// <summary>A tiny xorshift generator: our own, so a recipe's noise stays the same across runtime versions.</summary>
internal struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(int seed, int stream)
    {
        // Mixing the layer index in gives each noise layer of one recipe its own sequence.
        var h = unchecked((uint)seed * 0x9E3779B9u + (uint)stream * 0x85EBCA6Bu + 0x6A09E667u);
        h ^= h >> 16;
        h = unchecked(h * 0x85EBCA6Bu);
        h ^= h >> 13;
        h = unchecked(h * 0xC2B2AE35u);
        h ^= h >> 16;
        _state = h == 0 ? 0x9E3779B9u : h;
    }

    /// <summary>The next value, uniform in [-1, 1].</summary>
    public double NextSigned()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 2147483647.5 - 1.0;
    }
}
