using System.Text;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using WordHome.Shared;

/// <summary>
/// File and folder operations, most of them relative to the download folder where the asset bundles and the cached
/// server tables live. A behaviour class only by declaration: everything is used through its static operations, on the
/// main thread, synchronously.
/// <para>
/// File names that reach this class from outside (a version file, a server sheet) are joined onto their folder only
/// after <see cref="PlatformFiles.TrySafeJoin"/> accepted them: no rooted name, no "..", and the canonical path must stay
/// inside the folder. A refused name is logged and treated as a file that is not there.
/// </para>
/// </summary>
public class FileUtil : MonoBehaviour
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The line break every written text ends with.</summary>
    public const string LineBreak = "\n";

    /// <summary>Replaces <paramref name="newPath"/> (when a file is there) by <paramref name="oldPath"/>.</summary>
    public static void Rename(string oldPath, string newPath)
    {
        if (File.Exists(newPath)) File.Delete(newPath);
        File.Move(oldPath, newPath);
    }

    /// <summary>
    /// Writes <paramref name="path"/> + "/" + <paramref name="filename"/>: the old content is replaced by
    /// <paramref name="info"/> and one line break, in UTF-8 without byte-order mark; missing folders are created and the
    /// file is replaced atomically. False (logged) when the name would leave the folder or the write failed.
    /// </summary>
    public static bool CreateFile(string path, string filename, string info)
    {
        if (!TryJoin(path, filename, out var full)) return false;
        try
        {
            PlatformFiles.WriteAllTextAtomic(full, (info ?? "") + LineBreak, OwnerOnly.FileMode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"FileUtil.CreateFile: cannot write {full}: {e.Message}");
            return false;
        }
    }

    /// <summary>The same as <see cref="CreateFile"/>, appending to the file instead of replacing it.</summary>
    public static bool AppendText(string path, string filename, string info)
    {
        if (!TryJoin(path, filename, out var full)) return false;
        try
        {
            CreateDirectory(full);
            OwnerOnly.CreateFile(full);
            File.AppendAllText(full, (info ?? "") + LineBreak, Utf8NoBom);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"FileUtil.AppendText: cannot write {full}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Every file under <paramref name="path"/>: for each subfolder first (ordinal order) its own listing, then the
    /// folder's files (ordinal order) without the ".meta" files. Empty when the folder is missing.
    /// </summary>
    public static List<string> GetFiles(string path)
    {
        var result = new List<string>();
        Collect(path, result);
        return result;
    }

    private static void Collect(string path, List<string> result)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path)) return;
        foreach (var dir in PlatformFiles.ListFolders(path)) Collect(dir, result);
        foreach (var file in PlatformFiles.ListFiles(path))
        {
            if (IsMeta(file)) continue;
            result.Add(file);
        }
    }

    /// <summary>Creates the folder part of <paramref name="filePath"/> when missing; nothing for a null or empty path.</summary>
    public static void CreateDirectory(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return;
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) PlatformFiles.CreateOwnerOnlyFolders(dir);
    }

    /// <summary>
    /// Narrows a folder, its subfolders and their files to owner-only (700 and 600), so that a download folder an
    /// earlier version left readable by everyone is the player's alone again. Links are left alone.
    /// </summary>
    public static void NarrowToOwner(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        OwnerOnly.Narrow(folder, OwnerOnly.FolderMode);
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null) continue;
            if (entry is DirectoryInfo) NarrowToOwner(entry.FullName);
            else OwnerOnly.Narrow(entry.FullName, OwnerOnly.FileMode);
        }
    }

    /// <summary>Whether the download folder holds the file <paramref name="pPath"/>.</summary>
    public static bool IsFileExisted(string pPath)
        => TryJoin(FilePathTools.persistentDataPath_Platform, pPath, out var full) && File.Exists(full);

    /// <summary>
    /// False when the download folder does not hold <paramref name="pPath"/>; otherwise whether <paramref name="pMD5"/>
    /// in lower case differs from <paramref name="pOldMD5"/> (compared exactly, the old digest as given).
    /// </summary>
    public static bool IsFileChanged(string pPath, string pMD5, string pOldMD5)
    {
        if (!IsFileExisted(pPath)) return false;
        return !string.Equals(pMD5?.ToLowerInvariant(), pOldMD5, StringComparison.Ordinal);
    }

    /// <summary>Creates the target's folder, then copies, replacing an existing target.</summary>
    public static void CopyFile(string fromFilePath, string toFilePath)
    {
        CreateDirectory(toFilePath);
        File.Copy(fromFilePath, toFilePath, overwrite: true);
        OwnerOnly.Narrow(toFilePath, OwnerOnly.FileMode);
    }

    /// <summary>
    /// True when every file directly in the folder is ".DS_Store" or the ".meta" file of one of its subfolders;
    /// false at the first other file.
    /// </summary>
    public static bool HasNoFile(string folder)
    {
        foreach (var file in PlatformFiles.ListFiles(folder))
        {
            var name = Path.GetFileName(file);
            if (name == ".DS_Store") continue;
            if (IsMeta(name) && Directory.Exists(Path.Combine(folder, Path.GetFileNameWithoutExtension(name)))) continue;
            return false;
        }
        return true;
    }

    /// <summary><see cref="HasNoFile"/> of the folder and, recursively, of every subfolder.</summary>
    public static bool IsEmptyDirectory(string folder)
    {
        if (!HasNoFile(folder)) return false;
        foreach (var dir in PlatformFiles.ListFolders(folder))
            if (!IsEmptyDirectory(dir)) return false;
        return true;
    }

    /// <summary>True when the folder is missing, else <see cref="IsEmptyDirectory"/>.</summary>
    public static bool IsEmptyOrNotExit(string path) => !Directory.Exists(path) || IsEmptyDirectory(path);

    private static bool IsMeta(string file) => string.Equals(Path.GetExtension(file), ".meta", StringComparison.OrdinalIgnoreCase);

    /// <summary>The full path of a name under a folder, or false (logged) for a name that could leave it.</summary>
    private static bool TryJoin(string folder, string name, out string full)
    {
        if (PlatformFiles.TrySafeJoin(folder, name, out full, out var reason)) return true;
        EngineLog.Error($"FileUtil: refused the file name '{Printable(name)}' under {folder}: {reason}");
        return false;
    }

    private static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (var c in s.Length > 200 ? s[..200] : s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
