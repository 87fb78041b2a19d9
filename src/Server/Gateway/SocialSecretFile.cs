using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using WordHome.Shared;

namespace Server;

/// <summary>
/// The secret of the social access tokens kept per installation: a file of 64 hex digits (32 random bytes) made once,
/// readable and writable by its owner only, so that tokens issued before a restart still verify. A damaged file is
/// moved aside and a new secret made (tokens issued with the old one then fail their login once).
/// </summary>
public static class SocialSecretFile
{
    private const int SecretBytes = 32;

    /// <summary>The secret in the file, made when missing or damaged; null when the file can be neither read nor written (logged).</summary>
    public static string? LoadOrCreate(string path, ILogger log)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == SecretBytes * 2 && text.All(Uri.IsHexDigit))
                {
                    OwnerOnly.Narrow(path, OwnerOnly.FileMode);
                    return text;
                }
                var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
                File.Move(path, aside, overwrite: true);
                log.LogError("the social token secret file '{Path}' is damaged; it was moved to '{Aside}' and a new secret is made, so earlier social tokens no longer verify", path, aside);
            }
            var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretBytes));
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            var options = OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            using (var w = new StreamWriter(tmp, System.Text.Encoding.ASCII, options))
            {
                w.Write(secret);
                w.Flush();
                ((FileStream)w.BaseStream).Flush(flushToDisk: true);
            }
            // a start in parallel may have made one first: the first file stays
            try { File.Move(tmp, path, overwrite: false); }
            catch (IOException) when (File.Exists(path))
            {
                File.Delete(tmp);
                return LoadOrCreate(path, log);
            }
            return secret;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("cannot keep the social token secret in '{Path}': {Message}; social tokens are good for this run only", path, e.Message);
            return null;
        }
    }
}
