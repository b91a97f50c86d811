namespace Quorvane.Engine.Storage;

/// <summary>Tells a read-only folder and a full disk apart by writing a small file, since SQLite reports both as failures to open.</summary>
internal static class StoreFolderProbe
{
    private const int UnixNoSpace = 28;
    private const int UnixReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    public static SaveProblem Probe(string folder)
    {
        var probe = Path.Combine(folder, $".quorvane-probe-{Environment.ProcessId}");
        try
        {
            // A page's worth, as the store's first write would need.
            File.WriteAllBytes(probe, new byte[4096]);
            File.Delete(probe);
            return SaveProblem.None;
        }
        catch (UnauthorizedAccessException)
        {
            return SaveProblem.ReadOnly;
        }
        catch (IOException e)
        {
            TryDelete(probe);
            return (e.HResult & 0xFFFF) switch
            {
                UnixNoSpace or WindowsDiskFull or WindowsHandleDiskFull => SaveProblem.DiskFull,
                UnixReadOnlyFileSystem => SaveProblem.ReadOnly,
                _ => Directory.Exists(folder) ? SaveProblem.Unavailable : SaveProblem.ReadOnly,
            };
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The half-written probe stays; it is tiny and named after this process.
        }
    }
}
