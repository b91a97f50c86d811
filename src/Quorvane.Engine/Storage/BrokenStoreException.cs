namespace Quorvane.Engine.Storage;

/// <summary>A file that opens but is not a usable preference store; its message is the reason, for the log.</summary>
/// <param name="reason">Why the file cannot be used.</param>
/// <param name="salvageable">True for a damaged store, whose readable rows are worth carrying over; false for a file that is not ours (another program's, a newer format).</param>
internal sealed class BrokenStoreException(string reason, bool salvageable = true) : Exception(reason)
{
    public bool Salvageable { get; } = salvageable;
}
