using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

/// <summary>The game's mix: voices at <see cref="MixHeadroom.VoiceGain"/>, summed, through the output's <see cref="PeakLimiter"/>.</summary>
public class MixTests(ShippedSoundsFixture shipped) : IClassFixture<ShippedSoundsFixture>
{
    // The desktop output mixes this many copies of one sound at most.
    private const int VoicesPerSound = 4;

    /// <summary>The shipped sounds with the most energy: the ones that pile up worst.</summary>
    private string[] Loudest(int count) =>
        [.. shipped.Bank.Sounds.OrderByDescending(s => s.Value.Sum(v => (double)v * v) / s.Value.Length).Take(count).Select(s => s.Key)];

    /// <summary>Stereo mix of the named sounds, each started <paramref name="voices"/> times at the given offsets in samples.</summary>
    private float[] Mix(IEnumerable<string> names, int voices, int spacing)
    {
        var sounds = names.Select(n => shipped.Bank.Sounds[n]).ToList();
        var length = sounds.Max(s => s.Length) + voices * spacing;
        var mix = new float[length * 2];
        foreach (var pcm in sounds)
        {
            for (var v = 0; v < voices; v++)
            {
                for (var i = 0; i < pcm.Length; i++)
                {
                    var sample = pcm[i] / 32768f * MixHeadroom.VoiceGain;
                    mix[(v * spacing + i) * 2] += sample;
                    mix[(v * spacing + i) * 2 + 1] += sample;
                }
            }
        }
        return mix;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [Theory]
    [InlineData(6, 1, 0)]
    [InlineData(6, VoicesPerSound, 0)]
    [InlineData(8, VoicesPerSound, 441)]
    [InlineData(17, VoicesPerSound, 2205)]
    public void The_loudest_sounds_played_together_never_pass_full_scale(int sounds, int voices, int spacing)
    {
        var mix = Mix(Loudest(sounds), voices, spacing);
        Assert.True(Peak(mix) > 1f, "the pile-up does not even clip without the limiter; the case shows nothing");

        var limiter = new PeakLimiter(Synthesizer.SampleRate);
        // The output hands the limiter buffers of a few hundred frames, one after the other.
        for (var start = 0; start < mix.Length; start += 960) limiter.Process(mix.AsSpan(start, Math.Min(960, mix.Length - start)), 2);

        // The ceiling itself may come out one rounding step above its float value.
        Assert.InRange(Peak(mix), 0f, PeakLimiter.DefaultCeiling + 1e-6f);
    }

    [Theory]
    [InlineData("shot_bullet")]
    [InlineData("death")]
    [InlineData("coin_burst")]
    public void One_sound_alone_passes_the_limiter_untouched(string name)
    {
        var mix = Mix([name], 1, 0);
        var before = mix.ToArray();
        new PeakLimiter(Synthesizer.SampleRate).Process(mix, 2);
        Assert.Equal(before, mix);
    }

    [Fact]
    public void After_a_peak_the_gain_comes_back_and_leaves_quiet_sound_as_it_was()
    {
        var limiter = new PeakLimiter(Synthesizer.SampleRate, releaseSeconds: 0.05f);
        var loud = Enumerable.Repeat(2f, 200).ToArray();
        limiter.Process(loud, 2);
        Assert.Equal(PeakLimiter.DefaultCeiling / 2f, limiter.Gain, 5);
        Assert.All(loud, s => Assert.Equal(PeakLimiter.DefaultCeiling, s, 5));

        // Half a second of quiet: ten release times.
        var quiet = Enumerable.Repeat(0.25f, Synthesizer.SampleRate).ToArray();
        limiter.Process(quiet, 2);
        Assert.Equal(1f, limiter.Gain, 3);
        Assert.Equal(0.25f, quiet[^1], 3);
    }

    [Theory]
    [InlineData(0f, 0.08f)]
    [InlineData(1.5f, 0.08f)]
    [InlineData(0.9f, 0f)]
    public void A_ceiling_or_release_out_of_range_is_refused(float ceiling, float release) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(44100, ceiling, release));
}
