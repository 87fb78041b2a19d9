using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// A lantern decoration whose two groups of lights blink in turn: every <see cref="interval"/> seconds from its start
/// one group fades to opaque and the other to clear over <see cref="interval"/> seconds, then the other way round.
/// Counted on the game clock.
/// </summary>
public class Lantern : MonoBehaviour
{
    public List<SpriteRenderer> group1 = new();
    public List<SpriteRenderer> group2 = new();
    public float interval = 0.8f;

    [NotCopied] public bool _flag;
    [NotCopied] private float _elapsed;
    [NotCopied] private bool _started;
    [NotCopied] private readonly Dictionary<SpriteRenderer, (float from, float to)> _fades = new();

    protected override void Start() => Begin();

    /// <summary>The first blink, at time 0; the next ones follow every interval.</summary>
    public void Begin()
    {
        _started = true;
        _elapsed = 0;
        Blink();
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: the fades move on, and a new blink starts every interval.</summary>
    public void Step(float delta)
    {
        if (!_started || interval <= 0) return;
        _elapsed += delta;
        while (_elapsed >= interval)
        {
            _elapsed -= interval;
            Fade(1);
            Blink();
        }
        Fade(_elapsed / interval);
    }

    /// <summary>Starts the fades of one blink: the first group to opaque and the second to clear, or reversed; then the turn flips.</summary>
    public void Blink()
    {
        foreach (var r in group1) Start(r, _flag ? 0 : 1);
        foreach (var r in group2) Start(r, _flag ? 1 : 0);
        _flag = !_flag;
    }

    private void Start(SpriteRenderer r, float to)
    {
        if (r == null) return;
        _fades[r] = (r.color.a, to);
    }

    private void Fade(float t)
    {
        foreach (var (r, (from, to)) in _fades)
        {
            var c = r.color;
            r.color = new Color(c.r, c.g, c.b, from + (to - from) * Math.Clamp(t, 0, 1));
        }
    }
}
