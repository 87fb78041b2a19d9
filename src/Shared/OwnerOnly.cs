namespace WordHome.Shared;

/// <summary>
/// Files and folders that hold a player's data, the game's or the server's, are readable by their owner only: files
/// 600, folders 700, on Unix. Elsewhere, and where the mode cannot be set (a file system without Unix modes), the
/// file or folder is used as it is.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and its missing parents) owner-only; an existing folder is narrowed to owner-only.</summary>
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
    /// Creates an empty owner-only file when it is missing; an existing file is narrowed to owner-only. Made before
    /// SQLite opens it, a database is never readable by others and its -wal and -shm files take the same mode.
    /// </summary>
    public static void CreateFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
                });
            }
            catch (IOException) when (File.Exists(path)) { } // made by someone else in between: narrowed below
        }
        Narrow(path, FileMode);
    }

    /// <summary>Options for a new owner-only file.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>Narrows an existing file or folder to the mode; false when it cannot be changed.</summary>
    public static bool Narrow(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            if (File.GetUnixFileMode(path) != mode) File.SetUnixFileMode(path, mode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
