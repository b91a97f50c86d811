namespace Quorvane.Engine.Audio;

/// <summary>
/// Keeps a mix of several sounds under a ceiling: the gain drops at once to what the loudest sample of a frame needs
/// and recovers smoothly afterwards, so overlapping sounds duck together instead of clipping at full scale.
/// </summary>
/// <remarks>
/// The gain never exceeds what the current frame allows, so no output sample is ever above the ceiling; below the
/// ceiling the signal passes untouched once the gain has recovered. Channels are limited together so the stereo
/// image does not shift. One instance per output stream: it keeps the gain between buffers.
/// </remarks>
public sealed class PeakLimiter
{
    private readonly float _ceiling;
    private readonly float _recovery;
    private float _gain = 1f;

    /// <summary>A limiter for a stream of <paramref name="sampleRate"/> frames per second.</summary>
    /// <param name="ceiling">The largest magnitude let through, in (0, 1].</param>
    /// <param name="releaseSeconds">The time the gain takes to recover about two thirds of the way after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling = DefaultCeiling, float releaseSeconds = 0.08f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(ceiling > 0f && ceiling <= 1f)) throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling lies in (0, 1].");
        if (!(releaseSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "The release lasts more than 0 seconds.");
        _ceiling = ceiling;
        _recovery = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The ceiling of the game's output: about 0.9 dB under full scale, so resampling afterwards cannot push a peak over.</summary>
    public const float DefaultCeiling = 0.9f;

    /// <summary>The gain applied to the last frame processed (1 when the signal has stayed under the ceiling).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved samples of <paramref name="channels"/> channels in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        for (var frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[frame + c]));
            var allowed = peak > _ceiling ? _ceiling / peak : 1f;
            // Down at once, up slowly; rising never passes what this frame allows.
            _gain = allowed < _gain ? allowed : _gain + (allowed - _gain) * _recovery;
            for (var c = 0; c < channels; c++) samples[frame + c] *= _gain;
        }
    }
}
