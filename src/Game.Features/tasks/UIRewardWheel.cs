using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// A prize wheel that draws a renovation reward: its sectors show the gift's goods, Start draws and turns for 9 s, and
/// when the panel has hidden after a spin the drawn goods are paid once, recorded as taken, held back from the top bar
/// until they fly in, and shown in the reward pop-up. Hidden without a spin, it pays nothing and the reward stays due.
/// The music is off while the wheel is open.
/// </summary>
public abstract class UIRewardWheel : BaseUI
{
    /// <summary>The template of one sector's goods.</summary>
    public const string AwardItemPath = "UIs/FunctionUIs/AwardItem";

    /// <summary>How long a spin turns, in seconds of game time.</summary>
    public const float SpinSeconds = 9f;

    private const string MaskKey = "UIRewardWheel";

    public Button? Button_Start;

    /// <summary>What the sector items hang on; the room wheel turns it.</summary>
    public RectTransform? TurnRect;

    /// <summary>The distance of the sector items from the wheel's centre.</summary>
    public float raduis = 230;

    [NotCopied] public int giftId;
    [NotCopied] public bool isTurning;
    [NotCopied] public int target;
    [NotCopied] public List<Triangle<int, int, int>> gifts = new();
    [NotCopied] public List<Triangle<int, int, int>> hasSkins = new();
    [NotCopied] public List<GameObject> items = new();
    [NotCopied] public bool tempisMusic;
    [NotCopied] private Tween? _turn;
    [NotCopied] private bool _masked;

    /// <summary>The wheel's sector angles and turn.</summary>
    public abstract WheelGeometry Geometry { get; }

    /// <summary>The part the spin turns.</summary>
    protected abstract Transform? Turned { get; }

    /// <summary>Where a sector item's count label sits.</summary>
    protected abstract Vector2 LabelOffset { get; }

    /// <summary>Whether a sector item turns with its sector to face outward.</summary>
    protected abstract bool FaceOutward { get; }

    /// <summary>
    /// The sense in which the sector items go round from sector 0: 1 clockwise, -1 counter-clockwise. A wheel that
    /// turns under a fixed pointer lays them counter-clockwise, so the sector the turn stops on is the one under it.
    /// </summary>
    protected virtual int ItemSense => 1;

    /// <summary>Reads the opening id and gives the gift it draws from.</summary>
    protected abstract int ReadGift(object?[]? objs);

    /// <summary>Grants the payout and records the reward as taken; false when it was taken already.</summary>
    public abstract bool ChangeGood(List<Triangle<int, int, int>> goods);

    /// <summary>Puts the turned part back where a spin starts.</summary>
    protected abstract void ResetTurned();

    /// <summary>Runs on every step of the turn.</summary>
    protected virtual void OnTurnStep() { }

    public override void InitData(object?[]? objs)
    {
        giftId = ReadGift(objs);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        tempisMusic = SoundPlay.isMusicOpen;
        SoundPlay.isMusicOpen = false;
        hasSkins = new List<Triangle<int, int, int>>();
        isTurning = false;
        gifts = new List<Triangle<int, int, int>>();
        ResetTurned();
        LayOut();
        if (Button_Start != null)
        {
            Button_Start.onClick.RemoveListener(StartClick);
            Button_Start.onClick.AddListener(StartClick);
        }
    }

    private void LayOut()
    {
        var goods = Table.Gift.Get(giftId)?.GiftGoods;
        if (goods == null || TurnRect == null) return;
        for (var i = 0; i < goods.Count; i++)
        {
            var item = GameAssets.InstantiateTemplate(AwardItemPath);
            if (item == null) break;
            items.Add(item);
            var rt = (RectTransform)item.transform;
            rt.SetParent(TurnRect, false);
            rt.localRotation = Quaternion.Identity;
            rt.localScale = Vector3.One;
            var icon = rt.Find("Icon")?.GetComponent<Image>();
            if (icon != null)
            {
                icon.sprite = CommonUtil.GetItemSprite(goods[i]);
                icon.enabled = icon.sprite != null;
                icon.SetNativeSize();
            }
            var label = rt.Find("Text")?.GetComponent<Text>();
            if (label != null)
            {
                label.text = goods[i].V2 > 1 ? goods[i].V2.ToString(CultureInfo.InvariantCulture) : "";
                ((RectTransform)label.transform).anchoredPosition = LabelOffset;
            }
            var degrees = ItemSense * Geometry.SectorAngle(i);
            var angle = degrees * MathF.PI / 180f;
            rt.anchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * raduis;
            if (FaceOutward) rt.localEulerAngles = new Vector3(0, 0, -degrees);
        }
    }

    /// <summary>Draws and turns; a press while the wheel turns does nothing.</summary>
    public void StartClick()
    {
        if (isTurning) return;
        isTurning = true;
        Mask(true);
        CommonUtil.PlayCommonBtnSound();
        var draw = RewardWheelRules.Draw(giftId);
        if (draw == null)
        {
            Mask(false);
            isTurning = false;
            return;
        }
        gifts = draw.Gifts;
        target = draw.Target;
        var turned = Turned;
        if (turned == null)
        {
            OnTurnComplete();
            return;
        }
        _turn = turned.DOLocalRotate(new Vector3(0, 0, -Geometry.SpinAngle(target)), SpinSeconds, RotateMode.LocalAxisAdd)
            .SetEase(Ease.OutSine).OnUpdate(OnTurnStep).OnComplete(OnTurnComplete);
    }

    private void OnTurnComplete()
    {
        _turn = null;
        Mask(false);
        Hide(false);
    }

    /// <summary>The payout of what was drawn: owned skins become coins of their price and are listed in <see cref="hasSkins"/>.</summary>
    public List<Triangle<int, int, int>> HandleGift(List<Triangle<int, int, int>> goods) => RewardWheelRules.HandleGift(goods, hasSkins);

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        Button_Start?.onClick.RemoveListener(StartClick);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        _turn?.Kill();
        _turn = null;
        Mask(false);
        if (isTurning && gifts.Count > 0)
        {
            var payout = HandleGift(gifts);
            if (RewardWheelRules.Pay(payout, ChangeGood))
                UIManager.Instance?.ShowUI(UIModuleEnum.UIGetReward, gifts, LanguageTool.Get("reward_id_2"), new List<Triangle<int, int, int>>(hasSkins));
        }
        isTurning = false;
        foreach (var item in items) GameAssets.Recycle(item);
        items.Clear();
        hasSkins.Clear();
        OnClosed();
        SoundPlay.isMusicOpen = tempisMusic;
    }

    /// <summary>Runs when the panel has hidden, before the music comes back.</summary>
    protected virtual void OnClosed() { }

    private void Mask(bool on)
    {
        if (_masked == on) return;
        _masked = on;
        UIManager.Instance?.MaskUI(on, MaskKey);
    }
}

/// <summary>The chapter reward wheel: opened with a finished chapter-gift task; its pointer turns and ticks past each sector.</summary>
public class UIDailyNews : UIRewardWheel
{
    public const string PanelName = UIModuleEnum.UIDailyNews;

    /// <summary>The pointer's local z at the start of a spin: 17° clockwise of up.</summary>
    public const float ArrowStartZ = 343f;

    /// <summary>The pause between two ticks, in seconds.</summary>
    public const float TickCooldown = 0.15f;

    public RectTransform? Arrow;

    [NotCopied] public int taskId;
    [NotCopied] public float spanTime;

    public override WheelGeometry Geometry => WheelGeometry.Chapter;

    /// <summary>Opens the wheel for the first chapter gift that is due; with none due, logs it and opens nothing.</summary>
    public static void OpenDue()
    {
        var due = DataManager.Instance.chapterAwardInfo.GetActiveAwards();
        if (due.Count == 0)
        {
            DebugUtil.Log("当前没有可领取的章节奖励");
            return;
        }
        UIManager.Instance?.ShowUI(PanelName, due[0]);
    }

    protected override Transform? Turned => Arrow;
    protected override Vector2 LabelOffset => new(0, -20);
    protected override bool FaceOutward => false;

    protected override int ReadGift(object?[]? objs)
    {
        taskId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        return Table.Task.Get(taskId)?.chapterGift ?? 0;
    }

    public override bool ChangeGood(List<Triangle<int, int, int>> goods) => DataManager.Instance.chapterAwardInfo.ReceiveGift(taskId, goods);

    protected override void ResetTurned()
    {
        if (Arrow != null) Arrow.localEulerAngles = new Vector3(0, 0, ArrowStartZ);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        SoundPlay.PlaySFX(Table.Sound.sfx_photo ?? "");
    }

    protected override void OnTurnStep()
    {
        if (Arrow == null) return;
        spanTime -= Time.deltaTime;
        var r = (Arrow.localEulerAngles.Z - 17f) % Geometry.StepAngle;
        if (r >= 1 && r <= 5 && spanTime <= 0)
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_turntable02 ?? "");
            spanTime = TickCooldown;
        }
    }

    protected override void OnClosed() => SoundPlay.PlaySFX("se_photo");
}

/// <summary>The room reward wheel: opened with a completed room; the wheel turns under a wobbling pointer, ringed by chasing lights.</summary>
public class UITurntable : UIRewardWheel
{
    public const string PanelName = UIModuleEnum.UITurntable;

    /// <summary>How long each step of the chasing lights lasts, in seconds.</summary>
    public const float LightStep = 0.05f;

    public RectTransform? Pointer;
    public Transform? LightParent;

    /// <summary>The light pattern, laid from the ring's current start.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    [NotCopied] public string roomId = "";
    [NotCopied] public int startIndex;
    [NotCopied] public float duration;
    [NotCopied] public bool flag = true;

    public override WheelGeometry Geometry => WheelGeometry.Room;
    protected override Transform? Turned => TurnRect;
    protected override Vector2 LabelOffset => new(0, -36);
    protected override bool FaceOutward => true;
    protected override int ItemSense => -1;

    private int LightCount => LightParent?.childCount ?? 0;

    protected override int ReadGift(object?[]? objs)
    {
        roomId = objs is { Length: > 0 } && objs[0] is string id ? id : "";
        return Table.MapRoom.Get(roomId)?.giftId ?? 0;
    }

    public override bool ChangeGood(List<Triangle<int, int, int>> goods) => DataManager.Instance.roomAwardInfo.ReceiveGift(roomId, goods);

    protected override void ResetTurned()
    {
        if (TurnRect != null) TurnRect.localRotation = Quaternion.Identity;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        startIndex = LightCount - 1;
        flag = true;
    }

    protected override void Update()
    {
        base.Update();
        Wobble();
        StepLights();
    }

    private void Wobble()
    {
        if (TurnRect == null || Pointer == null || !flag) return;
        var r = TurnRect.localEulerAngles.Z % 60f;
        if (r < 29 || r > 32) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_turntable01 ?? "");
        flag = false;
        Pointer.DOPunchRotation(new Vector3(0, 0, 40), 0.2f, 5, 0).OnComplete(() => flag = true);
    }

    private void StepLights()
    {
        var count = LightCount;
        if (count == 0) return;
        duration -= Time.deltaTime;
        if (duration >= 0) return;
        duration = LightStep;
        startIndex--;
        if (startIndex < 0) startIndex = count - 1;
        for (var i = 0; i < sprites.Length; i++)
        {
            var light = LightParent!.GetChild((i + startIndex) % count).GetComponent<Image>();
            if (light != null) light.sprite = sprites[i];
        }
    }
}
