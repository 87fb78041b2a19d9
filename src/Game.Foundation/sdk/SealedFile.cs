using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Runtime;
using WordHome.Shared;

namespace Game.Sdk;

/// <summary>
/// A small text file sealed with AES-GCM under a random key of its own folder, the key kept in a file only the user can
/// read. The SDK stand-ins keep their sign-ins in such files, apart from the game's preference store (which the game
/// clears on a logout), as the phone's SDKs keep theirs in their own storage. A file that does not open reads as missing
/// and is logged.
/// </summary>
internal sealed class SealedFile
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly string _path;
    private readonly string _keyPath;
    private readonly byte[] _context;

    public SealedFile(string folder, string name)
    {
        _path = Path.Combine(folder, name);
        _keyPath = Path.Combine(folder, "sealed.key");
        _context = Encoding.UTF8.GetBytes(name);
    }

    public string FilePath => _path;

    /// <summary>The text, or null when there is none or it does not open.</summary>
    public string? Read()
    {
        var data = PlatformFiles.ReadAllBytes(_path);
        if (data == null) return null;
        var key = ReadKey();
        if (key == null || data.Length < NonceSize + TagSize)
        {
            EngineLog.Error($"SealedFile: '{_path}' cannot be opened; it is ignored");
            return null;
        }
        var plain = new byte[data.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain, _context);
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            EngineLog.Error($"SealedFile: '{_path}' failed its integrity check; it is ignored");
            return null;
        }
        finally { CryptographicOperations.ZeroMemory(key); }
    }

    /// <summary>Replaces the text (atomically). False, logged, when the file cannot be written.</summary>
    public bool Write(string text)
    {
        try
        {
            var key = ReadKey() ?? NewKey();
            var plain = Encoding.UTF8.GetBytes(text);
            var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
            RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, NonceSize));
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(sealedBytes.AsSpan(0, NonceSize), plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), _context);
            CryptographicOperations.ZeroMemory(key);
            PlatformFiles.WriteAllBytesAtomic(_path, sealedBytes, OwnerOnly.FileMode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"SealedFile: '{_path}' cannot be written: {e.Message}");
            return false;
        }
    }

    public void Delete() => PlatformFiles.Delete(_path);

    private byte[]? ReadKey()
    {
        var key = PlatformFiles.ReadAllBytes(_keyPath);
        return key is { Length: KeySize } ? key : null;
    }

    private byte[] NewKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeySize);
        PlatformFiles.WriteAllBytesAtomic(_keyPath, key, OwnerOnly.FileMode);
        return key;
    }
}
