/*
 * Holds the game's real recipe files to the rules for finished sounds: they load without errors,
 * are short, peak at a common level, end quietly and differ from one another. The bank is rendered
 * once by the class fixture and shared by the tests, which just read it.
 */
using Quorvane.Engine.Audio;

namespace Quorvane.Engine.Tests.Audio;

public class ShippedSoundsTests(ShippedSoundsFixture shipped) : IClassFixture<ShippedSoundsFixture>
{
    public static TheoryData<string> GameSounds =>
    [
        "shot_bullet", "shot_double", "shot_triple", "shot_laser", "shot_rocket", "empty_click",
        "coin", "booster", "refill", "blocker_hit", "button", "coin_burst", "carousel_tick",
        "buy", "reward", "death", "shot_revolver",
    ];

    [Fact]
    public void EveryShippedRecipeLoads()
    {
        Assert.True(Directory.Exists(shipped.Folder), $"{shipped.Folder} is missing");
        Assert.Empty(shipped.Bank.Errors);
        // Comparing counts catches a file that was skipped without leaving an error.
        Assert.Equal(Directory.GetFiles(shipped.Folder, "*.json").Length, shipped.Bank.Sounds.Count);
    }

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void GameSoundIsShortNormalisedAndEndsInSilence(string name)
    {
        Assert.True(shipped.Bank.Sounds.TryGetValue(name, out var pcm), $"no recipe {name}.json in {shipped.Folder}");

        Assert.InRange(pcm.Length, Synthesizer.SampleCount(0.02), Synthesizer.SampleCount(1.5));
        Assert.InRange(Pcm.PeakDbfs(pcm), -1.5, -1.0);
        Assert.Equal(0, pcm[^1]);
        // 44 samples are about 1 ms at 44100 Hz; a peak of 28000 allows less than 560 there.
        Assert.True(Pcm.Peak(pcm.AsSpan(pcm.Length - 44)) < 0.02 * Pcm.Peak(pcm), $"{name} clicks at its end");
    }

    [Fact]
    public void NoTwoShippedSoundsAreTheSame()
    {
        var sounds = shipped.Bank.Sounds.ToList();
        for (var i = 0; i < sounds.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no sound with itself.
            for (var j = i + 1; j < sounds.Count; j++)
            {
                Assert.False(sounds[i].Value.AsSpan().SequenceEqual(sounds[j].Value), $"{sounds[i].Key} and {sounds[j].Key} render the same samples");
            }
        }
    }
}
