using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Storage;

/// <summary>
/// One currency item of the top bar: shows the saved count minus what is still to fly in, slides in and out of its
/// slot, and flies a currency's pieces into it (a grant) or out of it (a spending), counting as they land or leave.
/// </summary>
public abstract class BaseTopBarItem : MonoBehaviour
{
    public const string FlyTemplateFolder = "UIs/FunctionUIs/";

    /// <summary>The move of a slide in, out or sideways.</summary>
    public const float SlideTime = 0.5f;

    /// <summary>Flights into the bar bend this far to the left of their line; flights out of it this far to the right.</summary>
    public const float InDelta = 0.5f, OutDelta = -0.8f;

    public bool IsInit;

    /// <summary>The item's place in the bar's item table, 0 to 4; its flag is 1 shifted left by it.</summary>
    public int Index;

    /// <summary>The number last written to the text.</summary>
    public int CurrentValue = -1;

    /// <summary>1-based slot counted from the right among the shown items, −1 when hidden.</summary>
    public int ShowIndex;

    /// <summary>The item's place when shown.</summary>
    public Vector2 TargetAnchorPos;

    public TopBarType ItemType;

    /// <summary>The icon that flights aim at or start from (the child "icon").</summary>
    public GameObject? IconTarget;

    /// <summary>The text of the child "numText".</summary>
    public Text? NumText;

    /// <summary>The number last read.</summary>
    public int ShowNum = -1;

    public RectTransform? m_RectTrans, m_TextRectTrans;

    public float m_fIconWidth;

    /// <summary>The default space right of the number.</summary>
    public float m_fRightSpace = 10;

    public float Width;

    /// <summary>The item stands in its shown place.</summary>
    public bool Enable;

    /// <summary>The item's background: the area that takes touches.</summary>
    public Image? m_BgImage;

    /// <summary>Id of the last flight request; each request takes the next.</summary>
    public int CurrentId;

    /// <summary>The completion callback of each running request that has one.</summary>
    [NotCopied] public readonly Dictionary<int, Action> CallbackDic = new();

    /// <summary>The pieces of running flights, launched or waiting.</summary>
    [NotCopied] public readonly List<FlyItemData> FlyObjList = new();

    public const int MaxFlyObjNum = 10;
    public const float FlyTime = 0.3f, FlyIntervalTime = 0.1f;

    /// <summary>Each flying piece's path tween.</summary>
    [NotCopied] public readonly Dictionary<FlyItemData, PathTweener> FlyTweenerDic = new();

    /// <summary>The bar that lays the item out; set by the bar.</summary>
    [NotCopied] public UITopBar? Bar;

    /// <summary>The player state whose numbers the item shows; the game's facade unless a test hands another.</summary>
    [NotCopied] public UserInfo? User;

    [NotCopied] private Tween? _slide;

    // ------------------------------------------------------------------ set-up

    protected override void OnEnable()
    {
        SetUp();
        if (m_BgImage != null) UIEventListener.Get(m_BgImage.gameObject).onClick = BtnClicked;
    }

    protected override void OnDisable()
    {
        if (m_BgImage != null && m_BgImage.GetComponent<UIEventListener>() is { } l) l.onClick = null;
    }

    /// <summary>Finds the item's parts once: its rectangle and width, background, icon, number text and icon width.</summary>
    public virtual void SetUp()
    {
        if (IsInit) return;
        IsInit = true;
        m_RectTrans = transform as RectTransform;
        Width = m_RectTrans?.rect.width ?? 0;
        m_BgImage ??= GetComponent<Image>();
        IconTarget ??= transform.Find("icon")?.gameObject;
        NumText ??= transform.Find("numText")?.GetComponent<Text>();
        m_TextRectTrans = NumText?.rectTransform;
        m_fIconWidth = (IconTarget?.transform as RectTransform)?.rect.width ?? 0;
        RefreshText();
    }

    // ------------------------------------------------------------------ virtual operations

    /// <summary>Whether the background takes touches.</summary>
    public virtual void EnableClick(bool isEnable)
    {
        if (m_BgImage != null) m_BgImage.raycastTarget = isEnable;
    }

    /// <summary>The number to show; negative while there is nothing to show.</summary>
    public abstract int GetShowNum();

    public virtual float GetRightSpace() => m_fRightSpace;

    /// <summary>The fly template's name under "UIs/FunctionUIs/".</summary>
    public virtual string GetFlyModelTemplateName() => "";

    public virtual float GetFlyTime() => FlyTime;

    public virtual float GetIntervalTime() => FlyIntervalTime;

    /// <summary>The whole flight has ended; the callback finishes it.</summary>
    public virtual void FlyAllEnd(Vector3 endPos, int deltaNum, bool isFrom, Action callback) => callback();

    /// <summary>A piece has arrived.</summary>
    public virtual void FlyEnd(Vector3 endPos, bool isFrom) { }

    /// <summary>A piece is launched.</summary>
    public virtual void FlyBegin(Vector3 endPos, bool isFrom) { }

    /// <summary>Adds to the amount still to be shown.</summary>
    public virtual void PlusShowNum(int deltaNum) { }

    /// <summary>Takes from the amount still to be shown.</summary>
    public virtual void SubShowNum(int deltaNum) { }

    /// <summary>A tap on the item: the common button sound.</summary>
    public virtual void BtnClicked(GameObject go) => CommonUtil.PlayCommonBtnSound();

    /// <summary>The player state, or none before the save is ready.</summary>
    protected UserInfo? UserState
    {
        get
        {
            if (User != null) return User;
            return StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _) ? DataManager.Instance.userInfo : null;
        }
    }

    // ------------------------------------------------------------------ the number

    /// <summary>Writes the number when it changed (never a negative one), then the width, the layout and the flights' aims.</summary>
    public void RefreshText()
    {
        ShowNum = GetShowNum();
        if (ShowNum < 0 || ShowNum == CurrentValue) return;
        CurrentValue = ShowNum;
        if (NumText != null) NumText.text = ShowNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var widthChanged = RefreshWidth();
        Bar?.ReBuildLayout(true);
        if (widthChanged) ReAimFlights();
    }

    public void ForceRefresh() => RefreshText();

    protected override void Update() => RefreshText();

    /// <summary>Sizes the text and the item to the number; whether the item's width changed.</summary>
    public bool RefreshWidth()
    {
        if (NumText == null || m_TextRectTrans == null) return false;
        var textWidth = Math.Clamp(NumText.preferredWidth + 3, 50, 720);
        m_TextRectTrans.sizeDelta = new Vector2(textWidth, m_TextRectTrans.sizeDelta.Y);
        var width = textWidth + m_fIconWidth + GetRightSpace();
        if (m_RectTrans != null) m_RectTrans.sizeDelta = new Vector2(width, m_RectTrans.sizeDelta.Y);
        var changed = width != Width;
        Width = width;
        return changed;
    }

    /// <summary>
    /// Every piece flying into the item takes a straight path from where it is to the icon's new place, sped up so that
    /// it still lands when it was due.
    /// </summary>
    private void ReAimFlights()
    {
        if (IconTarget == null || FlyTweenerDic.Count == 0) return;
        var end = IconTarget.transform.position;
        var now = Time.time;
        foreach (var (data, tween) in FlyTweenerDic)
        {
            if (data == null || data.gameObject.IsDestroyed || data.IsFrom || !tween.IsActive()) continue;
            var duration = tween.Duration(false);
            tween.ChangePath(new[] { data.transform.position, end });
            // the path starts again with its whole duration; the time left to the landing stretches it
            var left = Math.Max(data.LandTime - now, 1e-3f);
            tween.timeScale = duration / left;
        }
    }

    // ------------------------------------------------------------------ slots

    /// <summary>The item's shown place: at once when forced and standing in place, else only as the target.</summary>
    public void SetAnchorePos(Vector2 pos, bool isForce)
    {
        SetUp();
        if (isForce && Enable)
        {
            if (m_RectTrans != null) m_RectTrans.anchoredPosition = pos;
            return;
        }
        TargetAnchorPos = pos;
    }

    /// <summary>Slides the item into slot <paramref name="showIndex"/>, sideways to a new slot, or up out of view.</summary>
    public void SetVisible(bool isVis, int showIndex)
    {
        if (showIndex == ShowIndex)
        {
            Enable = isVis;
            return;
        }
        ShowIndex = showIndex;
        var rt = m_RectTrans;
        if (rt == null) return;
        _slide.Kill();
        var up = new Vector2(0, GetMoveY());
        if (isVis && Enable)
        {
            _slide = rt.DOAnchorPos(TargetAnchorPos, SlideTime).SetEase(Ease.OutCubic);
        }
        else if (isVis)
        {
            rt.anchoredPosition = TargetAnchorPos + up;
            _slide = rt.DOAnchorPos(TargetAnchorPos, SlideTime).SetEase(Ease.OutCubic).OnComplete(() => Enable = true);
        }
        else
        {
            _slide = rt.DOAnchorPos(rt.anchoredPosition + up, SlideTime).SetEase(Ease.OutCubic).OnComplete(() => Enable = false);
        }
    }

    /// <summary>How far above its place a hidden item waits.</summary>
    public float GetMoveY() => Framework.Utils.Utils.IsChinScreen() ? 165 : 100;

    // ------------------------------------------------------------------ flights

    /// <summary>Whether any flight request with a callback is running.</summary>
    public bool IsPlaying() => CallbackDic.Count > 0;

    /// <summary>Hides every piece of the running flights; they still count and finish.</summary>
    public void BreakOff()
    {
        if (FlyObjList.Count == 0) return;
        foreach (var piece in FlyObjList)
            if (piece != null && !piece.gameObject.IsDestroyed) piece.gameObject.SetActive(false);
        FlyObjList.Clear();
    }

    /// <summary>
    /// The amount of each of <paramref name="partNum"/> pieces: the same share each, the last one also taking the
    /// rest; all with the sign of <paramref name="count"/>, adding up to it.
    /// </summary>
    public static List<int> GetPartValueList(int partNum, int count)
    {
        var list = new List<int>(Math.Max(partNum, 0));
        if (partNum <= 0) return list;
        var sign = Math.Sign(count);
        var abs = Math.Abs((long)count);
        var share = abs / partNum;
        var rest = abs % partNum;
        for (var i = 0; i < partNum; i++)
            list.Add((int)(sign * (i == partNum - 1 ? share + rest : share)));
        return list;
    }

    /// <summary>The number of pieces a flight of the amount uses: 1 to <see cref="MaxFlyObjNum"/> (none for 0).</summary>
    public static int PieceCount(int amount) => (int)Math.Clamp(Math.Abs((long)amount), 0, MaxFlyObjNum);

    /// <summary>
    /// Flies <paramref name="increNum"/> into the item from <paramref name="targetPos"/>, or out of it to there when
    /// <paramref name="isFrom"/>; the callback runs once when the last piece has finished (at once for 0).
    /// </summary>
    public void Fly(Vector3 targetPos, int increNum, bool isFrom, GameObject? flyModel, Action? callback, TopBarFlyType flyType)
    {
        if (increNum == 0)
        {
            callback?.Invoke();
            return;
        }
        SetUp();
        CurrentId++;
        var id = CurrentId;
        if (callback != null) CallbackDic[id] = callback;
        var start = isFrom && IconTarget != null ? IconTarget.transform.position : targetPos;
        var flyTime = GetFlyTime();
        if (isFrom && increNum >= 1) increNum = -increNum;
        var pieces = PieceCount(increNum);
        var values = GetPartValueList(pieces, increNum);
        var interval = GetIntervalTime();
        for (var i = 0; i < pieces; i++)
        {
            var data = GetEffectObj(start, flyModel);
            if (data == null) continue;
            FlyObjList.Add(data);
            data.Id = id;
            data.FlyType = flyType;
            data.IsFrom = isFrom;
            data.IsLast = i == pieces - 1;
            data.FlyTime = flyTime;
            data.IncreValue = values[i];
            data.TargetPos = targetPos;
            data.DeltaNum = increNum;
            if (ItemType == TopBarType.Star) data.SetEffectEnable(data.IsLast);
            var piece = data;
            CommonUtil.DelayCall(i * interval, () => Launch(piece));
        }
    }

    /// <summary>A piece for a flight: a copy of the caller's model, or of the item's fly template; inactive until launched.</summary>
    public FlyItemData? GetEffectObj(Vector3 startPos, GameObject? model)
    {
        GameObject? go;
        bool custom;
        if (model != null && !model.IsDestroyed)
        {
            go = EngineObject.Instantiate(model);
            custom = true;
        }
        else
        {
            go = GameAssets.InstantiateTemplate(FlyTemplateFolder + GetFlyModelTemplateName());
            custom = false;
        }
        if (go == null) return null;
        var data = go.GetComponent<FlyItemData>() ?? go.AddComponent<FlyItemData>();
        data.IsCustomModel = custom;
        go.SetActive(false);
        var parent = transform.parent?.parent;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        go.transform.position = startPos;
        return data;
    }

    private void Launch(FlyItemData data)
    {
        if (data == null || data.gameObject.IsDestroyed) return;
        var go = data.gameObject;
        var isFrom = data.IsFrom;
        // a piece hidden by a break-off stays hidden, but flies and counts
        if (FlyObjList.Contains(data)) go.SetActive(true);
        if (isFrom) SubShowNum(data.IncreValue);
        var icon = IconTarget != null ? IconTarget.transform.position : data.TargetPos;
        var start = isFrom ? icon : data.TargetPos;
        var end = isFrom ? data.TargetPos : icon;
        go.transform.position = start;
        var middle = Framework.Utils.Utils.GetMiddlePoint(start, end, isFrom ? OutDelta : InDelta);
        var flyTime = data.FlyTime;
        if (!isFrom)
        {
            var pieceWidth = (go.transform as RectTransform)?.rect.width ?? 0;
            if (pieceWidth > 0 && m_fIconWidth > 0) go.transform.DOScale(m_fIconWidth / pieceWidth, flyTime);
        }
        else if (ItemType == TopBarType.Star)
        {
            go.transform.DOScale(0.5f, flyTime).SetEase(Ease.InSine);
        }
        FlyBegin(data.TargetPos, isFrom);
        data.LandTime = Time.time + flyTime;
        var tween = go.transform.DOPath(new[] { start, middle, end }, flyTime, PathType.CatmullRom, PathMode.Full3D, 10)
            .SetEase(Ease.InOutCubic);
        tween.OnComplete(() => Arrive(data));
        FlyTweenerDic[data] = tween;
    }

    private void Arrive(FlyItemData data)
    {
        var isFrom = data.IsFrom;
        FlyEnd(data.TargetPos, isFrom);
        if (!isFrom) SubShowNum(data.IncreValue);
        if (data.IsLast)
        {
            var id = data.Id;
            var flyType = data.FlyType;
            var delta = data.DeltaNum;
            FlyAllEnd(data.TargetPos, delta, isFrom, () => Finish(id, flyType, delta));
        }
        FlyTweenerDic.Remove(data);
        FlyObjList.Remove(data);
        if (data.IsCustomModel) EngineObject.Destroy(data.gameObject);
        else
        {
            data.transform.DOKill();
            GameAssets.Recycle(data.gameObject);
        }
    }

    private void Finish(int id, TopBarFlyType flyType, int delta)
    {
        // a virtual flight's counting is undone first, so the callback's change of the save shows at once; without a
        // callback it is undone all the same, or the shown number would stay off for the rest of the run
        if (flyType == TopBarFlyType.Virtual) PlusShowNum(delta);
        if (!CallbackDic.TryGetValue(id, out var callback)) return;
        CallbackDic.Remove(id);
        callback();
    }
}
