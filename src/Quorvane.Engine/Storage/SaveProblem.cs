namespace Quorvane.Engine.Storage;

/// <summary>Why the preference store does not save this session; the game tells the player.</summary>
public enum SaveProblem
{
    /// <summary>Progress is saved.</summary>
    None,

    /// <summary>The data folder or its disk is read-only.</summary>
    ReadOnly,

    /// <summary>The disk was full when the game started.</summary>
    DiskFull,

    /// <summary>Another copy of the game is running on the same data folder and saves there.</summary>
    AlreadyRunning,

    /// <summary>The store cannot be used for another reason (the log says which).</summary>
    Unavailable,
}
