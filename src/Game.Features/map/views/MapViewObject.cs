using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using EInput = Engine.Input.Input;

/// <summary>
/// One map object of a room: shows one look at a time, chosen by its number (a negative stage while its tasks are
/// unfinished, else its style). Each look is its own asset, loaded on first use and kept hidden while another shows.
/// A press shakes the object; a long press on an object whose style can be chosen fills a ring over the finger and
/// opens the style window; a quick tap on a collection object opens its card. Named animations play on the skeletons
/// of the shown look.
/// </summary>
public class MapViewObject : MapView
{
    /// <summary>The number before anything was shown.</summary>
    public const int NoIndex = int.MinValue;

    public const string SkinTypeNormal = "Normal";
    public const string SkinTypeCollectionCanSelect = "Collection_CanSelect";
    public const string IdleAnim = "idle", ShakeAnim = "shake", SwopAnim = "swop", SelectAnim = "select", CancelSelectAnim = "cancel_select";
    public const float ShakeDuration = 0.3f;

    /// <summary>The object's id: the key of its map-object row.</summary>
    public string ObjId = "";

    /// <summary>Parent of the shown look.</summary>
    public Transform? SkinParentTrans;

    /// <summary>The look lies flat on the ground (floors) instead of standing upright.</summary>
    public bool Flat;

    /// <summary>Width and depth the object takes on the ground.</summary>
    public Vector2 Footprint;

    /// <summary>The stages and styles the content has a look for.</summary>
    public int[] Looks = Array.Empty<int>();

    /// <summary>The stage or style shown; <see cref="NoIndex"/> while nothing was.</summary>
    public int curIndex = NoIndex;

    /// <summary>The look shown now.</summary>
    public GameObject? curSkin;

    /// <summary>Looks loaded earlier and now hidden, by stage or style.</summary>
    public Dictionary<int, GameObject> hidedSkinsDict = new();

    /// <summary>Touch colliders shared by every look; entries may be empty.</summary>
    public GameObject?[] CommonColliders = Array.Empty<GameObject?>();

    /// <summary>The object's footprints on the walkable grid: they block it while a look shows.</summary>
    public GameObject?[] Footprints = Array.Empty<GameObject?>();

    /// <summary>The looks of this object loop an "idle" animation.</summary>
    public bool HasIdleAnim;

    /// <summary>The pointer-event listener on the object's own scene object.</summary>
    [NotCopied] public EventTriggerListener? listener;

    /// <summary>Length of a long press, and the remaining press time below which the ring shows (seconds).</summary>
    public float longPressMax = 0.8f;
    public float longPressPro = 0.7f;

    /// <summary>Remaining time of the running press; 0 or less means no press.</summary>
    [NotCopied] public float longPressTime = -1;

    /// <summary>The ring panel while it is shown.</summary>
    [NotCopied] public UILongPressPro? uiPressPro;

    /// <summary>Per stage or style, the skeletons found in that look; and those of the look shown now.</summary>
    [NotCopied] public Dictionary<int, SkeletonAnimation[]> m_widgetSkinAnimationDict = new();
    [NotCopied] public SkeletonAnimation[]? m_currentSkinAnimations;

    /// <summary>The shake now running.</summary>
    [NotCopied] public Tween? shakeTweener;

    /// <summary>Where the object opens and asks about panels: the panel manager unless set (tests).</summary>
    public static IMapObjectPanels Panels { get; set; } = UIManagerPanels.Instance;

    /// <summary>Fingers on the screen, and the pointer's screen position (the engine's input unless set).</summary>
    public static Func<int> TouchCount { get; set; } = () => EInput.touchCount;
    public static Func<Vector2> PointerPosition { get; set; } = () => EInput.pointerPosition;

    static MapViewObject()
    {
        ResetRegistry.Register("MapViewObject", () =>
        {
            Panels = UIManagerPanels.Instance;
            TouchCount = () => EInput.touchCount;
            PointerPosition = () => EInput.pointerPosition;
        }, 10);
    }

    private static UserInfo User => DataManager.Instance.userInfo;

    private string SkinType => MapConfig.instance.GetObjectByObjectKey(ObjId)?.SkinType ?? "";

    /// <summary>Called by the room before any look is set: the touch handlers go on the object's listener.</summary>
    public void Init()
    {
        hidedSkinsDict = new Dictionary<int, GameObject>();
        listener = EventTriggerListener.Get(gameObject);
        listener.onUp += PointUp;
        listener.onDown += PointDown;
        listener.onStartDrag += StartDrag;
    }

    /// <summary>The asset name of one look: "Maps/" + room + "/" + object + "_" + number.</summary>
    public string GetSkinAssetPath(int skinID) => MapConst.ObjectLookPath(MapConfig.instance.GetRoomByObjId(ObjId), ObjId, skinID);

    /// <summary>Shows stage or style <paramref name="index"/>: a kept look again, or its asset loaded now.</summary>
    public void SetSkin(int index)
    {
        if (index == curIndex) return;
        if (curSkin != null)
        {
            SetSkinActive(curIndex, curSkin, false);
            curSkin = null;
        }
        if (hidedSkinsDict.TryGetValue(index, out var kept) && EngineObject.IsAlive(kept))
        {
            curSkin = kept;
            m_currentSkinAnimations = m_widgetSkinAnimationDict.TryGetValue(index, out var anims) ? anims : null;
            SetSkinActive(index, kept, true);
            PlayAnim(IdleAnim);
        }
        else
        {
            hidedSkinsDict.Remove(index);
            var look = ResMapAssetLoader.Of(this).Load(GetSkinAssetPath(index));
            if (look != null)
            {
                curSkin = look;
                look.transform.SetParent(SkinParentTrans ?? transform, false);
                look.name = ObjId + "_" + index.ToString(CultureInfo.InvariantCulture);
                if (Flat) MapLook.LayFlat(look);
                else
                {
                    MapLook.Stand(look, GetComponentInParent<MapViewRoot>()?.mapCamera?.Pitch ?? MapLook.DefaultPitch);
                    MapLook.AddTouchCollider(look);
                }
                look.SetActive(true);
                InitializeWidgetSkin(index, look);
            }
        }
        foreach (var c in CommonColliders)
            if (c != null) c.SetActive(curSkin != null);
        foreach (var f in Footprints)
            if (f != null) f.SetActive(curSkin != null);
        curIndex = index;
    }

    /// <summary>Shows or hides a loaded look with its skeletons; a hidden one is kept under its number.</summary>
    public void SetSkinActive(int skinIndex, GameObject look, bool isActive)
    {
        look.SetActive(isActive);
        if (m_widgetSkinAnimationDict.TryGetValue(skinIndex, out var anims))
            foreach (var a in anims)
                if (a != null && !a.IsDestroyed) a.enabled = isActive;
        if (isActive) hidedSkinsDict.Remove(skinIndex);
        else hidedSkinsDict.TryAdd(skinIndex, look);
    }

    /// <summary>Collects the skeletons of the look just loaded (inactive ones too) and starts its idle animation.</summary>
    public void InitializeWidgetSkin(int skinIndex, GameObject skinObject)
    {
        m_currentSkinAnimations = skinObject.GetComponentsInChildren<SkeletonAnimation>(true);
        m_widgetSkinAnimationDict[skinIndex] = m_currentSkinAnimations;
        PlayAnim(IdleAnim);
    }

    /// <summary>The shake strength of the object's map-object row (0, logged, without a row).</summary>
    public float ShakeStrength
    {
        get
        {
            var row = MapConfig.instance.GetObjectByObjectKey(ObjId);
            if (row != null) return row.ShakeStrength;
            DebugUtil.LogError("没找到map obj " + ObjId);
            return 0f;
        }
    }

    public float PlayAnimShake() => PlayAnim(ShakeAnim);

    /// <summary>
    /// Plays a named animation on the shown look and returns its length in seconds: "shake" shakes the look's scale
    /// (or plays "swop" for a negative strength), "select" and "cancel_select" switch the highlight, any other name
    /// plays once on every skeleton of the look (then "idle" again when the object has one).
    /// </summary>
    public float PlayAnim(string animName)
    {
        while (true)
        {
            if (curSkin == null) return 0f;
            switch (animName)
            {
                case ShakeAnim:
                {
                    var strength = ShakeStrength;
                    if (strength > 0)
                    {
                        if (shakeTweener != null) return 0f;
                        var baseScale = curSkin.transform.localScale;
                        var t = curSkin.transform;
                        shakeTweener = t.DOShakeScale(ShakeDuration, strength, 10, 90f, true)
                            .OnComplete(() =>
                            {
                                shakeTweener = null;
                                if (!t.IsDestroyed) t.localScale = baseScale;
                            });
                        return ShakeDuration;
                    }
                    if (strength < 0)
                    {
                        animName = SwopAnim;
                        continue;
                    }
                    return 0f;
                }
                case SelectAnim:
                    MapObjectSeletedEffect.Selected(curSkin);
                    return 0f;
                case CancelSelectAnim:
                    MapObjectSeletedEffect.Cancel(curSkin);
                    return 0f;
            }
            return PlaySkeletons(animName);
        }
    }

    private float PlaySkeletons(string animName)
    {
        var length = 0f;
        var action = curSkin!.GetComponent<SpineAction>();
        foreach (var sa in m_currentSkinAnimations ?? Array.Empty<SkeletonAnimation>())
        {
            if (sa == null || sa.IsDestroyed || sa.skeletonDataAsset?.GetSkeletonData(true) == null) continue;
            sa.Initialize(false);
            sa.enabled = true;
            sa.loop = false;
            var state = sa.AnimationState;
            state?.SetAnimation(0, animName, false);
            var d = sa.skeletonDataAsset.GetSkeletonData(true)?.FindAnimation(animName)?.Duration ?? 0f;
            length = MathF.Max(length, d);
            if (HasIdleAnim) state?.AddAnimation(0, IdleAnim, true, 0);
            else if (d > 0) state.AddAnimationCompletedListener(sa, OnPlayCompleted);
            else
            {
                var renderer = sa;
                StartCoroutine(CheckDisable(renderer));
            }
        }
        if (action != null && animName != IdleAnim)
        {
            action.PlayAnim(animName, null);
            length = MathF.Max(length, action.GetDuration(true));
        }
        return length;
    }

    private System.Collections.IEnumerator CheckDisable(SkeletonAnimation renderer)
    {
        yield return new WaitForSeconds(1f);
        if (renderer.IsDestroyed) yield break;
        var entry = renderer.AnimationState?.GetCurrent(0);
        if (entry == null || entry.Animation.Duration > 0) yield break;
        DebugUtil.Log("{0} animation Name {1} set disable time : {2}", renderer.name, renderer.AnimationName, Time.time);
        renderer.enabled = false;
    }

    /// <summary>A one-shot animation of a look without idle ended: its skeleton stops on the last frame.</summary>
    public void OnPlayCompleted(SkeletonAnimation renderer, TrackEntry entry)
    {
        if (renderer == null || renderer.IsDestroyed) return;
        var cur = renderer.AnimationState?.GetCurrent(0);
        if (cur == null) return;
        if (cur.Animation.Duration <= 0) renderer.enabled = false;
        if (!cur.Loop)
        {
            DebugUtil.Log(renderer.name + " play finish: " + cur.Animation.Name + " ");
            renderer.enabled = false;
        }
    }

    /// <summary>Activates or deactivates the object itself.</summary>
    public void SetSelfActive(bool isActive) => gameObject.SetActive(isActive);

    /// <summary>Gives every loaded look back and stops reacting to touch; a later <see cref="SetSkin"/> loads again.</summary>
    public void Destroy()
    {
        curIndex = NoIndex;
        foreach (var f in Footprints)
            if (f != null) f.SetActive(false);
        if (listener != null)
        {
            listener.onUp -= PointUp;
            listener.onDown -= PointDown;
            listener.onStartDrag -= StartDrag;
        }
        foreach (var key in hidedSkinsDict.Keys.ToList())
        {
            var look = hidedSkinsDict[key];
            if (!EngineObject.IsAlive(look)) continue;
            look.SetActive(true);
            ResMapAssetLoader.Of(this).Recycle(look);
        }
        if (curSkin != null)
        {
            if (EngineObject.IsAlive(curSkin)) ResMapAssetLoader.Of(this).Recycle(curSkin);
            curSkin = null;
        }
        if (uiPressPro != null)
        {
            Panels.Hide(uiPressPro, true);
            uiPressPro = null;
        }
        longPressTime = -1;
        hidedSkinsDict.Clear();
    }

    // ------------------------------------------------------------------ touch

    /// <summary>A press: the object shakes; one whose style can be chosen, or a collection object, arms the long press.</summary>
    public void PointDown(GameObject? go)
    {
        if (Panels.IsVisible(UIModuleEnum.UIMapSetSkin) || Panels.IsVisible(UIModuleEnum.UIPreviewFurniture)) return;
        PlayAnimShake();
        if (curIndex < 0 || TouchCount() > 1) return;
        var skin = MapConfig.instance.GetSkinByObjectKey(ObjId);
        if (User.CanSelectSkin(skin) || SkinType != SkinTypeNormal) longPressTime = longPressMax;
    }

    /// <summary>A release: a tap under 0.1 s on a collection object opens its card; any release ends the press.</summary>
    public void PointUp(GameObject? go)
    {
        if (longPressTime > longPressPro && SkinType != SkinTypeNormal)
        {
            var row = MapConfig.instance.GetObjectByObjectKey(ObjId);
            Panels.Show(UIModuleEnum.UICollectionDisplay, DataTransfer.SkinStyleId(row?.SkinId ?? 0, User.GetObjIndex(ObjId)));
        }
        CancelPress();
    }

    /// <summary>A drag on the map never opens a window.</summary>
    public void StartDrag(GameObject? go) => CancelPress();

    /// <summary>What a completed long press does: the style window of the object's group, when its style can be chosen.</summary>
    public void LongPress()
    {
        var skin = MapConfig.instance.GetSkinByObjectKey(ObjId);
        if (User.CanSelectSkin(skin)) Panels.Show(UIModuleEnum.UISetSkin, skin);
    }

    /// <summary>Ends the press: the ring, when shown, leaves with its exit animation.</summary>
    public void CancelPress()
    {
        longPressTime = -1;
        if (uiPressPro == null) return;
        Panels.Hide(uiPressPro, false);
        uiPressPro = null;
    }

    protected override void Update() => TickPress(Time.deltaTime);

    /// <summary>The press clock: the ring shows 0.1 s into the press and fills over the remaining 0.7 s, then the long press fires.</summary>
    public void TickPress(float deltaTime)
    {
        if (longPressTime <= 0) return;
        longPressTime -= deltaTime;
        if (uiPressPro == null && longPressTime < longPressPro)
        {
            if (TouchCount() > 1)
            {
                CancelPress();
                return;
            }
            var type = SkinType;
            if (type == SkinTypeNormal || type == SkinTypeCollectionCanSelect)
                uiPressPro = Panels.Show(UILongPressPro.PanelName, PointerPosition()) as UILongPressPro;
        }
        uiPressPro?.SetPro((longPressPro - longPressTime) / longPressPro);
        if (longPressTime < 0)
        {
            CancelPress();
            LongPress();
        }
    }
}

/// <summary>Where map objects open panels and ask whether one is visible.</summary>
public interface IMapObjectPanels
{
    bool IsVisible(string name);
    BaseUI? Show(string name, params object?[] args);
    void Hide(BaseUI panel, bool immediately);
}

/// <summary>The panel manager as the map objects' panels.</summary>
public sealed class UIManagerPanels : IMapObjectPanels
{
    public static readonly UIManagerPanels Instance = new();
    public bool IsVisible(string name) => UIManager.Instance?.IsUIVisible(name) ?? false;
    public BaseUI? Show(string name, params object?[] args) => UIManager.Instance?.ShowUI(name, args);
    public void Hide(BaseUI panel, bool immediately) => UIManager.Instance?.HideUI(panel, immediately);
}
