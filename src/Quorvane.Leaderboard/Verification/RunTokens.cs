using System.Security.Cryptography;
using System.Text;
using Quorvane.Game.Online;
using Quorvane.Leaderboard.Storage;
using Quorvane.Verification;

namespace Quorvane.Leaderboard.Verification;

/// <summary>
/// Issues run tokens and checks the one an upload carries. The key is the RunTokenKey setting, or else one made at
/// random once and kept in the store, so every instance on one store signs and checks alike.
/// </summary>
internal sealed class RunTokens(LeaderboardSettings settings, IRunStore store, TimeProvider clock)
{
    private readonly SemaphoreSlim _keyGate = new(1, 1);
    private byte[]? _key;

    public TimeSpan MaxAge => TimeSpan.FromMinutes(settings.RunTokenMaxAgeMinutes);

    /// <summary>A signed token: for today's daily seed and date, or for a fresh random seed.</summary>
    public async Task<(int Seed, string Token)> IssueAsync(bool daily, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow();
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var token = daily
            ? RunToken.New(DailySeed.For(today), now, today)
            : RunToken.New(RandomNumberGenerator.GetInt32(int.MaxValue), now, null);
        return (token.Seed, token.Sign(await KeyAsync(cancellationToken)));
    }

    /// <summary>
    /// The token of an upload whose recording says <paramref name="facts"/>, or null with the reason it is refused: not
    /// signed here, too old, for another seed, or for a run longer than the time since it was issued.
    /// </summary>
    public async Task<(RunToken? Token, string Problem)> CheckAsync(string text, RecordingFacts facts, CancellationToken cancellationToken)
    {
        if (RunToken.Verify(text, await KeyAsync(cancellationToken), out var problem) is not { } token) return (null, problem);
        var now = clock.GetUtcNow();
        var age = now - token.Issued;
        if (age > MaxAge) return (null, $"the run token is older than {settings.RunTokenMaxAgeMinutes} minutes");
        if (token.Seed != facts.Seed) return (null, "the recording was not played with its run token's seed");
        // Fixed steps of 0.02 s: a run cannot have lasted longer than the time since its token was issued.
        var played = TimeSpan.FromSeconds(facts.DeathStep * 0.02);
        if (played > age + TimeSpan.FromSeconds(settings.RunTokenToleranceSeconds))
            return (null, $"the run lasts {played.TotalSeconds:0.##} s of game time but its token was issued {Math.Max(0, age.TotalSeconds):0.##} s ago");
        return (token, "");
    }

    /// <summary>A token this service signed, read without the checks of time (made at its upload), or null.</summary>
    public async Task<RunToken?> ReadAsync(string text, CancellationToken cancellationToken) =>
        RunToken.Verify(text, await KeyAsync(cancellationToken), out _);

    private async Task<byte[]> KeyAsync(CancellationToken cancellationToken)
    {
        if (Volatile.Read(ref _key) is { } known) return known;
        await _keyGate.WaitAsync(cancellationToken);
        try
        {
            _key ??= settings.RunTokenKey.Length > 0
                ? Encoding.UTF8.GetBytes(settings.RunTokenKey)
                : await store.RunTokenKeyAsync(RandomNumberGenerator.GetBytes(32), cancellationToken);
            return _key;
        }
        finally
        {
            _keyGate.Release();
        }
    }
}
