using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The black-out on the UI camera: a black cover over every layer that darkens over the fade time, stays dark for the
/// wait time and clears over the fade time; it goes with the component.
/// </summary>
public class BlackScreenEffect : MonoBehaviour
{
    public float fadeTime, waitTime;

    [NotCopied] private Image? _cover;
    [NotCopied] private float _elapsed;

    /// <summary>The cover's opacity now (for checks).</summary>
    public float Alpha => _cover?.color.a ?? 0;

    protected override void Start()
    {
        var canvas = UIManager.Instance?.GetCanvas();
        if (canvas == null) return;
        _cover = UIKit.Image(canvas.transform, "BlackScreen", UIKit.WhiteSprite, new Color(0, 0, 0, 0), raycast: true);
        _cover.type = Image.Type.Simple;
        _cover.rectTransform.Stretch();
        _cover.transform.SetAsLastSibling();
        Apply();
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        Apply();
    }

    /// <summary>The opacity at a time since the start: up over the fade, held over the wait, down over the fade.</summary>
    public static float AlphaAt(float t, float fade, float wait)
    {
        if (t < 0) return 0;
        if (fade <= 0) return t <= wait ? 1 : 0;
        if (t < fade) return t / fade;
        if (t < fade + wait) return 1;
        return Math.Clamp(1 - (t - fade - wait) / fade, 0, 1);
    }

    private void Apply()
    {
        if (_cover != null) _cover.color = new Color(0, 0, 0, AlphaAt(_elapsed, fadeTime, waitTime));
    }

    protected override void OnDestroy()
    {
        if (_cover != null && !_cover.gameObject.IsDestroyed) Destroy(_cover.gameObject);
        _cover = null;
    }
}
