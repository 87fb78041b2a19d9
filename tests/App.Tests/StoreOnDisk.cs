using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>Reads a SQLite file a running child writes: read-only and unpooled, so the child's writes are never held up.</summary>
public static class StoreOnDisk
{
    /// <summary>The first cell of the query's first row, or none while the file or its table is not there yet.</summary>
    public static object? Scalar(string file, string sql)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd.ExecuteScalar();
        }
        catch (SqliteException) { return null; }
    }
}
