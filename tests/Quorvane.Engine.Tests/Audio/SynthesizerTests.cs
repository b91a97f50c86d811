/*
 * Tests the path from recipe to samples by measuring the rendered sound. Most tests write a layer
 * as JSON, render it through Recipes and check the result with the measurements in Pcm: upward
 * crossings for pitch, peak and RMS for level, exact zeros for silence. Expected cycle counts are
 * frequency times window length, usually with a margin of one because a window can cut a cycle at
 * either edge. Others call the envelope directly or build a recipe in code.
 */
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const string Noise = """{ "wave": "noise", "envelope": { "decay": 0.2, "sustain": 0.3 } }""";

    [Fact]
    public void SameRecipeAndSeedRenderTheSameSamples_AnotherSeedOtherSamples()
    {
        // Both noise layers are seeded by the recipe, one plain and one with a frequency and a
        // filter, so repeatability is checked for the two kinds together.
        static string WithSeed(int seed) =>
            $$"""{ "duration": 0.3, "seed": {{seed}}, "layers": [ {{Noise}}, { "wave": "noise", "freq": 900, "lowPass": 2000 } ] }""";

        var first = Synthesizer.Render(SoundRecipe.Parse(WithSeed(7)));
        var again = Synthesizer.Render(SoundRecipe.Parse(WithSeed(7)));
        var other = Synthesizer.Render(SoundRecipe.Parse(WithSeed(8)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void TwoNoiseLayersOfOneRecipeDoNotRepeatEachOther()
    {
        // One noise layer fills the first half and the other the second, so each half holds the
        // output of a single layer.
        var pcm = Recipes.Render(
            1,
            """{ "wave": "noise", "length": 0.5 }""",
            """{ "wave": "noise", "start": 0.5 }""");

        // Away from the fades, identical sequences would make the halves match sample for sample.
        Assert.NotEqual(pcm[1000..10000], pcm[(22050 + 1000)..(22050 + 10000)]);
    }

    /// <summary>
    /// 0.1234 s times 44100 is 5441.94, and the expected 5442 shows that the count is rounded, not
    /// cut off.
    /// </summary>
    [Theory]
    [InlineData(0.01, 441)]
    [InlineData(0.1234, 5442)]
    [InlineData(1.0, 44100)]
    [InlineData(2.5, 110250)]
    public void LengthIsDurationTimesSampleRate(double duration, int samples)
    {
        // The short attack and release are needed for the 0.01 s row, because a recipe whose
        // attack and release outlast the layer is rejected.
        Assert.Equal(samples, Recipes.Render(duration, """{ "wave": "sine", "freq": 300, "envelope": { "attack": 0.001, "release": 0.001 } }""").Length);
    }

    /// <summary>
    /// The gains run from 0.01 for a single layer to three layers at 10 each, so the mix must be
    /// scaled up in one case and far down in another to reach the same peak.
    /// </summary>
    public static TheoryData<string, string[]> LoudAndQuietMixes => new()
    {
        { "one quiet layer", ["""{ "wave": "sine", "freq": 440, "gain": 0.01 }"""] },
        {
            "layers summing far above full scale",
            [
                """{ "wave": "square", "freq": 110, "gain": 10 }""",
                """{ "wave": "saw", "freq": 111, "gain": 10 }""",
                """{ "wave": "square", "freq": 220, "gain": 10, "duty": 0.1 }""",
            ]
        },
        { "noise", [Noise] },
        { "filtered noise", ["""{ "wave": "noise", "lowPass": 300, "highPass": 100, "gain": 3 }"""] },
    };

    [Theory]
    [MemberData(nameof(LoudAndQuietMixes))]
    public void PeakLandsJustBelowMinusOneDbfsWithoutClipping(string mix, string[] layers)
    {
        var pcm = Recipes.Render(0.4, layers);

        var peak = Pcm.PeakDbfs(pcm);
        // In samples the range is about 27570 to 29203.
        Assert.InRange(peak, -1.5, -1.0);
        Assert.True(Pcm.Peak(pcm) < short.MaxValue, $"{mix} reaches full scale");
    }

    [Fact]
    public void SineOf440HertzCrosses440TimesASecond()
    {
        var pcm = Recipes.Render(1, """{ "wave": "sine", "freq": 440 }""");

        // The first rise starts from silence and not from below zero, so it may go uncounted;
        // hence 439 is accepted as well as 440.
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0, 1), 439, 440);
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0.25, 0.75), 219, 221);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("triangle")]
    [InlineData("square")]
    [InlineData("saw")]
    public void EveryToneWaveKeepsItsPitch(string wave)
    {
        var pcm = Recipes.Render(0.5, $$"""{ "wave": "{{wave}}", "freq": 300 }""");

        // 300 Hz over 0.3 s is 90 cycles; the window stays clear of the fades at both ends.
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0.1, 0.4), 89, 91);
    }

    [Theory]
    // A linear sweep from 200 to 1000 Hz is at 600 Hz mid-way; an exponential one at 200 * sqrt(5) = 447 Hz.
    [InlineData("linear", 0.45, 0.55, 60)]
    [InlineData("exp", 0.45, 0.55, 45)]
    [InlineData("exp", 0.0, 0.05, 10)]
    public void SweepFollowsItsCurve(string curve, double from, double to, int cycles)
    {
        // No time is given, so the sweep spans the whole second. The rows expect 600 Hz * 0.1 s =
        // 60 cycles, 447 Hz * 0.1 s = about 45, and close to 200 Hz * 0.05 s = 10 at the start.
        var pcm = Recipes.Render(1, $$"""{ "wave": "sine", "freq": { "from": 200, "to": 1000, "curve": "{{curve}}" } }""");

        Assert.InRange(Pcm.UpwardCrossings(pcm, from, to), cycles - 1, cycles + 1);
    }

    [Fact]
    public void SweepWithATimeHoldsItsEndFrequencyAfterwards()
    {
        var pcm = Recipes.Render(1, """{ "wave": "sine", "freq": { "from": 2000, "to": 500, "time": 0.2 } }""");

        // The window opens 0.1 s after the sweep is over, and 500 Hz for 0.6 s is 300 cycles.
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0.3, 0.9), 299, 301);
    }

    [Theory]
    [InlineData(false, 0.5, 0.75, 150)]
    [InlineData(true, 0.5, 0.75, 75)]
    [InlineData(true, 0.75, 1.0, 150)]
    [InlineData(false, 0.0, 0.25, 75)]
    public void ArpeggioStepsThePitchAndLoopsWhenAsked(bool loop, double from, double to, int cycles)
    {
        // Twelve semitones double the pitch, so a quarter second holds 75 cycles at 300 Hz or 150
        // at 600 Hz. After both steps, at 0.5 s, the looping one falls back to 75 while the other
        // stays on its last step at 150.
        var pcm = Recipes.Render(
            1,
            $$"""{ "wave": "triangle", "freq": 300, "arp": { "steps": [0, 12], "stepTime": 0.25, "loop": {{(loop ? "true" : "false")}} } }""");

        Assert.InRange(Pcm.UpwardCrossings(pcm, from, to), cycles - 1, cycles + 1);
    }

    [Fact]
    public void VibratoSwingsThePitchUpThenDown()
    {
        // 3 semitones at 2 Hz: the first quarter second averages about 12% sharp, the next about 10% flat of 440 Hz.
        var pcm = Recipes.Render(1, """{ "wave": "sine", "freq": 440, "vibrato": { "rate": 2, "depth": 3 } }""");

        // Without vibrato each quarter second would hold 110 cycles, which lies outside both
        // ranges.
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0, 0.25), 120, 125);
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0.25, 0.5), 96, 101);
    }

    [Fact]
    public void LayerPlaysOnlyBetweenItsStartAndItsEnd()
    {
        var pcm = Recipes.Render(1, """{ "wave": "square", "freq": 200, "start": 0.25, "length": 0.5 }""");

        // The layer covers samples 11025 (0.25 s) up to 33075 (0.75 s), and outside it even a
        // sample of 1 fails.
        Assert.All(pcm[..11025], s => Assert.Equal(0, s));
        Assert.All(pcm[33075..], s => Assert.Equal(0, s));
        Assert.True(Pcm.MeanAbs(pcm.AsSpan(12000, 20000)) > 10000);
    }

    [Theory]
    // One-pole filters: a tone four octaves past the cutoff keeps about 3-4% of its level; one far inside keeps all of it.
    [InlineData("lowPass", 200, 5000, 0.025, 0.06)]
    [InlineData("lowPass", 5000, 100, 0.97, 1.01)]
    [InlineData("highPass", 3000, 100, 0.015, 0.045)]
    [InlineData("highPass", 50, 3000, 0.97, 1.01)]
    public void FilterPassesOrDampsAToneByItsDistanceFromTheCutoff(string filter, int cutoff, int hertz, double min, double max)
    {
        // The filtered tone plays first, the same tone unfiltered second; normalising the whole keeps their ratio.
        var pcm = Recipes.Render(
            1,
            $$"""{ "wave": "sine", "freq": {{hertz}}, "length": 0.5, "{{filter}}": {{cutoff}} }""",
            $$"""{ "wave": "sine", "freq": {{hertz}}, "start": 0.5 }""");

        // Both windows last 0.3 s and begin 0.1 s into their own layer, so fades and the filter's
        // settling stay out of the ratio.
        var ratio = Pcm.Rms(pcm.AsSpan(4410, 13230)) / Pcm.Rms(pcm.AsSpan(26460, 13230));

        // Far past the cutoff the level is roughly the ratio of the two frequencies: 200 / 5000 =
        // 0.04 for the low-pass and 100 / 3000 = 0.033 for the high-pass.
        Assert.InRange(ratio, min, max);
    }

    [Fact]
    public void NarrowPulseStaysCentredOnSilence()
    {
        var pcm = Recipes.Render(0.5, """{ "wave": "square", "freq": 200, "duty": 0.1 }""");

        // A pulse that is high for a tenth of the time and low for the rest would average -0.8 of
        // its level if it swung equally both ways. The window of 17640 samples is 80 whole cycles
        // of 220.5 samples, so a cut cycle does not shift the mean.
        Assert.True(Math.Abs(Pcm.Mean(pcm.AsSpan(4410, 17640))) < 0.01 * Pcm.Peak(pcm));
    }

    /// <summary>
    /// Two of the layers ask for a release of 0, so the recipe itself requests no fade and the
    /// ending still has to be silent.
    /// </summary>
    public static TheoryData<string, string> SoundsThatCouldClickAtTheEnd => new()
    {
        { "held square without release", """{ "wave": "square", "freq": 150, "envelope": { "release": 0 } }""" },
        { "high-passed noise", """{ "wave": "noise", "highPass": 3000, "envelope": { "release": 0 } }""" },
        { "low-passed saw", """{ "wave": "saw", "freq": 80, "lowPass": 200 }""" },
        { "percussive sine", """{ "wave": "sine", "freq": 440, "envelope": { "attack": 0, "decay": 0.2, "sustain": 0 } }""" },
    };

    [Theory]
    [MemberData(nameof(SoundsThatCouldClickAtTheEnd))]
    public void SoundEndsInSilence(string sound, string layer)
    {
        var pcm = Recipes.Render(0.3, layer);

        Assert.Equal(0, pcm[^1]);
        Assert.True(Pcm.Peak(pcm.AsSpan(pcm.Length - 44)) < 0.02 * Pcm.Peak(pcm), $"{sound}: the last millisecond is loud");
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.01, 0.5)]
    [InlineData(0.02, 1.0)]
    [InlineData(0.07, 0.475)]
    [InlineData(0.12, 0.3)]
    [InlineData(0.5, 0.3)]
    [InlineData(0.9, 0.075)]
    [InlineData(1.0, 0.0)]
    public void EnvelopeRisesDecaysHoldsAndReleases(double t, double level)
    {
        // attack 0.02 s, decay 0.1 s to 0.3, release over the last 0.2 s of a 1 s layer.
        var envelope = new Envelope(Attack: 0.02, Decay: 0.1, Sustain: 0.3, Release: 0.2);

        // The rows fit a straight attack and squared falls. Halfway through the decay, at 0.07 s,
        // the level is 0.3 + 0.7 * 0.5 * 0.5 = 0.475; halfway through the release, at 0.9 s, it is
        // 0.3 * 0.5 * 0.5 = 0.075.
        Assert.Equal(level, envelope.Level(t, 1.0), 3);
    }

    [Fact]
    public void RecipeBuiltInCodeRendersWithoutJson()
    {
        var recipe = new SoundRecipe
        {
            Duration = 0.2,
            Layers = [new SoundLayer { Wave = Waveform.Sine, Frequency = FrequencySweep.Constant(1000) }],
        };

        var pcm = Synthesizer.Render(recipe);

        Assert.Equal(8820, pcm.Length);
        Assert.InRange(Pcm.UpwardCrossings(pcm, 0, 0.2), 199, 200);
    }

    /// <summary>
    /// Recipes built in code bypass the parser's checks, so the renderer has to refuse these
    /// itself. NaN needs care because every ordered comparison with it is false: a guard that asks
    /// for "too small or too large" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(11)]
    [InlineData(double.NaN)]
    public void RecipeBuiltInCodeWithAnImpossibleDurationIsRefused(double duration)
    {
        var recipe = new SoundRecipe { Duration = duration, Layers = [new SoundLayer { Wave = Waveform.Noise }] };

        Assert.Throws<ArgumentOutOfRangeException>(() => Synthesizer.Render(recipe));
    }
}
