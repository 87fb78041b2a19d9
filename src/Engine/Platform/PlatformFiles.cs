using System.Text;
using WordHome.Shared;

namespace Engine.Platform;

/// <summary>
/// File and folder operations. Writes are atomic: the content goes to a temporary file in the same folder,
/// is flushed to the disk and then renamed over the target, so a crash leaves the old file or the new one, never half of it.
/// <see cref="SafeJoin"/> places a relative name under a root and refuses every name that could leave it.
/// </summary>
public static class PlatformFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    // ---------------------------------------------------------------- reading

    /// <summary>The text of a file (UTF-8), or null when the file does not exist. Other I/O errors are thrown.</summary>
    public static string? ReadAllText(string path)
    {
        try { return File.ReadAllText(path, Encoding.UTF8); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>The bytes of a file, or null when the file does not exist. Other I/O errors are thrown.</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Replaces the file's content with the text (UTF-8 without byte-order mark), atomically; creates missing folders.</summary>
    /// <param name="unixMode">The permissions a new file gets; null keeps the default (see <see cref="WriteAllBytesAtomic"/>).</param>
    public static void WriteAllTextAtomic(string path, string text, UnixFileMode? unixMode = null) =>
        WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text ?? ""), unixMode);

    /// <summary>Replaces the file's content with the bytes, atomically; creates missing folders.</summary>
    /// <param name="unixMode">
    /// The permissions the file gets (for example owner read and write only), and then the missing folders are made
    /// owner-only too; null keeps the defaults.
    /// </param>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> data, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new ArgumentException($"no folder in '{path}'", nameof(path));
        if (unixMode.HasValue) CreateOwnerOnlyFolders(dir);
        else Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode.HasValue && !OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode.Value;
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDeleteQuietly(tmp);
            throw;
        }
    }

    // ---------------------------------------------------------------- files and folders

    public static bool Exists(string path) => File.Exists(path);

    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Deletes a file; true when it existed and is gone. A missing file is not an error.</summary>
    public static bool Delete(string path)
    {
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Creates the folder and each of its missing parents owner-only (700), one level at a time; folders that exist are
    /// left as they are.
    /// </summary>
    public static void CreateOwnerOnlyFolders(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (Directory.Exists(full)) return;
        var missing = new Stack<string>();
        for (var f = full; !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f)) missing.Push(f);
        while (missing.Count > 0) OwnerOnly.CreateFolder(missing.Pop());
    }

    /// <summary>Creates the folder (and its parents) when missing; returns its full path.</summary>
    public static string EnsureFolder(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(full);
        return full;
    }

    /// <summary>The files of a folder, sorted by ordinal path; empty when the folder is missing.</summary>
    public static IReadOnlyList<string> ListFiles(string folder, string pattern = "*", bool recursive = false)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var files = Directory.GetFiles(folder, pattern, new EnumerationOptions
        {
            RecurseSubdirectories = recursive,
            AttributesToSkip = 0,
            IgnoreInaccessible = true,
            ReturnSpecialDirectories = false,
        });
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>The subfolders of a folder, sorted by ordinal path; empty when the folder is missing.</summary>
    public static IReadOnlyList<string> ListFolders(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var dirs = Directory.GetDirectories(folder);
        Array.Sort(dirs, StringComparer.Ordinal);
        return dirs;
    }

    /// <summary>
    /// Deletes every file and subfolder inside the folder; the folder itself stays. Links are removed, never followed,
    /// so nothing outside the folder is touched.
    /// </summary>
    public static void EmptyFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null || entry is FileInfo) { File.Delete(entry.FullName); continue; }
            Directory.Delete(entry.FullName, recursive: true);
        }
    }

    // ---------------------------------------------------------------- safe join

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>. Refuses (with an
    /// <see cref="ArgumentException"/>) a rooted name, any ".." part, control characters, the root itself, and any name
    /// whose canonical path (links followed) leaves the root.
    /// </summary>
    public static string SafeJoin(string root, string relative)
    {
        if (TrySafeJoin(root, relative, out var path, out var reason)) return path;
        throw new ArgumentException($"refused path '{Printable(relative)}': {reason}", nameof(relative));
    }

    /// <summary>The same as <see cref="SafeJoin"/> without throwing: false with the reason when refused.</summary>
    public static bool TrySafeJoin(string root, string relative, out string path, out string reason)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathFullyQualified(root)) { reason = "the root is not an absolute path"; return false; }
        if (string.IsNullOrWhiteSpace(relative)) { reason = "empty name"; return false; }
        foreach (var c in relative)
        {
            if (char.IsControl(c)) { reason = "control character in the name"; return false; }
        }
        var rel = relative.Replace('\\', '/');
        if (rel.StartsWith('/') || Path.IsPathRooted(rel) || (rel.Length >= 2 && rel[1] == ':'))
        {
            reason = "rooted name"; return false;
        }
        var parts = rel.Split('/');
        if (parts.Any(p => p == "..")) { reason = "'..' in the name"; return false; }

        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Combine(rootFull, rel));
        if (!IsStrictlyUnder(full, rootFull)) { reason = "the name leaves the root"; return false; }

        string realRoot, realFull;
        try
        {
            realRoot = RealPath(rootFull);
            realFull = RealPath(full);
        }
        catch (IOException e) { reason = e.Message; return false; }
        if (!IsStrictlyUnder(realFull, realRoot)) { reason = "the name leaves the root through a link"; return false; }

        path = full;
        reason = "";
        return true;
    }

    private static bool IsStrictlyUnder(string path, string root)
    {
        var r = Path.TrimEndingDirectorySeparator(root);
        if (r == "/") return path.Length > 1 && path.StartsWith('/');
        return path.Length > r.Length + 1
               && path.StartsWith(r, StringComparison.Ordinal)
               && path[r.Length] == Path.DirectorySeparatorChar;
    }

    /// <summary>The path with every link of its existing part resolved (like realpath, but a missing tail is kept as written).</summary>
    internal static string RealPath(string fullPath)
    {
        var remaining = new List<string>(Path.GetFullPath(fullPath).Split('/', StringSplitOptions.RemoveEmptyEntries));
        var current = "/";
        var hops = 0;
        while (remaining.Count > 0)
        {
            var part = remaining[0];
            remaining.RemoveAt(0);
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? "/"; continue; }
            var next = Path.Combine(current, part);
            string? target = null;
            try { target = new FileInfo(next).LinkTarget; }
            catch (UnauthorizedAccessException) { }
            if (target == null) { current = next; continue; }
            if (++hops > 40) throw new IOException("too many levels of links");
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            remaining.InsertRange(0, resolved.Split('/', StringSplitOptions.RemoveEmptyEntries));
            current = "/";
        }
        return current;
    }

    internal static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (var c in s.Length > 200 ? s[..200] : s)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        if (s.Length > 200) sb.Append("...");
        return sb.ToString();
    }

    internal static void TryDeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
