using Engine.Runtime;

namespace Engine.Audio;

/// <summary>How a clip is played: decoded into memory once (short effects), or decoded while it plays (long music).</summary>
public enum AudioClipLoadType
{
    DecompressOnLoad,
    Streaming,
}

/// <summary>
/// A sound held in memory as its encoded file (WAV or Ogg Vorbis). The header is read at once, so length,
/// channels and rate are known with or without an audio device; the audio backend decodes it on first play.
/// The clip keeps its bytes for as long as it lives: a streamed clip is read from them while it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long (seconds) stream by default; shorter ones are decoded once.</summary>
    public const float StreamingThreshold = 10f;

    private AudioClip(string name, byte[] data, AudioFileInfo info, AudioClipLoadType loadType)
    {
        this.name = name;
        Data = data;
        Info = info;
        this.loadType = loadType;
    }

    public string name { get; set; }
    /// <summary>Length in seconds.</summary>
    public float length => Info.Length;
    /// <summary>Sample frames per channel.</summary>
    public int samples => (int)Math.Min(int.MaxValue, Info.Frames);
    public int channels => Info.Channels;
    public int frequency => Info.Frequency;
    public AudioClipLoadType loadType { get; }
    public AudioFileFormat format => Info.Format;

    internal byte[] Data { get; }
    internal AudioFileInfo Info { get; }

    /// <summary>The file type the decoder is told (".wav" or ".ogg").</summary>
    internal string FileExtension => Info.Format == AudioFileFormat.Ogg ? ".ogg" : ".wav";

    /// <summary>
    /// Makes a clip from the bytes of a WAV or Ogg Vorbis file. Bad data is logged and gives null.
    /// The load type defaults to streaming for clips of <see cref="StreamingThreshold"/> seconds or more.
    /// </summary>
    public static AudioClip? Load(string name, byte[]? data, AudioClipLoadType? loadType = null)
    {
        name ??= "";
        if (data == null)
        {
            EngineLog.Error($"Audio clip '{name}' could not be read: no data");
            return null;
        }
        if (!AudioFormats.TryRead(data, out var info, out var error))
        {
            EngineLog.Error($"Audio clip '{name}' could not be read: {error}");
            return null;
        }
        var type = loadType ?? (info.Length >= StreamingThreshold ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad);
        return new AudioClip(name, data, info, type);
    }

    /// <summary>Makes a clip from interleaved 16-bit samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int frequency,
        AudioClipLoadType loadType = AudioClipLoadType.DecompressOnLoad)
    {
        var data = AudioFormats.EncodeWav(samples, channels, frequency);
        AudioFormats.TryRead(data, out var info, out _);
        return new AudioClip(name ?? "", data, info, loadType);
    }

    /// <summary>Makes a silent clip of the given length (placeholders, tests).</summary>
    public static AudioClip CreateSilent(string name, float seconds, int channels = 1, int frequency = 22050,
        AudioClipLoadType loadType = AudioClipLoadType.DecompressOnLoad)
    {
        var frames = (int)Math.Round(Math.Max(0, seconds) * frequency);
        return Create(name, new short[frames * Math.Max(1, channels)], channels, frequency, loadType);
    }

    /// <summary>Frees what the audio backend decoded for this clip; sources playing it stop. The clip can be played again later.</summary>
    public void UnloadAudioData() => AudioSystem.ReleaseClip(this);

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
