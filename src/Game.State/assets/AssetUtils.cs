using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>Digests, file sizes, folder emptying and synchronous pack loading.</summary>
public static class AssetUtils
{
    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string EncryptWithMD5(string? text) => FormatMD5(CreateMD5(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>The MD5 of a file's bytes as lower-case hexadecimal; null when the file does not exist or cannot be read.</summary>
    public static string? BuildFileMd5(string fileName)
    {
        try
        {
            if (!File.Exists(fileName)) return null;
            using var s = File.OpenRead(fileName);
            return FormatMD5(MD5.HashData(s));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("BuildFileMd5 " + fileName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The bytes as lower-case hexadecimal without separators.</summary>
    public static string FormatMD5(byte[]? data) => data == null ? "" : Convert.ToHexStringLower(data);

    /// <summary>The raw 16-byte MD5 digest.</summary>
    public static byte[] CreateMD5(byte[] data) => MD5.HashData(data ?? Array.Empty<byte>());

    /// <summary>The file's size in KiB (remainder dropped); 0 when it does not exist.</summary>
    public static long FileSize(string fileName)
    {
        try { return File.Exists(fileName) ? new FileInfo(fileName).Length / 1024 : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Deletes every file and sub-folder of the folder (links are removed, never followed); the folder stays.</summary>
    public static void Empty(string folder)
    {
        try { PlatformFiles.EmptyFolder(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugUtil.LogError("Empty folder {0} failed: {1}", folder, e.Message);
        }
    }

    /// <summary>
    /// Loads a pack from a file, synchronously: null without a word when the file does not exist, null with the error
    /// "AssetBundle __{path}__ is not exist" when it cannot be read as a pack.
    /// </summary>
    public static AssetBundle? LoadLocalAssetBundle(string path, string? bundleName = null)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path, bundleName ?? Path.GetFileName(path), out var error);
        if (bundle == null)
        {
            DebugUtil.LogError("AssetBundle __{0}__ is not exist", path);
            if (error != null) AssetLog.Error($"The pack {path} is not readable: {error}");
        }
        return bundle;
    }
}
