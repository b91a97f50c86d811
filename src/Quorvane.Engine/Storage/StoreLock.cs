namespace Quorvane.Engine.Storage;

/// <summary>
/// "&lt;store&gt;.lock", held open with an exclusive lock for as long as the store is open, so that a second copy of the
/// game on the same data folder knows the first is running and does not save over it. The lock is the operating
/// system's (flock on Unix, a share mode on Windows): it dies with its process, so a killed game never blocks the next.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// The lock for <paramref name="storePath"/>, or null when the lock file cannot be made (a read-only folder or full
    /// disk, which the store's own open then reports).
    /// </summary>
    /// <exception cref="PreferenceStoreException">Another process holds the lock (<see cref="SaveProblem.AlreadyRunning"/>).</exception>
    public static StoreLock? TryTake(string storePath)
    {
        var path = storePath + ".lock";
        try
        {
            return new StoreLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException) when (!File.Exists(path))
        {
            return null;
        }
        catch (IOException e)
        {
            if (StoreFolderProbe.Probe(Path.GetDirectoryName(path)!) != SaveProblem.None) return null;
            throw new PreferenceStoreException(
                $"Another copy of the game is running and saves to '{storePath}' (its lock file '{path}' is held); this copy plays without saving, so that the other's progress is kept.",
                e,
                SaveProblem.AlreadyRunning);
        }
    }

    public void Dispose() => _stream.Dispose();
}
