/*
 * Checks that a preference is stored encrypted, comes back unchanged, and falls back to the
 * default once its stored form is altered. EncryptedPrefs writes base64 text through PlayerPrefs,
 * so the tests can read and damage the stored value through the plain store. Opening the default
 * store brings in a key file; without that call everything stays in memory.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

public class PlatformEncryptedPrefsTests : PlatformTest
{
    private const string Key = "PropsDiscountData";
    private const string Secret = "[{\"propsId\":3,\"discount\":50,\"endTime\":1700000000}]";

    [Fact]
    public void Round_trips_through_the_store_file_with_an_owner_only_key_file()
    {
        Assert.True(PlayerPrefs.OpenDefault());
        EncryptedPrefs.SetString(Key, Secret);

        var stored = PlayerPrefs.GetString(Key);
        Assert.DoesNotContain("propsId", stored);
        // The sealed form is a 12-byte nonce, a 16-byte tag and a cipher text as long as the plain
        // one. The secret is 50 ASCII characters, so 12 + 16 + 50 = 78 bytes.
        Assert.Equal(12 + 16 + Secret.Length, Convert.FromBase64String(stored).Length);
        Assert.Equal(Secret, EncryptedPrefs.GetString(Key));
        var keyFile = EncryptedPrefs.KeyFilePath!;
        Assert.Equal(Path.Combine(TempRoot, "data", "prefs.key"), keyFile);
        // Unix file modes are not supported on Windows, so the owner-only check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // a new run: the key comes back from its file
        ResetRegistry.ResetAll();
        // The root has to be set before the store opens, so that this run looks for its store and
        // key in the same folder as the first.
        PlatformPaths.Root = TempRoot;
        Assert.True(PlayerPrefs.OpenDefault());
        Assert.Equal(Secret, EncryptedPrefs.GetString(Key));
    }

    [Theory]
    [InlineData("nonce")]
    [InlineData("tag")]
    [InlineData("cipher")]
    [InlineData("truncated")]
    [InlineData("not base64")]
    [InlineData("other key")]
    [InlineData("int")]
    public void A_tampered_value_reads_as_the_default_and_is_logged(string damage)
    {
        EncryptedPrefs.SetString(Key, Secret);
        var sealedBytes = Convert.FromBase64String(PlayerPrefs.GetString(Key));
        switch (damage)
        {
            // Each of these flips a single bit, in the nonce (from byte 0), the tag (from byte 12)
            // or the last byte of the cipher text.
            case "nonce": sealedBytes[0] ^= 1; break;
            case "tag": sealedBytes[12] ^= 0x80; break;
            case "cipher": sealedBytes[^1] ^= 4; break;
            // Twenty bytes hold the nonce and only 8 of the tag's 16 bytes, so there is no
            // complete tag to check.
            case "truncated": sealedBytes = sealedBytes[..20]; break;
        }
        // In the other key case the sealed bytes are intact but stored under another name. They
        // must still be refused, so a value is bound to the name it was saved under.
        var target = Key;
        if (damage == "not base64") PlayerPrefs.SetString(Key, "!!" + Secret);
        else if (damage == "other key") { target = "OtherData"; PlayerPrefs.SetString(target, Convert.ToBase64String(sealedBytes)); }
        else if (damage == "int") PlayerPrefs.SetInt(Key, 5);
        else PlayerPrefs.SetString(Key, Convert.ToBase64String(sealedBytes));

        Assert.Equal("fallback", EncryptedPrefs.GetString(target, "fallback"));
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.StartsWith("EncryptedPrefs:") && l.text.Contains(target));
    }

    [Fact]
    public void A_missing_value_reads_as_the_default_silently_and_memory_mode_writes_no_key_file()
    {
        Assert.Equal("", EncryptedPrefs.GetString(Key));
        // Unlike a damaged value, a missing one is an ordinary state and must not fill the log.
        Assert.Empty(Logs);
        EncryptedPrefs.SetString(Key, "");
        Assert.Equal("", EncryptedPrefs.GetString(Key, "x"));
        // The store was never opened from disk here, so saving a value must create neither a key
        // path nor an entry in the folder.
        Assert.Null(EncryptedPrefs.KeyFilePath);
        Assert.Empty(Directory.EnumerateFileSystemEntries(TempRoot));
    }
}
