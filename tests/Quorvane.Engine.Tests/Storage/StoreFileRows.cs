using Microsoft.Data.Sqlite;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>What the store file holds right now, read through a connection of the test's own, as the next launch would find it.</summary>
internal static class StoreFileRows
{
    public static Dictionary<string, object> Read(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM preferences";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1);
        return rows;
    }

    /// <summary>Polls until <paramref name="condition"/> holds, for at most <paramref name="seconds"/>; returns whether it did.</summary>
    public static bool Eventually(Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(10);
        }

        return true;
    }
}
