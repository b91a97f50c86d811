namespace Quorvane.Engine.Storage;

/// <summary>A preference store file that cannot be used at all; the message says which file and why.</summary>
public sealed class PreferenceStoreException(string message, Exception? inner = null, SaveProblem problem = SaveProblem.Unavailable) : Exception(message, inner)
{
    /// <summary>What this means for the session, as far as is known where it was thrown.</summary>
    public SaveProblem Problem { get; } = problem;
}
