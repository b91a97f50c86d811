/*
 * States the rules for any score store: one best row per name and board, ordered by score, then by
 * the time that score was reached, then by name. Subclasses supply an initialised store through
 * OpenStoreAsync and inherit every test. Tests write to boards with fresh random names, so they
 * can share a server without seeing each other's rows. Nothing is cleaned up here; that is left to
 * the subclass.
 */
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Tests;

/// <summary>What every score store must do; each store has a subclass that runs these tests against it.</summary>
public abstract class ScoreStoreContract
{
    /// <summary>
    /// Falls on a whole millisecond, so it comes back unchanged from stores that keep times to the
    /// millisecond.
    /// </summary>
    protected static readonly DateTimeOffset T0 = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>An initialised store for one test.</summary>
    protected abstract Task<IScoreStore> OpenStoreAsync();

    protected static string NewBoard() => "b" + Guid.NewGuid().ToString("N");

    [Fact]
    public async Task AnUnknownBoardIsEmpty()
    {
        var store = await OpenStoreAsync();

        Assert.Empty(await store.TopAsync(NewBoard(), 10, Ct));
    }

    [Fact]
    public async Task ANewNameIsKeptWithItsScoreAndTimeToTheMillisecond()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        var when = T0.AddMilliseconds(123.9);

        Assert.True(await store.SubmitAsync(board, "Ann", 120, when, Ct));

        // The fraction is cut off, not rounded: 123.9 ms is read back as 123.
        Assert.Equal([new ScoreEntry("Ann", 120, T0.AddMilliseconds(123))], await store.TopAsync(board, 10, Ct));
    }

    [Theory]
    [InlineData(100, 50, false)]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    [InlineData(-5, -6, false)]
    [InlineData(-5, 0, true)]
    public async Task OnlyAHigherScoreReplacesTheBestAndItsTime(int first, int second, bool replaces)
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        await store.SubmitAsync(board, "Ann", first, T0, Ct);

        // The return value must agree with what is stored. On an equal score it is false and the
        // earlier time stays, which matters because that time decides ties.
        Assert.Equal(replaces, await store.SubmitAsync(board, "Ann", second, T0.AddMinutes(1), Ct));

        var expected = replaces ? new ScoreEntry("Ann", second, T0.AddMinutes(1)) : new ScoreEntry("Ann", first, T0);
        Assert.Equal([expected], await store.TopAsync(board, 10, Ct));
    }

    [Fact]
    public async Task EqualScoresRankTheEarlierReachFirst()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        await store.SubmitAsync(board, "Zed", 50, T0, Ct);
        await store.SubmitAsync(board, "Amy", 10, T0, Ct);
        await store.SubmitAsync(board, "Max", 50, T0.AddMilliseconds(1), Ct);
        // Amy was on the board from the start but reaches 50 only now, 2 ms after T0, so she ranks
        // behind Max at 1 ms. The tied names run against the alphabet, so sorting by name could
        // not pass.
        await store.SubmitAsync(board, "Amy", 50, T0.AddMilliseconds(2), Ct);
        await store.SubmitAsync(board, "Top", 51, T0.AddHours(1), Ct);

        var names = (await store.TopAsync(board, 10, Ct)).Select(e => e.Name);

        Assert.Equal(["Top", "Zed", "Max", "Amy"], names);
    }

    [Fact]
    public async Task EqualScoresReachedAtTheSameMomentRankByName()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        foreach (var name in new[] { "b", "C", "a", "B" })
        {
            await store.SubmitAsync(board, name, 7, T0, Ct);
        }

        // Names are compared by character code, so capitals come before small letters. A
        // language-aware sort would put a and b beside their capitals.
        Assert.Equal(["B", "C", "a", "b"], (await store.TopAsync(board, 10, Ct)).Select(e => e.Name));
    }

    [Fact]
    public async Task TopReturnsAtMostTheAskedNumberBestFirst()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        // As 37 and 30 share no factor, this yields each score from 0 to 29 once in scrambled
        // order: 0, 7, 14, 21, 28, 5 and so on. Insertion order therefore cannot pass for ranking.
        var scores = Enumerable.Range(0, 30).Select(i => i * 37 % 30).ToArray();
        foreach (var score in scores)
        {
            await store.SubmitAsync(board, $"P{score}", score, T0, Ct);
        }

        Assert.Equal(Enumerable.Range(20, 10).Reverse(), (await store.TopAsync(board, 10, Ct)).Select(e => e.Score));
        // Asking for more rows than exist returns them all, and asking for zero returns an empty
        // list without an error.
        Assert.Equal(30, (await store.TopAsync(board, 100, Ct)).Count);
        Assert.Empty(await store.TopAsync(board, 0, Ct));
    }

    [Fact]
    public async Task BoardsAreSeparate()
    {
        var store = await OpenStoreAsync();
        var (one, two) = (NewBoard(), NewBoard());
        await store.SubmitAsync(one, "Ann", 10, T0, Ct);

        // The 5 is lower than Ann's 10 on the other board, yet it is accepted because this board
        // has no row for her.
        Assert.True(await store.SubmitAsync(two, "Ann", 5, T0, Ct));

        Assert.Equal(10, Assert.Single(await store.TopAsync(one, 10, Ct)).Score);
        Assert.Equal(5, Assert.Single(await store.TopAsync(two, 10, Ct)).Score);
    }

    [Theory]
    [InlineData("a:b")]
    [InlineData("000000000000001:x")]
    [InlineData("x|y")]
    [InlineData("'; DROP TABLE scores; --")]
    [InlineData("$name")]
    [InlineData("名前😀")]
    [InlineData(" spaced ")]
    [InlineData("")]
    public async Task AnyNameComesBackExactly(string name)
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();

        await store.SubmitAsync(board, name, 3, T0, Ct);
        // The second row shows that an odd name disturbs neither its neighbour nor the order,
        // which the scores 3 and 2 fix.
        await store.SubmitAsync(board, "other", 2, T0, Ct);

        Assert.Equal([name, "other"], (await store.TopAsync(board, 10, Ct)).Select(e => e.Name));
    }

    [Fact]
    public async Task TheWholeIntRangeOrdersCorrectly()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();
        // The extremes catch stores that transform scores for sorting; negating int.MinValue in 32
        // bits, for example, overflows.
        foreach (var score in new[] { 0, int.MinValue, int.MaxValue, -1, 1 })
        {
            await store.SubmitAsync(board, $"s{score}", score, T0, Ct);
        }

        Assert.Equal([int.MaxValue, 1, 0, -1, int.MinValue], (await store.TopAsync(board, 10, Ct)).Select(e => e.Score));
    }

    [Fact]
    public async Task ConcurrentSubmitsForOneNameKeepTheBest()
    {
        var store = await OpenStoreAsync();
        var board = NewBoard();

        // Task.Run lets the submits race on pool threads. How many return true depends on arrival:
        // if 64 lands first, it is the only one. So the test asks for at least one true and checks
        // that the final row pairs score 64 with its own time.
        var results = await Task.WhenAll(Enumerable.Range(1, 64)
            .Select(i => Task.Run(() => store.SubmitAsync(board, "Ann", i, T0.AddMilliseconds(i), Ct), Ct)));

        Assert.Contains(true, results);
        Assert.Equal([new ScoreEntry("Ann", 64, T0.AddMilliseconds(64))], await store.TopAsync(board, 10, Ct));
    }

    [Fact]
    public async Task ATimeBeforeTheUnixEpochIsRejected()
    {
        var store = await OpenStoreAsync();

        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => store.SubmitAsync(NewBoard(), "Ann", 1, DateTimeOffset.UnixEpoch.AddSeconds(-1), Ct));
    }
}
