using Engine.Runtime;

namespace Engine.Audio;

/// <summary>
/// The music channel: one track at a time, cross-faded into the next over a chosen time (linear, in real seconds).
/// Muting keeps the track running silently, so unmuting resumes at the current position.
/// </summary>
public static class AudioMusic
{
    private static AudioVoice? _current;
    private static AudioVoice? _previous;
    private static float _previousStart = 1f;
    private static float _fadeElapsed;
    private static float _fadeDuration;
    private static float _crossFadeDuration = 1f;
    private static float _volume = 1f;

    static AudioMusic()
    {
        ResetRegistry.Register("AudioMusic", Reset, -49);
    }

    /// <summary>The cross-fade time <see cref="Play"/> uses, in seconds (0 switches at once).</summary>
    public static float crossFadeDuration
    {
        get => _crossFadeDuration;
        set => _crossFadeDuration = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>The music channel's volume, 0 to 1.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioSystem.SetChannelVolume(AudioChannel.Music, _volume);
        }
    }

    /// <summary>Mutes the channel without stopping it.</summary>
    public static bool mute
    {
        get => AudioSystem.GetChannelMute(AudioChannel.Music);
        set => AudioSystem.SetChannelMute(AudioChannel.Music, value);
    }

    /// <summary>The track playing (or fading in), or null.</summary>
    public static AudioClip? clip => _current is { IsActive: true } c ? c.Clip : null;

    public static bool isPlaying => _current?.IsPlaying ?? false;

    /// <summary>Play position of the current track in seconds.</summary>
    public static float time => _current?.Time ?? 0f;

    public static bool loop => _current?.Loop ?? false;

    public static bool isCrossFading => _previous != null;

    /// <summary>The cross-fade level of the current track, 0 to 1 (1 when no fade runs).</summary>
    public static float currentFade => _current?.Fade ?? 0f;

    /// <summary>The level of the track fading out, or 0.</summary>
    public static float previousFade => _previous?.Fade ?? 0f;

    /// <summary>The track fading out, or null.</summary>
    public static AudioClip? previousClip => _previous?.Clip;

    /// <summary>Plays a track with the channel's cross-fade time. The track already playing is left running.</summary>
    public static void Play(AudioClip? track, bool looping = true) => CrossFade(track, _crossFadeDuration, looping);

    /// <summary>
    /// Fades the current track out and the new one in over the given seconds. A null track fades the music out.
    /// Asking for the track that already plays keeps it running (only its loop flag follows).
    /// </summary>
    public static void CrossFade(AudioClip? track, float seconds, bool looping = true)
    {
        if (float.IsNaN(seconds) || seconds < 0) seconds = 0;
        if (track != null && _current is { IsActive: true } cur && ReferenceEquals(cur.Clip, track))
        {
            cur.Loop = looping;
            return;
        }
        // a track still fading out from an earlier change goes now
        if (_previous != null) { _previous.Stop(); _previous = null; }
        if (_current is { IsActive: true })
        {
            _previous = _current;
            _previousStart = _current.Fade;
        }
        else _current?.Stop();
        _current = null;
        if (track != null)
        {
            var voice = TakeVoice();
            voice.SetClip(track);
            voice.Loop = looping;
            voice.Fade = seconds > 0 && _previous != null ? 0f : 1f;
            voice.Play();
            _current = voice;
        }
        _fadeElapsed = 0;
        _fadeDuration = seconds;
        if (_previous != null && seconds <= 0)
        {
            _previous.Stop();
            _previous = null;
        }
        if (_current != null && _previous == null) _current.Fade = 1f;
    }

    /// <summary>Stops the music at once.</summary>
    public static void Stop()
    {
        _previous?.Stop();
        _previous = null;
        _current?.Stop();
        _current = null;
        _fadeElapsed = _fadeDuration = 0;
    }

    // Two voices are enough: one fading out, one playing. A voice keeps its native stream for reuse with the same track.
    private static readonly AudioVoice[] Voices = { new(AudioChannel.Music), new(AudioChannel.Music) };

    private static AudioVoice TakeVoice()
    {
        foreach (var v in Voices)
            if (!ReferenceEquals(v, _previous) && !ReferenceEquals(v, _current)) return v;
        return Voices[0];
    }

    /// <summary>Advances the cross-fade by a real delta (0 while audio is paused).</summary>
    internal static void Tick(float dt)
    {
        if (_previous == null) return;
        _fadeElapsed += dt;
        var k = _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        if (_current != null) _current.Fade = k;
        _previous.Fade = _previousStart * (1f - k);
        if (k >= 1f || !_previous.IsActive)
        {
            _previous.Stop();
            _previous = null;
            if (_current != null) _current.Fade = 1f;
        }
    }

    private static void Reset()
    {
        foreach (var v in Voices)
        {
            v.Stop();
            v.ForgetNative();
            v.SetClip(null);
            v.Fade = 1f;
        }
        _current = _previous = null;
        _previousStart = 1f;
        _fadeElapsed = _fadeDuration = 0;
        _crossFadeDuration = 1f;
        _volume = 1f;
    }
}
