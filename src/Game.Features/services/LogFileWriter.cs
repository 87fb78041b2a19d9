using Engine.Platform;
using Engine.Runtime;
using WordHome.Shared;

/// <summary>
/// A small writer of daily log files that several threads may share: the folder "logs" of the data folder holds
/// "log_" + the date (yyyyMMdd) + ".txt", opened for appending and shared with readers and other writers. Every line is
/// flushed at once. A file that cannot be opened, or a line that cannot be written, is logged as an error; the writer
/// then writes nothing.
/// </summary>
public sealed class LogFileWriter
{
    private readonly object m_locker = new();
    private FileStream? m_fileStream;
    private StreamWriter? m_streamWriter;

    /// <summary>Opens today's file (by the device clock), making the folder when it is missing.</summary>
    public LogFileWriter()
    {
        try
        {
            var folder = Path.Combine(PlatformPaths.persistentDataPath, "logs");
            OwnerOnly.CreateFolder(folder);
            var path = Path.Combine(folder, "log_" + DeviceClock.LocalNow.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + ".txt");
            m_fileStream = new FileStream(path, OwnerOnly.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            m_streamWriter = new StreamWriter(m_fileStream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("LogFileWriter: " + e.Message);
            Release();
        }
    }

    /// <summary>Whether a file is open.</summary>
    public bool IsOpen
    {
        get { lock (m_locker) return m_streamWriter != null; }
    }

    /// <summary>Appends the message and a line end, flushed at once.</summary>
    public void WriteLog(string? message)
    {
        lock (m_locker)
        {
            if (m_streamWriter == null) return;
            try
            {
                m_streamWriter.WriteLine(message);
                m_streamWriter.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                EngineLog.Error("LogFileWriter: " + e.Message);
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Release()
    {
        lock (m_locker)
        {
            try
            {
                m_streamWriter?.Dispose();
                m_fileStream?.Dispose();
            }
            catch (IOException) { }
            m_streamWriter = null;
            m_fileStream = null;
        }
    }
}
