using System.Text;
using WordHome.Shared;

namespace Engine.Platform;

/// <summary>
/// The game's log file with the logs of earlier runs kept beside it: opening moves "game.log" to "game.1.log",
/// "game.1.log" to "game.2.log" and so on, dropping the oldest beyond <see cref="Kept"/>. A log that grows past
/// <see cref="MaxBytes"/> while the game runs is moved along the same way and goes on in a fresh file, so the folder
/// never holds more than (1 + kept) × the size limit. Writes are serialised; a failing disk never stops the game.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const int DefaultKept = 3;
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _bytes;

    public string Folder { get; }
    public string Name { get; }
    public int Kept { get; }
    public long MaxBytes { get; }

    /// <summary>The path of the current log ("game.log").</summary>
    public string CurrentPath => Path.Combine(Folder, Name + ".log");

    /// <summary>The path of the n-th earlier log ("game.1.log" is the previous run's).</summary>
    public string EarlierPath(int n) => Path.Combine(Folder, $"{Name}.{n}.log");

    private LogFile(string folder, string name, int kept, long maxBytes)
    {
        Folder = folder;
        Name = name;
        Kept = Math.Max(0, kept);
        MaxBytes = Math.Max(1024, maxBytes);
    }

    /// <summary>Moves the earlier logs along and opens a fresh log in the folder (both owner-only). Throws when the folder cannot be written.</summary>
    public static LogFile Open(string folder, string name = "game", int kept = DefaultKept, long maxBytes = DefaultMaxBytes)
    {
        OwnerOnly.CreateFolder(folder);
        var log = new LogFile(folder, name, kept, maxBytes);
        log.Rotate();
        log._writer = log.OpenFresh();
        return log;
    }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                var n = Encoding.UTF8.GetByteCount(value);
                if (_bytes > 0 && _bytes + n > MaxBytes) RollOver();
                _writer.Write(value);
                _bytes += n;
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }

    public override void WriteLine(string? value) => Write((value ?? "") + NewLine);

    public override void Flush()
    {
        lock (_gate)
        {
            try { _writer?.Flush(); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            lock (_gate)
            {
                try { _writer?.Dispose(); }
                catch (IOException) { }
                _writer = null;
            }
        base.Dispose(disposing);
    }

    private void RollOver()
    {
        _writer!.WriteLine($"{DateTime.UtcNow:O} [Log] the log reached {MaxBytes} bytes; it goes on in a fresh {Path.GetFileName(CurrentPath)}");
        _writer.Dispose();
        _writer = null;
        Rotate();
        _writer = OpenFresh();
    }

    private StreamWriter OpenFresh()
    {
        _bytes = 0;
        // the log is the player's: owner-only, also when an earlier run left a wider file behind
        var stream = new FileStream(CurrentPath, OwnerOnly.Options(FileMode.Create, FileAccess.Write, FileShare.Read));
        OwnerOnly.Narrow(CurrentPath, OwnerOnly.FileMode);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
    }

    // game.(kept-1).log -> game.kept.log ... game.log -> game.1.log; the oldest is dropped
    private void Rotate()
    {
        try
        {
            if (Kept == 0)
            {
                File.Delete(CurrentPath);
                return;
            }
            File.Delete(EarlierPath(Kept));
            for (var n = Kept - 1; n >= 1; n--)
                if (File.Exists(EarlierPath(n))) File.Move(EarlierPath(n), EarlierPath(n + 1), overwrite: true);
            if (File.Exists(CurrentPath)) File.Move(CurrentPath, EarlierPath(1), overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
