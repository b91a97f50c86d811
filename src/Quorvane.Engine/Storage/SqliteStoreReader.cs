/*
 * Turns the rows of the preferences table into the dictionary a store starts from. ReadAll walks
 * the rows and TryRead judges each one, so a bad row costs only its own key, while an SQLite error
 * passes to the caller and stops the open.
 */
using Microsoft.Data.Sqlite;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Storage;

/// <summary>Loads every stored value at open; a row that does not hold a valid value of its type is skipped with a warning.</summary>
internal static class SqliteStoreReader
{
    public static Dictionary<string, PreferenceEntry> ReadAll(SqliteConnection connection, ILog log)
    {
        var entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var skipped = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM preferences";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (TryRead(reader, out var entry))
            {
                entries[key] = entry;
            }
            else
            {
                // The row stays in the file until its key is written or deleted or everything is
                // wiped, so the warning can return at the next open.
                skipped.Add(key);
            }
        }

        if (skipped.Count > 0)
        {
            log.Warning($"The preference store '{connection.DataSource}' holds {skipped.Count} value(s) of an unknown form, read as absent: {string.Join(", ", skipped.Select(k => $"'{k}'"))}.");
        }

        return entries;
    }

    private static bool TryRead(SqliteDataReader reader, out PreferenceEntry entry)
    {
        entry = default;
        var kind = (PreferenceKind)reader.GetInt64(1);
        var value = reader.GetValue(2);
        switch (kind)
        {
            // The value column is declared ANY, so SQLite does not hold it to the kind. Both
            // numeric kinds are stored as integers: 2147483647 passes, 2147483648 falls to the
            // default case.
            case PreferenceKind.Int or PreferenceKind.Float when value is long number && number is >= int.MinValue and <= int.MaxValue:
                entry = new PreferenceEntry(kind, (int)number, null);
                return true;
            case PreferenceKind.String when value is string text:
                entry = PreferenceEntry.OfString(text);
                return true;
            default:
                return false;
        }
    }
}
