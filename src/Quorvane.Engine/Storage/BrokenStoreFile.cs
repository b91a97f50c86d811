using System.Globalization;

namespace Quorvane.Engine.Storage;

/// <summary>Moves an unusable store file aside, with its SQLite side files, so that no progress is ever overwritten.</summary>
internal static class BrokenStoreFile
{
    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <paramref name="path"/> to "&lt;path&gt;.corrupt-&lt;UTC time&gt;" (plus "-2", "-3"... if taken); returns the new path.</summary>
    public static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = FreeName(path + ".corrupt-" + stamp);
        try
        {
            // Side files first: a stale write-ahead log left beside the fresh store would be replayed into it.
            foreach (var suffix in SideFileSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: false);
                }
            }

            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreException($"The preference store '{path}' is unusable and could not be moved aside to '{target}' ({e.Message}); it was left untouched.", e);
        }
    }

    private static string FreeName(string candidate)
    {
        var name = candidate;
        for (var n = 2; Taken(name); n++)
        {
            if (n > 1000)
            {
                throw new PreferenceStoreException($"Too many corrupt preference stores named '{candidate}*'; clean them up.");
            }

            name = candidate + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    private static bool Taken(string name) =>
        File.Exists(name) || Directory.Exists(name) || SideFileSuffixes.Any(s => File.Exists(name + s));
}
