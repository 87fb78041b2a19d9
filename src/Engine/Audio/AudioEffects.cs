using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// Sound effects played on demand. Each effect gets its own source on a surviving "AudioEffects" object and that source
/// is the handle to stop it; once the effect has ended (or been stopped) its source is destroyed, so a handle kept after
/// that is harmless: it reads as gone and stopping it does nothing.
/// </summary>
public static class AudioEffects
{
    public const string HostName = "AudioEffects";

    private static readonly List<AudioSource> Sources = new();
    private static GameObject? _host;
    private static float _defaultVolume = 1f;
    private static float _defaultPitch = 1f;

    static AudioEffects()
    {
        ResetRegistry.Register("AudioEffects", () =>
        {
            Sources.Clear();
            _host = null;
            _defaultVolume = 1f;
            _defaultPitch = 1f;
        }, -49);
    }

    /// <summary>The volume an effect plays at when none is given.</summary>
    public static float defaultVolume
    {
        get => _defaultVolume;
        set => _defaultVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The pitch an effect plays at when none is given.</summary>
    public static float defaultPitch
    {
        get => _defaultPitch;
        set => _defaultPitch = float.IsNaN(value) ? 1f : Math.Clamp(value, AudioSource.MinPitch, AudioSource.MaxPitch);
    }

    /// <summary>Mutes every effect (scene sources on the effects channel too) without stopping them.</summary>
    public static bool mute
    {
        get => AudioSystem.GetChannelMute(AudioChannel.Effects);
        set => AudioSystem.SetChannelMute(AudioChannel.Effects, value);
    }

    /// <summary>The effects channel's volume, 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.GetChannelVolume(AudioChannel.Effects);
        set => AudioSystem.SetChannelVolume(AudioChannel.Effects, value);
    }

    /// <summary>Effects that play, wait for their delay or are paused.</summary>
    public static int count
    {
        get
        {
            var n = 0;
            foreach (var s in Sources) if (s && (s.isPlaying || s.isPaused)) n++;
            return n;
        }
    }

    /// <summary>
    /// Plays an effect once or looping, after a delay in real seconds; returns its source, or null for no clip or no world.
    /// </summary>
    public static AudioSource? Play(AudioClip? clip, bool loop = false, float delay = 0f, float? volume = null, float? pitch = null)
    {
        if (clip == null) return null;
        var host = Host();
        if (host == null) return null;
        var source = host.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputChannel = AudioChannel.Effects;
        source.clip = clip;
        source.loop = loop;
        source.volume = volume ?? _defaultVolume;
        source.pitch = pitch ?? _defaultPitch;
        Sources.Add(source);
        source.PlayDelayed(delay);
        return source;
    }

    /// <summary>Stops one effect. Null, a finished effect or a source that is not an effect's: stopped if it plays, nothing else.</summary>
    public static void Stop(AudioSource? source)
    {
        if (source is null || source.IsDestroyed) return;
        source.Stop();
        if (Sources.Remove(source)) EngineObject.Destroy(source);
    }

    /// <summary>Stops every effect, looping and waiting ones included.</summary>
    public static void StopAll()
    {
        foreach (var s in Sources.ToArray())
        {
            if (s.IsDestroyed) continue;
            s.Stop();
            if (World.Current != null) EngineObject.Destroy(s);
        }
        Sources.Clear();
    }

    /// <summary>Destroys the sources of effects that have ended (run by the audio update each frame).</summary>
    internal static void Reap()
    {
        for (var i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            if (s.IsDestroyed) { Sources.RemoveAt(i); continue; }
            if (s.isPlaying || s.isPaused) continue;
            Sources.RemoveAt(i);
            EngineObject.Destroy(s);
        }
    }

    private static GameObject? Host()
    {
        if (World.Current == null)
        {
            EngineLog.Warning("Audio: an effect was asked for with no engine world; it is not played");
            return null;
        }
        if (_host is null || _host.IsDestroyed)
        {
            _host = new GameObject(HostName);
            EngineObject.DontDestroyOnLoad(_host);
        }
        if (!_host.activeSelf) _host.SetActive(true);
        return _host;
    }
}
