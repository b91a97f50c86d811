/*
 * Checks arguments by throwing before any storage work starts, and turns times into the Unix
 * milliseconds that the tables hold.
 */
namespace Quorvane.Leaderboard.Storage;

/// <summary>Argument checks shared by the stores, so both reject the same input.</summary>
internal static class StoreArguments
{
    public static long ToUnixMilliseconds(DateTimeOffset when)
    {
        var ms = when.ToUnixTimeMilliseconds();
        // Midnight UTC on 1 January 1970 gives 0 and passes; anything earlier is negative and
        // refused.
        ArgumentOutOfRangeException.ThrowIfNegative(ms, nameof(when));
        return ms;
    }

    public static void CheckSubmit(string board, string name)
    {
        // An empty board is refused, but an empty name passes; only null is refused there.
        ArgumentException.ThrowIfNullOrEmpty(board);
        ArgumentNullException.ThrowIfNull(name);
    }

    public static void CheckTop(string board, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(board);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
    }
}
