namespace Quorvane.Engine.Routines;

/// <summary>Something a timed routine can wait for: the routine resumes in the first frame in which it reports done.</summary>
/// <remarks>Polled from the main thread once per frame; implementations that complete on another thread publish completion with a volatile write.</remarks>
public interface IWaitable
{
    /// <summary>True once the awaited work has finished, successfully or not.</summary>
    bool IsDone { get; }
}
