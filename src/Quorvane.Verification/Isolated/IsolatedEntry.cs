using Quorvane.Game.Replay;

namespace Quorvane.Verification.Isolated;

/// <summary>
/// The one door into a verifier's load context, called through a delegate of plain types: the recording's bytes in,
/// the verdict's line out, so no type of the context's own copy of the game crosses it.
/// </summary>
public static class IsolatedEntry
{
    /// <summary>Replays <paramref name="recording"/>; the verdict as <see cref="ReplayVerdict.ToLine"/>. Never throws.</summary>
    public static string Verify(byte[] recording, string contentRoot, long budgetTicks)
    {
        try
        {
            if (!RunRecordingFormat.TryRead(recording, out var read, out var why)) return ReplayVerdict.Refused($"the recording cannot be read: {why}").ToLine();
            return ReplaySimulation.Play(read!, contentRoot, TimeSpan.FromTicks(budgetTicks)).ToLine();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A recording that makes the game throw is not a run this game can play.
            return ReplayVerdict.Refused($"the replay failed ({e.GetType().Name})").ToLine();
        }
    }
}
