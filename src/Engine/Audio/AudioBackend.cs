namespace Engine.Audio;

/// <summary>
/// What the audio layer asks of a sound device. Playback state (playing, time, delays, loops, fades) is kept by the
/// voices themselves; a backend only makes noise, so the same game logic runs with or without a device.
/// </summary>
internal interface IAudioBackend
{
    string Name { get; }
    bool HasDevice { get; }

    /// <summary>A native voice for one clip, or null when this backend cannot play it (no device, bad data).</summary>
    INativeVoice? CreateVoice(AudioClip clip);

    /// <summary>Frees a voice once it has finished playing what it plays now.</summary>
    void Retire(INativeVoice voice);

    /// <summary>Stops and frees a voice now.</summary>
    void Free(INativeVoice voice);

    /// <summary>Frees everything decoded for a clip (its voices must have been freed).</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>Once per frame, after the voices: frees retired voices that have finished.</summary>
    void Update();

    void Shutdown();
}

/// <summary>Opens the sound device; <see cref="AudioSystem.Init()"/> opens the device from the one it is given.</summary>
internal interface IAudioDeviceFactory
{
    /// <summary>The device's backend; null (with the reason) when there is no device. May throw; the caller guards it.</summary>
    IAudioBackend? TryOpen(out string reason);
}

/// <summary>One playing instance of a clip on a device.</summary>
internal interface INativeVoice
{
    /// <summary>Starts from the beginning (also restarts).</summary>
    void Play();
    void Stop();
    void Pause();
    void Resume();
    /// <summary>Moves to a position in seconds where the voice can (streams); ignored otherwise.</summary>
    void Seek(float seconds);
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLooping(bool loop);
    /// <summary>Feeds a stream; called every frame.</summary>
    void Update();
    bool IsPlaying { get; }
    /// <summary>True when the device loops the voice by itself (streams); otherwise the voice is restarted at each wrap.</summary>
    bool LoopsNatively { get; }
}

/// <summary>No sound device: nothing is heard, and the voices still keep their state.</summary>
internal sealed class NullAudioBackend : IAudioBackend
{
    public NullAudioBackend(string reason = "no audio device") => Name = "null (" + reason + ")";

    public string Name { get; }
    public bool HasDevice => false;
    public INativeVoice? CreateVoice(AudioClip clip) => null;
    public void Retire(INativeVoice voice) { }
    public void Free(INativeVoice voice) { }
    public void ReleaseClip(AudioClip clip) { }
    public void Update() { }
    public void Shutdown() { }
}
