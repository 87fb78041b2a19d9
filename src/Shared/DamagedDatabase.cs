namespace WordHome.Shared;

/// <summary>A database file that cannot be used, put aside so that an empty one can take its place.</summary>
public static class DamagedDatabase
{
    /// <summary>
    /// Moves the file and its -wal and -shm files to the name it gives back: the path, ".damaged-", the UTC time and a
    /// random suffix. A part that cannot be moved is deleted, so a leftover log of a damaged file is never replayed
    /// into the new one.
    /// </summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var src = path + suffix;
            try { if (File.Exists(src)) File.Move(src, aside + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(src); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
        }
        return aside;
    }
}
