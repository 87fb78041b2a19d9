using Engine.Runtime;
using Engine.UI;

/// <summary>
/// A switch drawn as two buttons: the green one shows while the setting is on and switches it off, the gray one shows
/// while it is off and switches it on. The value lives where <paramref name="read"/> and <paramref name="write"/> keep it
/// (the music and sound switches: the sound player's preferences), so every panel that shows the same switch agrees.
/// </summary>
public sealed class SettingSwitch
{
    private readonly GameObject? _on;
    private readonly GameObject? _off;
    private readonly Func<bool> _read;
    private readonly Action<bool> _write;
    private bool _bound;

    public SettingSwitch(GameObject? on, GameObject? off, Func<bool> read, Action<bool> write)
    {
        _on = on;
        _off = off;
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
    }

    /// <summary>The music switch (preference "MusicOpen"): off mutes the music at once.</summary>
    public static SettingSwitch Music(GameObject? on, GameObject? off) =>
        new(on, off, () => SoundPlay.isMusicOpen, v => SoundPlay.isMusicOpen = v);

    /// <summary>The sound switch (preference "SoundOpen"): off mutes the effects at once.</summary>
    public static SettingSwitch Sound(GameObject? on, GameObject? off) =>
        new(on, off, () => SoundPlay.isSoundOpen, v => SoundPlay.isSoundOpen = v);

    /// <summary>The setting as stored now.</summary>
    public bool IsOn => _read();

    /// <summary>Shows the button of the stored value and takes the two clicks (once until <see cref="Unbind"/>).</summary>
    public void Bind()
    {
        Show(_read());
        if (_bound) return;
        _bound = true;
        ButtonOf(_on)?.onClick.AddListener(SwitchOff);
        ButtonOf(_off)?.onClick.AddListener(SwitchOn);
    }

    /// <summary>Lets go of the two clicks.</summary>
    public void Unbind()
    {
        if (!_bound) return;
        _bound = false;
        ButtonOf(_on)?.onClick.RemoveListener(SwitchOff);
        ButtonOf(_off)?.onClick.RemoveListener(SwitchOn);
    }

    /// <summary>The green button's click: the setting goes off, the gray button shows.</summary>
    public void SwitchOff() => Set(false);

    /// <summary>The gray button's click: the setting goes on, the green button shows.</summary>
    public void SwitchOn() => Set(true);

    private void Set(bool value)
    {
        Show(value);
        _write(value);
    }

    private void Show(bool value)
    {
        _on?.SetActive(value);
        _off?.SetActive(!value);
    }

    private static Button? ButtonOf(GameObject? go) => go == null || go.IsDestroyed ? null : go.GetComponent<Button>();
}
