namespace Framework.Asset;

/// <summary>
/// The hash checks of the pack files read in this run: each file's MD5 is compared once per hash, and a downloaded
/// pack that fails is moved aside and remembered, so that the next patch download fetches it again. Any thread.
/// </summary>
public sealed class PackFileCheck
{
    /// <summary>The suffix a damaged downloaded pack is moved aside with.</summary>
    public const string DamagedSuffix = ".damaged";

    // the result of each pack file's hash check in this run, by path
    private readonly Dictionary<string, (string hash, bool ok)> _checkedFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _damagedDownloads = new(StringComparer.Ordinal);

    /// <summary>The downloaded packs found damaged in this run.</summary>
    public IReadOnlyCollection<string> Damaged
    {
        get { lock (_checkedFiles) return _damagedDownloads.ToList(); }
    }

    /// <summary>Whether a pack file's MD5 is the hash given, worked out once per file and hash in a run.</summary>
    public bool Matches(string file, string hash)
    {
        lock (_checkedFiles)
        {
            if (_checkedFiles.TryGetValue(file, out var known) && string.Equals(known.hash, hash, StringComparison.OrdinalIgnoreCase))
                return known.ok;
        }
        var ok = string.Equals(AssetUtils.BuildFileMd5(file), hash, StringComparison.OrdinalIgnoreCase);
        lock (_checkedFiles) _checkedFiles[file] = (hash, ok);
        return ok;
    }

    /// <summary>Moves a downloaded pack that failed its hash check aside and notes it as damaged (once per pack).</summary>
    public void SetAside(string bundleName, string file)
    {
        lock (_checkedFiles)
        {
            if (!_damagedDownloads.Add(bundleName)) return;
            _checkedFiles.Remove(file);
        }
        try
        {
            File.Move(file, file + DamagedSuffix, overwrite: true);
            AssetLog.Error($"The downloaded pack '{bundleName}' does not match its hash; it was moved aside to {Path.GetFileName(file)}{DamagedSuffix}, the shipped copy is read and it is fetched again with the next download");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetLog.Error($"The downloaded pack '{bundleName}' does not match its hash and could not be moved aside ({e.Message}); the shipped copy is read and it is fetched again with the next download");
        }
    }

}
