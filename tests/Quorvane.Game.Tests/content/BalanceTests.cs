/*
 * Checks the difficulty of each gun by letting a bot play it under several firing policies and
 * comparing median scores. Both theories go through Median, which plays one run for each fixed
 * seed, so a change to gun physics or the level can move these numbers without any error
 * elsewhere.
 */
using Quorvane.Game.Tests.Level.Support;
using Quorvane.Harness.Bot;

namespace Quorvane.Game.Tests.Content;

/// <summary>Seeded autoplayed runs of the shipped scene: every gun climbs for a player who times the shots, and only for one.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BalanceTests
{
    /// <summary>
    /// Fixed seeds give each policy the same five runs to play, and a median keeps one lucky or
    /// unlucky run from deciding.
    /// </summary>
    private static readonly int[] Seeds = [1, 2, 3, 4, 5];

    public BalanceTests() => GameStatics.Reset();

    public static TheoryData<int> GunNumbers() => GunTemplateTests.GunNumbers();

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void Timing_the_shots_climbs_far_higher_than_holding_the_trigger_or_never_touching(int number)
    {
        var attentive = Median(number, FirePolicy.Attentive());
        var mash = Median(number, FirePolicy.Mash);
        var never = Median(number, FirePolicy.Never);

        Assert.True(attentive >= 20, $"firing near upright reaches a median score of only {attentive}");
        // A median of zero is raised to 1, so the factor still demands something; a mash median of
        // 6 demands 24.
        Assert.True(attentive >= 4 * Math.Max(mash, 1), $"firing near upright ({attentive}) hardly beats holding the trigger ({mash})");
        Assert.True(never <= 3, $"a run without a single shot scores {never}");
    }

    [Theory]
    [MemberData(nameof(GunNumbers))]
    public void A_careless_player_who_misses_upright_by_up_to_35_degrees_and_skips_a_turn_in_ten_still_climbs(int number)
    {
        var sloppy = Median(number, FirePolicy.Sloppy());

        Assert.True(sloppy >= 8, $"a careless player reaches a median score of only {sloppy}");
    }

    private static double Median(int gun, FirePolicy policy)
    {
        // The list is made at once because the runs are gone through twice below; a lazy query
        // would play them all again.
        var runs = Seeds.Select(seed => AutoPlayer.Play(gun, policy, seed, maxSeconds: 180)).ToList();
        Assert.All(runs, r => Assert.Empty(r.Problems));
        return AutoPlayer.MedianScore(runs);
    }
}
