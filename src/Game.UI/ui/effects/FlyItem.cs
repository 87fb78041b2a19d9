using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The component of the flight template "UIs/FunctionUIs/FlyItem": flies copies of an icon along a curve to a target,
/// punching the target's scale as each lands, then gives the whole flight back to the resource cache.
/// </summary>
public class FlyItem : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/FlyItem";

    /// <summary>The pieces that start together before the first wait; after that three start per interval.</summary>
    public const int FirstBatch = 4;

    /// <summary>The extra path delay of each piece after the previous one.</summary>
    public const float PieceDelay = 0.1f;

    /// <summary>How long a landed piece stays, and how long the flight waits after the last one before it goes.</summary>
    public const float LingerTime = 0.3f;

    /// <summary>The icon copied for every piece (set on the template).</summary>
    public GameObject? iconAndEffectTemplate;

    /// <summary>The strength of the target's punch on each landing (set on the template).</summary>
    public float PunchParam = 0.2f;

    [NotCopied] public Transform? Target;
    [NotCopied] public Vector3[] _point = Array.Empty<Vector3>();

    [NotCopied] private float _duration, _interval;
    [NotCopied] private int _createNum;
    [NotCopied] private Action? _callBack;
    [NotCopied] private bool _isParticle;
    [NotCopied] private Tween? _punch;
    [NotCopied] private Sprite? _lentSprite;

    /// <summary>The pieces made for the running flight, in launch order (for checks).</summary>
    [NotCopied] public readonly List<GameObject> Pieces = new();

    /// <summary>Flies <paramref name="createNum"/> copies of the icon at <paramref name="iconPath"/> from a world position to the target.</summary>
    public void Fly(string iconPath, Vector3 from, Transform? toPos, int createNum, float duration, float interval, float delta, Action? callBack, bool isParticle)
    {
        var sprite = string.IsNullOrEmpty(iconPath) ? null : GameAssets.LoadSprite(iconPath);
        Begin(sprite, from, toPos, createNum, duration, interval, delta, callBack, isParticle);
    }

    /// <summary>The same with the icon of the goods (a triple of the goods id and count 1).</summary>
    public void Fly(int goodsId, Vector3 from, Transform? toPos, int createNum, float duration, float interval, float delta, Action? callBack, bool isParticle)
    {
        Sprite? sprite = null;
        try { sprite = CommonUtil.GetItemSprite(new Triangle<int, int, int>(goodsId, 1, 0)); }
        catch (InvalidOperationException e) { DebugUtil.LogError("FlyItem: no icon for goods " + goodsId + ": " + e.Message); }
        Begin(sprite, from, toPos, createNum, duration, interval, delta, callBack, isParticle);
    }

    private void Begin(Sprite? sprite, Vector3 from, Transform? toPos, int createNum, float duration, float interval, float delta, Action? callBack, bool isParticle)
    {
        Target = toPos;
        _createNum = createNum;
        _duration = duration;
        _interval = interval;
        _callBack = callBack;
        _isParticle = isParticle;
        _lentSprite = sprite;
        var icon = iconAndEffectTemplate;
        if (icon == null || icon.IsDestroyed || toPos == null || createNum <= 0)
        {
            // nothing can fly: the caller still hears that the flight is over
            DebugUtil.LogError("FlyItem.Fly: no icon, no target or no piece to fly");
            callBack?.Invoke();
            Finish();
            return;
        }
        var image = icon.GetComponent<Image>();
        if (image != null && sprite != null)
        {
            image.sprite = sprite;
            image.SetNativeSize();
        }
        icon.transform.position = from;
        var to = toPos.position;
        _point = new[] { from, Framework.Utils.Utils.GetMiddlePoint(from, to, delta), to };
        icon.SetActive(false);
        StartCoroutine(CloneRoutine());
    }

    private IEnumerator CloneRoutine()
    {
        var icon = iconAndEffectTemplate!;
        for (var i = 0; i < _createNum; i++)
        {
            var piece = Instantiate(icon, icon.transform.parent);
            piece.SetActive(true);
            Pieces.Add(piece);
            var index = i;
            piece.transform.DOPath(_point, _duration, PathType.CatmullRom, PathMode.Full3D, 10)
                .SetDelay(i * PieceDelay)
                .SetEase(Ease.InOutCubic)
                .OnComplete(() => Arrive(piece, index));
            if (i != 0 && i % 3 == 0) yield return new WaitForSeconds(_interval);
        }
    }

    private void Arrive(GameObject piece, int index)
    {
        if (_isParticle) piece.GetComponentInChildren<ParticleSystem>(true)?.Play();
        var target = Target;
        if (target != null && !target.gameObject.IsDestroyed)
        {
            // a punch still shaking is finished first, so the target's scale always comes back
            _punch.Complete();
            _punch = target.DOPunchScale(Vector3.One * PunchParam, 0.1f, 10, 1);
        }
        Destroy(piece, LingerTime);
        if (index != _createNum - 1) return;
        _callBack?.Invoke();
        CommonUtil.DelayCall(LingerTime, Finish);
    }

    private void Finish()
    {
        if (gameObject.IsDestroyed) return;
        if (_lentSprite != null) GameAssets.ReleaseAsset(_lentSprite);
        _lentSprite = null;
        Pieces.Clear();
        GameAssets.Recycle(gameObject);
    }
}
