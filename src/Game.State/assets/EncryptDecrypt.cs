using System.Security.Cryptography;
using System.Text;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// AES-128 (ECB, PKCS#7 padding) over text and bytes, the format of the bundle tooling's encrypted files. The
/// 16-character key is a setting of the build, read from the environment variable "WORDHOME_BUNDLE_KEY" unless a
/// host sets <see cref="Key"/>; without a valid key every operation gives nothing (logged).
/// </summary>
public static class EncryptDecrypt
{
    public const string KeyVariable = "WORDHOME_BUNDLE_KEY";

    private static string? _key;
    private static bool _keySet;
    private static ICryptoTransform? encryptor;
    private static ICryptoTransform? decryptor;
    private static readonly object Gate = new();

    static EncryptDecrypt()
    {
        ResetRegistry.Register("EncryptDecrypt", () =>
        {
            lock (Gate) { _key = null; _keySet = false; encryptor = null; decryptor = null; }
        }, -10);
    }

    /// <summary>The key: 16 characters whose UTF-8 bytes make the 128-bit AES key.</summary>
    public static string? Key
    {
        get { lock (Gate) return _keySet ? _key : Environment.GetEnvironmentVariable(KeyVariable); }
        set { lock (Gate) { _key = value; _keySet = true; encryptor = null; decryptor = null; } }
    }

    /// <summary>Builds the cipher on first use; false (logged) when the key is missing or not 128 bits.</summary>
    public static bool Init()
    {
        lock (Gate)
        {
            if (encryptor != null && decryptor != null) return true;
            var key = _keySet ? _key : Environment.GetEnvironmentVariable(KeyVariable);
            var bytes = key == null ? null : Encoding.UTF8.GetBytes(key);
            if (bytes == null || bytes.Length != 16)
            {
                AssetLog.Error("EncryptDecrypt: no 16-character key is set (" + KeyVariable + ")");
                return false;
            }
            var aes = Aes.Create();
            aes.Key = bytes;
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.PKCS7;
            encryptor = aes.CreateEncryptor();
            decryptor = aes.CreateDecryptor();
            return true;
        }
    }

    public static string? Encrypt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var bytes = EncryptBytes(Encoding.UTF8.GetBytes(text));
        return bytes == null ? null : Convert.ToBase64String(bytes);
    }

    public static string? Decrypt(string? base64)
    {
        if (string.IsNullOrEmpty(base64)) return null;
        byte[] input;
        try { input = Convert.FromBase64String(base64); }
        catch (FormatException) { AssetLog.Error("EncryptDecrypt: the text is not Base64"); return null; }
        var bytes = DecryptBytes(input);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    public static byte[]? EncryptBytes(byte[]? data)
    {
        if (data == null || data.Length == 0 || !Init()) return null;
        lock (Gate) return encryptor!.TransformFinalBlock(data, 0, data.Length);
    }

    public static byte[]? DecryptBytes(byte[]? data)
    {
        if (data == null || data.Length == 0 || !Init()) return null;
        try
        {
            lock (Gate) return decryptor!.TransformFinalBlock(data, 0, data.Length);
        }
        catch (CryptographicException e)
        {
            AssetLog.Error("EncryptDecrypt: decryption failed: " + e.Message);
            return null;
        }
    }
}
