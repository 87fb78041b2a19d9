using System.Security.Cryptography;
using System.Text;
using Engine.Runtime;
using WordHome.Shared;

namespace Engine.Platform;

/// <summary>
/// Enciphered text values in the preference store. Each value is sealed with AES-GCM under a random key made once per
/// installation and kept in a key file only the user can read, beside the store file; nothing secret is in the code.
/// A stored value is the base64 text of nonce (12 bytes) | tag (16 bytes) | ciphertext; the preference key is bound in
/// as associated data, so a value copied under another key does not open. A value that does not open reads as the default
/// and is logged. While the preference store is in memory only, the key lives in memory too.
/// </summary>
public static class EncryptedPrefs
{
    /// <summary>The key file's name in the store's folder.</summary>
    public const string KeyFileName = "prefs.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static readonly object Gate = new();
    private static byte[]? _key;
    private static string? _keyOwner; // the store file the cached key belongs to ("" for memory-only)

    static EncryptedPrefs()
    {
        ResetRegistry.Register("EncryptedPrefs", () =>
        {
            lock (Gate)
            {
                if (_key != null) CryptographicOperations.ZeroMemory(_key);
                _key = null;
                _keyOwner = null;
            }
        }, -30);
    }

    /// <summary>The key file of the open store, or null while the store is in memory only.</summary>
    public static string? KeyFilePath
    {
        get
        {
            var store = PlayerPrefs.StorePath;
            return store == null ? null : Path.Combine(Path.GetDirectoryName(store)!, KeyFileName);
        }
    }

    /// <summary>Stores the text enciphered under the key (in the in-memory copy; <see cref="PlayerPrefs.Save"/> writes it).</summary>
    public static void SetString(string key, string value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        var plain = Encoding.UTF8.GetBytes(value ?? "");
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        var tag = sealedBytes.AsSpan(NonceSize, TagSize);
        var cipher = sealedBytes.AsSpan(NonceSize + TagSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(CurrentKey(), TagSize))
            aes.Encrypt(nonce, plain, cipher, tag, Encoding.UTF8.GetBytes(key));
        PlayerPrefs.SetString(key, Convert.ToBase64String(sealedBytes));
    }

    /// <summary>The text under the key; the default when missing, or when the stored value does not open (logged).</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        if (key == null || !PlayerPrefs.HasKey(key)) return defaultValue;
        var stored = PlayerPrefs.GetString(key, null!);
        if (stored == null)
        {
            EngineLog.Error($"EncryptedPrefs: the value of '{key}' is not an enciphered text");
            return defaultValue;
        }
        if (TryOpen(key, stored, out var text)) return text;
        EngineLog.Error($"EncryptedPrefs: the value of '{key}' failed its integrity check and was ignored");
        return defaultValue;
    }

    public static bool HasKey(string key) => PlayerPrefs.HasKey(key);

    public static void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    private static bool TryOpen(string key, string stored, out string text)
    {
        text = "";
        byte[] sealedBytes;
        try { sealedBytes = Convert.FromBase64String(stored); }
        catch (FormatException) { return false; }
        if (sealedBytes.Length < NonceSize + TagSize) return false;
        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(CurrentKey(), TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize),
                sealedBytes.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(key));
        }
        catch (CryptographicException) { return false; }
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
            return true;
        }
        catch (DecoderFallbackException) { return false; }
    }

    // ---------------------------------------------------------------- the key

    private static byte[] CurrentKey()
    {
        var keyFile = KeyFilePath;
        var owner = keyFile ?? "";
        lock (Gate)
        {
            if (_key != null && _keyOwner == owner) return _key;
            if (_key != null) CryptographicOperations.ZeroMemory(_key);
            _key = keyFile == null ? RandomNumberGenerator.GetBytes(KeySize) : LoadOrCreateKey(keyFile);
            _keyOwner = owner;
            return _key;
        }
    }

    private static byte[] LoadOrCreateKey(string keyFile)
    {
        if (File.Exists(keyFile))
        {
            try
            {
                var bytes = File.ReadAllBytes(keyFile);
                if (bytes.Length == KeySize)
                {
                    RestrictToOwner(keyFile);
                    return bytes;
                }
                EngineLog.Error($"EncryptedPrefs: the key file '{keyFile}' is damaged; a new key is made and enciphered values written with the old one can no longer be read");
                var aside = keyFile + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                File.Move(keyFile, aside, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"EncryptedPrefs: cannot read the key file '{keyFile}': {e.Message}; enciphered values are kept for this run only");
                return RandomNumberGenerator.GetBytes(KeySize);
            }
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        try
        {
            PlatformFiles.WriteAllBytesAtomic(keyFile, key, OwnerOnly.FileMode);
            RestrictToOwner(keyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"EncryptedPrefs: cannot write the key file '{keyFile}': {e.Message}; enciphered values are kept for this run only");
        }
        return key;
    }

    private static void RestrictToOwner(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.GetUnixFileMode(file) != OwnerOnly.FileMode) File.SetUnixFileMode(file, OwnerOnly.FileMode);
    }
}
