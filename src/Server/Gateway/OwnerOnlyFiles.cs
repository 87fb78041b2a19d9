namespace Server;

/// <summary>
/// Files and folders of the server's data that only their owner may read: files 600, folders 700. Nothing is done on
/// Windows, or where a mode cannot be set.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates the folder owner-only, and narrows one that is already there.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
        Narrow(folder, FolderMode);
    }

    /// <summary>
    /// Creates the file empty and owner-only when it is missing, and narrows one that is already there; made before
    /// SQLite opens it, a database is never readable by others and its -wal and -shm files take the same mode.
    /// </summary>
    public static void CreateFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            }
            catch (IOException) when (File.Exists(path)) { }
        }
        Narrow(path, FileMode);
    }

    /// <summary>Narrows an existing file to owner-only.</summary>
    public static void RestrictFile(string path)
    {
        if (!OperatingSystem.IsWindows()) Narrow(path, FileMode);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode mode)
    {
        try
        {
            if (File.GetUnixFileMode(path) != mode) File.SetUnixFileMode(path, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { }
    }
}
