namespace Quorvane.Engine.Storage;

/// <summary>A preference store file that cannot be used at all; the message says which file and why.</summary>
public sealed class PreferenceStoreException(string message, Exception? inner = null) : Exception(message, inner);
