namespace Quorvane.Harness.Bot;

/// <summary>What one autoplayed run came to.</summary>
/// <remarks><see cref="Dry"/>: the gun had no ammunition left when the run ended.
/// <see cref="ReusedCopies"/>: instantiations served by a destroyed copy put back.</remarks>
public sealed record PlayedRun(int Gun, string Policy, int Seed, int Score, int Coins, int Shots, int Refills, int Boosts, double Seconds, bool Ended,
    bool Dry, IReadOnlyList<string> Problems, int ReusedCopies = 0);
