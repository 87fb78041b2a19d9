using System.Globalization;
using System.Text;

/// <summary>
/// The activity configuration's files under the data folder's "GMData": the state file "GMState/GMState.json" naming
/// the version held, and the sheets of that version in "GMTable". A new version replaces them as one switch: its
/// sheets are written in full to "GMTable.new", the old folder is moved to "GMTable.old", the new one takes its place,
/// the old one is removed, and only then the state file names the new version. A switch cut short (the game killed)
/// is finished or undone by <see cref="Recover"/>: the cache always holds one version's sheets whole, and the state
/// file never names a version whose sheets are not there.
/// </summary>
public sealed class ConfigCache
{
    // the steps of a switch, as they are told
    public const string SheetsWritten = "sheets written";
    public const string OldMovedAside = "old sheets moved aside";
    public const string NewInPlace = "new sheets in place";
    public const string OldRemoved = "old sheets removed";
    public const string StateWritten = "state written";

    private readonly string _root;
    private readonly Action<string> _progress;

    /// <param name="dataFolder">The "GMData" folder.</param>
    /// <param name="progress">Told after each step of a switch.</param>
    public ConfigCache(string dataFolder, Action<string>? progress = null)
    {
        _root = dataFolder;
        _progress = progress ?? (_ => { });
    }

    public string TableFolder => _root + "/GMTable";
    public string NewFolder => _root + "/GMTable.new";
    public string OldFolder => _root + "/GMTable.old";
    public string StateFolder => _root + "/GMState";

    /// <summary>Writes the state file: [{"state":"VERSION"}], replacing the old one atomically.</summary>
    public static void WriteState(string stateFolder, long version)
    {
        var text = "[{\"state\":\"" + version.ToString(CultureInfo.InvariantCulture) + "\"}]";
        Engine.Platform.PlatformFiles.WriteAllTextAtomic(stateFolder + "/" + GMManager.StateFileName, text + "\n", WordHome.Shared.OwnerOnly.FileMode);
    }

    /// <summary>Replaces the cached sheets with <paramref name="files"/> (name, text) as one switch, then records <paramref name="version"/>.</summary>
    public void Switch(IEnumerable<(string Name, string Text)> files, long version)
    {
        Recover();
        if (Directory.Exists(NewFolder)) Directory.Delete(NewFolder, true);
        WordHome.Shared.OwnerOnly.CreateFolder(NewFolder);
        var written = new List<FileStream>();
        try
        {
            foreach (var (name, text) in files)
            {
                var fs = new FileStream(NewFolder + "/" + name, WordHome.Shared.OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None));
                written.Add(fs);
                fs.Write(new UTF8Encoding(false).GetBytes(text + "\n"));
            }
            // every sheet on the disk before the switch: flushed side by side, so the file system commits them together
            Parallel.ForEach(written, fs => fs.Flush(flushToDisk: true));
        }
        finally
        {
            foreach (var fs in written) fs.Dispose();
        }
        _progress(SheetsWritten);
        if (Directory.Exists(TableFolder))
        {
            Directory.Move(TableFolder, OldFolder);
            _progress(OldMovedAside);
        }
        Directory.Move(NewFolder, TableFolder);
        _progress(NewInPlace);
        if (Directory.Exists(OldFolder))
        {
            Directory.Delete(OldFolder, true);
            _progress(OldRemoved);
        }
        WordHome.Shared.OwnerOnly.CreateFolder(StateFolder);
        WriteState(StateFolder, version);
        _progress(StateWritten);
    }

    /// <summary>
    /// Finishes or undoes a switch that was cut short: a folder moved aside means the new sheets were complete, so they
    /// take the place (or, when they are gone, the old ones go back) and the old folder is removed; new sheets left
    /// without that mark were not complete and are removed.
    /// </summary>
    public void Recover()
    {
        if (Directory.Exists(OldFolder))
        {
            if (!Directory.Exists(TableFolder))
            {
                if (Directory.Exists(NewFolder)) Directory.Move(NewFolder, TableFolder);
                else Directory.Move(OldFolder, TableFolder);
            }
            if (Directory.Exists(OldFolder)) Directory.Delete(OldFolder, true);
        }
        if (Directory.Exists(NewFolder)) Directory.Delete(NewFolder, true);
    }
}
