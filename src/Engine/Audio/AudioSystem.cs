using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Audio;

/// <summary>The two mixer channels: every source plays into one of them.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>The ears of the game: master volume and a pause of everything that plays.</summary>
public static class AudioListener
{
    private static float _volume = 1f;

    static AudioListener()
    {
        ResetRegistry.Register("AudioListener", () => { _volume = 1f; pause = false; }, -50);
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source, delay and fade; they go on from where they were when it is cleared.</summary>
    public static bool pause { get; set; }
}

/// <summary>
/// The audio device and the per-frame update of every voice. The device is opened by <see cref="Init"/>, from the
/// device factory the host gives, only when a window runs; without one (tests, headless runs, a machine without sound)
/// a null backend is used that is silent and keeps the same state, so the game behaves the same.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend _backend = new NullAudioBackend();
    private static readonly List<AudioVoice> Active = new();
    private static readonly HashSet<AudioVoice> WithNative = new();
    private static readonly float[] ChannelVolume = { 1f, 1f };
    private static readonly bool[] ChannelMute = { false, false };
    private static World? _hookedWorld;
    private static Action? _unhook;

    /// <summary>The order of the audio update within the PostLateUpdate phase (after tweens, so faded volumes apply the same frame).</summary>
    public const int PhaseOrder = 1000;

    static AudioSystem()
    {
        ResetRegistry.Register("AudioSystem", Reset, -48);
    }

    internal static IAudioBackend Backend => _backend;

    /// <summary>True when sound reaches a real device.</summary>
    public static bool HasDevice => _backend.HasDevice;

    /// <summary>A short description of the backend in use: the device's name, or "null (why)".</summary>
    public static string BackendName => _backend.Name;

    /// <summary>
    /// Opens the sound device for <see cref="Init"/>; the window host gives the platform's. Null: every run plays silently.
    /// A reset keeps it: it belongs to the platform, not to the run.
    /// </summary>
    internal static IAudioDeviceFactory? Devices { get; set; }

    /// <summary>Takes the factory the device is opened from, then picks the backend as <see cref="Init()"/> does.</summary>
    internal static bool Init(IAudioDeviceFactory? devices)
    {
        Devices = devices;
        return Init();
    }

    /// <summary>
    /// Picks the backend for this run: the device when a window is open and the device answers, the null backend otherwise.
    /// Never throws; returns true when a device is in use.
    /// </summary>
    public static bool Init()
    {
        EnsureHooked();
        if (_backend.HasDevice) return true;
        if (!Graphics.Backend.HasWindow)
        {
            UseBackend(new NullAudioBackend("no window"));
            return false;
        }
        IAudioBackend? device = null;
        var reason = "";
        var devices = Devices;
        if (devices == null) reason = "no sound device is set";
        else EngineLog.Guard(() => device = devices.TryOpen(out reason), "audio device");
        if (device == null)
        {
            EngineLog.Warning($"Audio: no sound device ({(reason.Length > 0 ? reason : "it failed to open")}); playing silently");
            UseBackend(new NullAudioBackend(reason.Length > 0 ? reason : "device failed"));
            return false;
        }
        UseBackend(device);
        EngineLog.Info($"Audio: {device.Name}");
        return true;
    }

    /// <summary>Stops every sound, frees every native voice and closes the device. Later calls play silently until Init.</summary>
    public static void Shutdown()
    {
        foreach (var v in Active.ToArray()) v.Stop();
        Active.Clear();
        UseBackend(new NullAudioBackend());
    }

    /// <summary>Swaps the backend (tests use a recording one). The old backend's voices are forgotten and it is shut down.</summary>
    internal static void UseBackend(IAudioBackend backend)
    {
        var old = _backend;
        foreach (var v in WithNative.ToArray()) v.ForgetNative();
        WithNative.Clear();
        _backend = backend;
        if (!ReferenceEquals(old, backend)) EngineLog.Guard(old.Shutdown, "audio backend shutdown");
    }

    public static float GetChannelVolume(AudioChannel channel) => ChannelVolume[(int)channel];

    public static void SetChannelVolume(AudioChannel channel, float volume) =>
        ChannelVolume[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>A muted channel keeps playing silently: time, loops and delays go on.</summary>
    public static bool GetChannelMute(AudioChannel channel) => ChannelMute[(int)channel];

    public static void SetChannelMute(AudioChannel channel, bool mute) => ChannelMute[(int)channel] = mute;

    /// <summary>True while the listener or the application (minimised, quitting) holds every sound.</summary>
    public static bool IsPaused => AudioListener.pause || (World.Current?.IsPaused ?? false);

    /// <summary>Voices that play, wait for a delay or are paused.</summary>
    public static int ActiveVoiceCount => Active.Count(v => v.IsActive);

    internal static float EffectiveVolume(AudioVoice v)
    {
        var c = (int)v.Channel;
        if (ChannelMute[c] || v.Muted) return 0f;
        return Math.Clamp(AudioListener.volume * ChannelVolume[c] * v.Gain * v.Scale * v.Fade, 0f, 1f);
    }

    internal static void Activate(AudioVoice v)
    {
        EnsureHooked();
        if (!Active.Contains(v)) Active.Add(v);
    }

    internal static void TrackNative(AudioVoice v) => WithNative.Add(v);
    internal static void UntrackNative(AudioVoice v) => WithNative.Remove(v);

    /// <summary>Stops every voice playing the clip and frees what the backend decoded for it.</summary>
    internal static void ReleaseClip(AudioClip clip)
    {
        foreach (var v in WithNative.ToArray())
            if (ReferenceEquals(v.Clip, clip)) { v.Stop(); v.DropNative(); }
        foreach (var v in Active.ToArray())
            if (ReferenceEquals(v.Clip, clip)) v.Stop();
        EngineLog.Guard(() => _backend.ReleaseClip(clip), "audio clip release");
    }

    /// <summary>Hooks the per-frame update into the current world (once per world).</summary>
    internal static void EnsureHooked()
    {
        var world = World.Current;
        if (world == null || ReferenceEquals(world, _hookedWorld)) return;
        _unhook?.Invoke();
        _hookedWorld = world;
        _unhook = world.AddPhaseHook(FramePhase.PostLateUpdate, Tick, PhaseOrder);
    }

    /// <summary>The per-frame update: fades, voices, finished effects, then the device.</summary>
    internal static void Tick()
    {
        var paused = IsPaused;
        var dt = Time.unscaledDeltaTime;
        // each guarded without a delegate made per frame
        try { AudioMusic.Tick(paused ? 0f : dt); }
        catch (Exception e) { EngineLog.Exception(e, "music fade"); }
        for (var i = 0; i < Active.Count; i++)
        {
            var v = Active[i];
            var alive = true;
            try { alive = v.Tick(dt, paused); }
            catch (Exception e) { EngineLog.Exception(e, "audio voice"); }
            if (!alive) { Active.RemoveAt(i); i--; }
        }
        try { AudioEffects.Reap(); }
        catch (Exception e) { EngineLog.Exception(e, "effects"); }
        try { _backend.Update(); }
        catch (Exception e) { EngineLog.Exception(e, "audio backend"); }
    }

    private static void Reset()
    {
        foreach (var v in Active.ToArray()) v.Stop();
        Active.Clear();
        UseBackend(new NullAudioBackend());
        ChannelVolume[0] = ChannelVolume[1] = 1f;
        ChannelMute[0] = ChannelMute[1] = false;
        _unhook?.Invoke();
        _unhook = null;
        _hookedWorld = null;
    }
}
