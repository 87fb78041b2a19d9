using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// The highlight of a map object's look while a style is previewed: its sprites pulse between 1.0 and 1 + <see cref="Range"/>
/// of their brightness and its skeletons' fill phase between 0 and <see cref="Range"/>, once every 2π / <see cref="Speed"/> s.
/// </summary>
public class MapObjectSeletedEffect : MonoBehaviour
{
    [NotCopied] public SpriteRenderer[]? spriteList;
    [NotCopied] public List<SkeletonAnimation>? spineList;
    [NotCopied] public float time;
    public float Range = 0.1f;
    public float Speed = 4f;
    [NotCopied] private bool _selected;

    public bool beSelected => _selected;

    /// <summary>Starts (or restarts from phase 0) the highlight on a look.</summary>
    public static void Selected(GameObject? mapObject)
    {
        if (mapObject == null) return;
        var fx = mapObject.GetComponent<MapObjectSeletedEffect>();
        if (fx == null) fx = mapObject.AddComponent<MapObjectSeletedEffect>();
        else
        {
            if (fx.beSelected) fx.Stop();
            fx.enabled = true;
        }
        fx.Begin();
    }

    /// <summary>Ends the highlight: colours back to white, fill phase 0.</summary>
    public static void Cancel(GameObject? mapObject)
    {
        if (mapObject == null) return;
        mapObject.GetComponent<MapObjectSeletedEffect>()?.Stop();
    }

    private void Begin()
    {
        spriteList = GetComponentsInChildren<SpriteRenderer>(true);
        spineList ??= new List<SkeletonAnimation>();
        spineList.Clear();
        foreach (var s in GetComponentsInChildren<SkeletonAnimation>(true))
        {
            if (!s.valid) continue;
            s.LateUpdate();
            spineList.Add(s);
        }
        time = 0;
        _selected = true;
    }

    private void Stop()
    {
        foreach (var s in spriteList ?? Array.Empty<SpriteRenderer>())
            if (s != null && !s.IsDestroyed) s.color = Color.white;
        foreach (var s in spineList ?? new List<SkeletonAnimation>())
        {
            if (s == null || s.IsDestroyed) continue;
            s.enabled = true;
            s.FillPhase = 0;
        }
        spineList?.Clear();
        spriteList = null;
        _selected = false;
        enabled = false;
    }

    /// <summary>The pulse offset at a phase time: sin(time mod 2π) × 0.5 × range.</summary>
    public static float Pulse(float time, float range) => MathF.Sin(time % (2 * MathF.PI)) * 0.5f * range;

    /// <summary>The sprites' brightness and the skeletons' fill phase for a pulse offset.</summary>
    public static float Brightness(float p, float range) => range * 0.5f + 1 + p;
    public static float FillPhase(float p, float range) => range * 0.5f + p;

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the pulse.</summary>
    public void Step(float deltaTime)
    {
        if (!_selected) return;
        var p = Pulse(time, Range);
        var c = Brightness(p, Range);
        foreach (var s in spriteList ?? Array.Empty<SpriteRenderer>())
            if (s != null && !s.IsDestroyed) s.color = new Color(c, c, c, 1);
        foreach (var s in spineList ?? new List<SkeletonAnimation>())
            if (s != null && !s.IsDestroyed) s.FillPhase = FillPhase(p, Range);
        time += deltaTime * Speed;
    }
}
