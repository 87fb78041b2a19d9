using Microsoft.Data.Sqlite;
using WordHome.Shared;

namespace Server;

/// <summary>The connection settings of the server's SQLite databases: a named memory database, or an owner-only file.</summary>
internal static class SqliteDatabases
{
    /// <summary>A new shared memory database; it lives while <paramref name="keepAlive"/> stays open.</summary>
    public static string Memory(string prefix, out SqliteConnection keepAlive)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = prefix + "-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        }.ToString();
        keepAlive = new SqliteConnection(connectionString);
        keepAlive.Open();
        return connectionString;
    }

    /// <summary>The file database at <paramref name="fullPath"/>, made with its folder owner-only (600 and 700 on Unix) when missing.</summary>
    public static string File(string fullPath, bool pooling)
    {
        var dir = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateFolder(dir);
        OwnerOnly.CreateFile(fullPath);
        return new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = pooling,
        }.ToString();
    }
}
