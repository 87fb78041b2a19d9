namespace Engine.Audio;

internal enum VoiceState
{
    Stopped,
    /// <summary>Started with a delay that has not run out yet.</summary>
    Waiting,
    Playing,
}

/// <summary>
/// One playback of a clip: the state every backend shares (playing, waiting for a delay, paused, time, loop, fade)
/// plus, when a device is open, the native voice that follows it. Time runs in real (unscaled) seconds times the pitch.
/// </summary>
internal sealed class AudioVoice
{
    internal const float Epsilon = 1e-4f;

    public AudioVoice(AudioChannel channel) => Channel = channel;

    public AudioChannel Channel { get; set; }
    public AudioClip? Clip { get; private set; }
    public VoiceState State { get; private set; }
    /// <summary>Paused by its owner (not by the listener).</summary>
    public bool Paused { get; private set; }
    public float Time { get; private set; }
    public float Delay { get; private set; }

    /// <summary>Volume of the owner (source volume or music channel share).</summary>
    public float Gain = 1f;
    /// <summary>Per-play volume scale (one-shots).</summary>
    public float Scale = 1f;
    /// <summary>Cross-fade level.</summary>
    public float Fade = 1f;
    public bool Muted;

    private bool _loop;
    private float _pitch = 1f;
    private int _startFrame = -1;
    private INativeVoice? _native;
    private IAudioBackend? _nativeOwner;
    private bool _nativeStarted;
    private bool _nativeRunning;
    private float _pushedVolume = -1f;
    private float _pushedPitch = -1f;

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            Guard(() => _native?.SetLooping(value));
        }
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    /// <summary>Playing or waiting for its delay, and not paused.</summary>
    public bool IsPlaying => State != VoiceState.Stopped && !Paused;
    public bool IsActive => State != VoiceState.Stopped;
    internal bool HasNative => _native != null;

    public void SetClip(AudioClip? clip)
    {
        if (ReferenceEquals(clip, Clip)) return;
        Stop();
        DropNative();
        Clip = clip;
    }

    /// <summary>Starts from the beginning, at once or after a delay in seconds. Restarts a voice that plays.</summary>
    public void Play(float delay = 0f)
    {
        if (Clip == null) return;
        Paused = false;
        if (float.IsNaN(delay) || delay <= Epsilon)
        {
            StartNow();
            return;
        }
        StopNative();
        State = VoiceState.Waiting;
        Time = 0;
        Delay = delay;
        AudioSystem.Activate(this);
    }

    private void StartNow()
    {
        StopNative();
        State = VoiceState.Playing;
        Time = 0;
        Delay = 0;
        _startFrame = Runtime.Time.frameCount;
        AudioSystem.Activate(this);
        EnsureNative();
        if (_native != null)
        {
            Guard(() => _native.SetLooping(_loop));
            PushParams(force: true);
        }
        Sync(AudioSystem.IsPaused);
    }

    public void Stop()
    {
        State = VoiceState.Stopped;
        Paused = false;
        Time = 0;
        Delay = 0;
        StopNative();
    }

    public void Pause()
    {
        if (State == VoiceState.Stopped || Paused) return;
        Paused = true;
        Sync(AudioSystem.IsPaused);
    }

    public void UnPause()
    {
        if (!Paused) return;
        Paused = false;
        Sync(AudioSystem.IsPaused);
    }

    /// <summary>Moves the play position (seconds, clamped into the clip). A device follows for streamed clips.</summary>
    public void Seek(float seconds)
    {
        if (Clip == null) return;
        var len = Clip.length;
        var t = float.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, Math.Max(0, len - Epsilon));
        Time = t;
        if (_nativeStarted) Guard(() => _native?.Seek(t));
    }

    /// <summary>Advances by a real delta. Returns false once the voice has stopped.</summary>
    public bool Tick(float dt, bool listenerPaused)
    {
        if (State == VoiceState.Stopped) return false;
        Sync(listenerPaused);
        if (listenerPaused || Paused) return true;
        if (_startFrame == Runtime.Time.frameCount)
        {
            // started during this frame: its first delta is the next frame's
            Feed();
            return true;
        }
        if (State == VoiceState.Waiting)
        {
            Delay -= dt;
            if (Delay <= Epsilon) StartNow();
            return true;
        }
        var len = Clip?.length ?? 0;
        Time += dt * _pitch;
        if (Time >= len - Epsilon)
        {
            if (_loop && len > Epsilon)
            {
                Time = Math.Max(0, Time - len);
                while (Time >= len) Time -= len;
                if (_native != null && _nativeStarted && !_native.LoopsNatively) Guard(() => _native.Play());
            }
            else if (_loop)
            {
                Time = 0;
            }
            else
            {
                Finish();
                return false;
            }
        }
        Feed();
        return true;
    }

    private void Feed()
    {
        PushParams(force: false);
        if (_native == null) return;
        try { _native.Update(); }
        catch (Exception e) { Failed(e); }
    }

    /// <summary>Ran to its end: the state stops now, the device plays out what little it still has.</summary>
    private void Finish()
    {
        State = VoiceState.Stopped;
        Time = 0;
        Delay = 0;
        // not stopped natively: a later stop or release must not cut the last samples off
        _nativeStarted = false;
        _nativeRunning = false;
    }

    /// <summary>The owner is gone: stop, and let the backend free the native voice once it is quiet.</summary>
    public void Release()
    {
        var wasActive = State != VoiceState.Stopped;
        State = VoiceState.Stopped;
        Paused = false;
        Time = 0;
        if (_native == null) return;
        var native = _native;
        var owner = _nativeOwner;
        if (wasActive) Guard(native.Stop);
        ForgetNative();
        if (owner != null && ReferenceEquals(owner, AudioSystem.Backend)) Guard(() => owner.Retire(native));
    }

    /// <summary>Stops and frees the native voice now (clip change, clip unload).</summary>
    public void DropNative()
    {
        if (_native == null) return;
        var native = _native;
        var owner = _nativeOwner;
        ForgetNative();
        if (owner != null && ReferenceEquals(owner, AudioSystem.Backend)) Guard(() => owner.Free(native));
    }

    /// <summary>Forgets the native voice without touching it (its backend frees it itself).</summary>
    internal void ForgetNative()
    {
        if (_native == null) return;
        _native = null;
        _nativeOwner = null;
        _nativeStarted = false;
        _nativeRunning = false;
        _pushedVolume = _pushedPitch = -1f;
        AudioSystem.UntrackNative(this);
    }

    private void EnsureNative()
    {
        var backend = AudioSystem.Backend;
        if (_native != null && ReferenceEquals(_nativeOwner, backend)) return;
        if (_native != null) ForgetNative();
        if (Clip == null || !backend.HasDevice) return;
        INativeVoice? created;
        try { created = backend.CreateVoice(Clip); }
        catch (Exception e) { Failed(e); return; }
        if (created == null) return;
        _native = created;
        _nativeOwner = backend;
        AudioSystem.TrackNative(this);
    }

    private void StopNative()
    {
        if (_native != null && _nativeStarted) Guard(_native.Stop);
        _nativeStarted = false;
        _nativeRunning = false;
    }

    /// <summary>Brings the native voice's running state in line with the voice's.</summary>
    private void Sync(bool listenerPaused)
    {
        if (_native == null) return;
        var want = State == VoiceState.Playing && !Paused && !listenerPaused;
        if (want == _nativeRunning) return;
        var native = _native;
        // called for every voice each frame: the backend's calls are made here, with no delegate to allocate
        try
        {
            if (want)
            {
                if (_nativeStarted) native.Resume();
                else
                {
                    PushParams(force: true);
                    try { native.Play(); }
                    catch (Exception e) { Failed(e); }
                    if (Time > Epsilon)
                    {
                        try { native.Seek(Time); }
                        catch (Exception e) { Failed(e); }
                    }
                    _nativeStarted = true;
                }
            }
            else if (_nativeStarted) native.Pause();
        }
        catch (Exception e) { Failed(e); }
        _nativeRunning = want;
    }

    private void PushParams(bool force)
    {
        if (_native == null) return;
        var volume = AudioSystem.EffectiveVolume(this);
        if (force || Math.Abs(volume - _pushedVolume) > 1e-4f)
        {
            _pushedVolume = volume;
            try { _native.SetVolume(volume); }
            catch (Exception e) { Failed(e); }
        }
        var pitch = _pitch;
        if (force || Math.Abs(pitch - _pushedPitch) > 1e-4f)
        {
            _pushedPitch = pitch;
            try { _native.SetPitch(pitch); }
            catch (Exception e) { Failed(e); }
        }
    }

    /// <summary>The volume the device should have now (after mute, fades, channel and listener).</summary>
    internal float NativeVolume => AudioSystem.EffectiveVolume(this);

    private static void Guard(Action a) => Runtime.EngineLog.Guard(a, "audio backend");
    private static void Failed(Exception e) => Runtime.EngineLog.Exception(e, "audio backend");
}
