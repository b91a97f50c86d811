namespace Quorvane.Engine.Storage;

/// <summary>A file that opens but is not a usable preference store; its message is the reason, for the log.</summary>
internal sealed class BrokenStoreException(string reason) : Exception(reason);
