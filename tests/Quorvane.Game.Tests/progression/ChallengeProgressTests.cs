using Quorvane.Game.Progression;

namespace Quorvane.Game.Tests.Progression;

public sealed class ChallengeProgressTests
{
    [Theory]
    [InlineData(ChallengeTable.Points, 0, "CHALLENGE 1: 0/25")]
    [InlineData(ChallengeTable.Points, 24, "CHALLENGE 1: 24/25")]
    // A goal reached points at the next one.
    [InlineData(ChallengeTable.Points, 25, "CHALLENGE 1: 25/50")]
    [InlineData(ChallengeTable.Shots, 99, "CHALLENGE 2: 99/100")]
    // Past the last goal the count stops at it.
    [InlineData(ChallengeTable.Shots, 100, "CHALLENGE 2: 100/100")]
    [InlineData(ChallengeTable.Bullets, 40, "CHALLENGE 6: 25/25")]
    public void The_run_shows_the_active_challenge_s_count_against_the_goal_it_is_heading_for(int index, int value, string expected) =>
        Assert.Equal(expected, ChallengeProgress.Line(index, value));
}
