using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, mute, play on awake, delayed start and overlapping one-shots.
/// A source stops when it is disabled or its object is deactivated or destroyed; calls on a destroyed source do nothing.
/// Without an audio device everything behaves the same, silently.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    /// <summary>The highest pitch a source takes; lower bound is a small positive value (playing backwards is not offered).</summary>
    public const float MaxPitch = 3f;
    public const float MinPitch = 0.01f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private AudioChannel _channel = AudioChannel.Effects;

    /// <summary>Starts the clip when the source is enabled (on being added, and each time its object becomes active again).</summary>
    public bool playOnAwake = true;

    [NonSerialized] private AudioVoice _main = new(AudioChannel.Effects);
    [NonSerialized] private List<AudioVoice> _shots = new();

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main.SetClip(value);
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _main.Gain = _volume;
            foreach (var s in _shots) s.Gain = _volume;
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            _main.Pitch = _pitch;
            foreach (var s in _shots) s.Pitch = _pitch;
        }
    }

    public bool loop
    {
        get => _loop;
        set { _loop = value; _main.Loop = value; }
    }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _main.Muted = value;
            foreach (var s in _shots) s.Muted = value;
        }
    }

    /// <summary>The mixer channel this source plays into (its channel volume and mute apply).</summary>
    public AudioChannel outputChannel
    {
        get => _channel;
        set
        {
            _channel = value;
            _main.Channel = value;
            foreach (var s in _shots) s.Channel = value;
        }
    }

    /// <summary>True while the clip plays or waits for its delay (not while paused), or a one-shot plays.</summary>
    public bool isPlaying
    {
        get
        {
            if (IsDestroyed) return false;
            if (_main.IsPlaying) return true;
            foreach (var s in _shots) if (s.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>True while a delayed start waits.</summary>
    public bool isDelayed => !IsDestroyed && _main.State == VoiceState.Waiting;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool isPaused => !IsDestroyed && _main.Paused;

    /// <summary>The play position of the clip in seconds (0 when stopped or still waiting).</summary>
    public float time
    {
        get => IsDestroyed ? 0f : _main.Time;
        set { if (!IsDestroyed) _main.Seek(value); }
    }

    /// <summary>Plays the clip from the start (restarts it when it plays).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after a delay in real seconds; the source counts as playing from now.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay()) return;
        SyncMain();
        _main.Play(delay);
    }

    /// <summary>Plays a clip once, over whatever the source plays, scaled by a volume factor; it ignores loop.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay()) return;
        AudioVoice? voice = null;
        foreach (var s in _shots)
            if (!s.IsActive) { voice = s; break; }
        if (voice == null) { voice = new AudioVoice(_channel); _shots.Add(voice); }
        voice.SetClip(oneShot);
        voice.Channel = _channel;
        voice.Gain = _volume;
        voice.Scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        voice.Pitch = _pitch;
        voice.Muted = _mute;
        voice.Loop = false;
        voice.Play();
    }

    /// <summary>Stops the clip, a waiting delayed start and every one-shot.</summary>
    public void Stop()
    {
        if (IsDestroyed) return;
        _main.Stop();
        foreach (var s in _shots) s.Stop();
    }

    public void Pause()
    {
        if (IsDestroyed) return;
        _main.Pause();
        foreach (var s in _shots) s.Pause();
    }

    public void UnPause()
    {
        if (IsDestroyed) return;
        _main.UnPause();
        foreach (var s in _shots) s.UnPause();
    }

    private bool CanPlay()
    {
        if (IsDestroyed) return false;
        if (!isActiveAndEnabled)
        {
            EngineLog.Warning($"Can not play a disabled audio source ('{name}')");
            return false;
        }
        return true;
    }

    private void SyncMain()
    {
        _main.SetClip(_clip);
        _main.Channel = _channel;
        _main.Gain = _volume;
        _main.Pitch = _pitch;
        _main.Loop = _loop;
        _main.Muted = _mute;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        _main.Stop();
        foreach (var s in _shots) s.Stop();
    }

    protected override void OnDestroy()
    {
        _main.Release();
        foreach (var s in _shots) s.Release();
        _shots.Clear();
    }

    protected internal override void OnCopied()
    {
        // a copy starts with its own, silent playback state
        _main = new AudioVoice(_channel);
        _shots = new List<AudioVoice>();
        SyncMain();
    }
}
