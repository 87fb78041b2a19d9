using System.Numerics;
using EventUtil;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The exchange-shop button of the main view: opens the skin shop on its flower page. Shown from the exchange-shop
/// level on, it stays grey until the shop unlocks above the shop's unlock level (a tap then says how many levels are
/// left); the first show after the unlock queues the unlock effect once per save. Its red dot shows while a new
/// flower skin is affordable, a skin was won elsewhere, or a finished task or the unlock made a shop skin available.
/// A skin won elsewhere flies its icon into the button.
/// </summary>
public class SideButtonExchangeShop : BaseSideButton
{
    /// <summary>The button's image, the disc behind it (drawn grey with it) and the red-dot object.</summary>
    public Image? icon;
    public Image? face;
    public GameObject? redIcon;

    /// <summary>A flower-shop red dot is due (for the run, shared by every button).</summary>
    public static bool showFlowerRed;

    /// <summary>A finished task has just made a shop skin available, or the shop has just unlocked.</summary>
    public static bool isNeedFlowerTaskRed;

    /// <summary>Where the icon stands on screen (world position); zero until first measured.</summary>
    public static Vector3 iconPosition;

    /// <summary>The fly of a won skin lasts this long.</summary>
    public const float FlyTime = 1f;

    /// <summary>The icon's position is measured this long after the first show.</summary>
    public const float MeasureDelay = 0.1f;

    [NotCopied] private bool _listening;

    static SideButtonExchangeShop()
    {
        ResetRegistry.Register("SideButtonExchangeShop", () =>
        {
            showFlowerRed = false;
            isNeedFlowerTaskRed = false;
            iconPosition = Vector3.Zero;
        }, 10);
    }

    private static UserInfo User => DataManager.Instance.userInfo;
    private static int Level => UIMainGameView.PlayerLevel;
    private static int ShopUnlockLevel => Table.UnlockConfig.MainUI_Unlock_ExchangeShop;
    private static SkinShopLogic Logic => ActivityManager.Instance.SkinShopLogic;
    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    protected override void Awake()
    {
        base.Awake();
        _listening = true;
        EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, SetTaskRed);
        EventDispatcher.AddEventListener<int, int>(StorageUserInfo.StorageUserInfo_Change_Level, OnLevelChange);
    }

    public override void OnButtonDestroy()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, SetTaskRed);
        EventDispatcher.RemoveEventListener<int, int>(StorageUserInfo.StorageUserInfo_Change_Level, OnLevelChange);
    }

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_ExchangeShop;

    /// <summary>Always shown once the bar lets it: the icon is drawn grey while locked and the red dot is decided.</summary>
    public override bool IsEnable()
    {
        if (Level <= ShopUnlockLevel) SetGray(true);
        else if (Record.ShopUnlockEffect != 0) SetGray(false);
        SetShopRed();
        return true;
    }

    /// <summary>Whether the red dot shows now (after <see cref="SetShopRed"/>).</summary>
    public bool RedShown => redIcon != null && redIcon.activeSelf;

    /// <summary>The red-dot rule: a new affordable flower skin or a won skin, while money dots may show, or a task dot; never while locked.</summary>
    public void SetShopRed()
    {
        showFlowerRed = SkinShopRules.AnyFlowerSkinAffordable(Table.SkinShop.GetAll(), User) || Logic.isNeedDCRed;
        var shown = SkinShopRules.ButtonRed(Level, ShopUnlockLevel, showFlowerRed, DataManager.Instance.isShowSkinShopMoneyRed, isNeedFlowerTaskRed);
        redIcon?.SetActive(shown);
    }

    /// <summary>A finished task raises the task dot when it made some shop skin's furniture complete.</summary>
    public void SetTaskRed(int taskId)
    {
        var need = false;
        foreach (var row in Table.SkinShop.GetAll())
            if (SkinIsNeedTask(taskId, row.GoodId)) { need = true; break; }
        isNeedFlowerTaskRed = need;
    }

    /// <summary>Whether the task completes the last missing task of the first map object wearing the style.</summary>
    public static bool SkinIsNeedTask(int taskId, int mapSkinId)
        => SkinShopRules.SkinIsNeedTask(taskId, mapSkinId, id => DataManager.Instance.taskInfo.TaskIsFinshed(id));

    /// <summary>Reaching the level above the shop's unlock level raises the task dot: the shop has just unlocked.</summary>
    public void OnLevelChange(int oldValue, int newValue)
    {
        if (newValue == ShopUnlockLevel + 1) isNeedFlowerTaskRed = true;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (iconPosition == Vector3.Zero)
            CommonUtil.DelayCall(MeasureDelay, () => { if (EngineObject.IsAlive(icon)) iconPosition = icon!.transform.position; });
        if (Level > ShopUnlockLevel && Record.ShopUnlockEffect == 0)
        {
            Record.ShopUnlockEffect = 1;
            var queue = PopStackManager.Instance;
            queue.Push(UIModuleEnum.UIUnlockEffect, iconPosition, (Action)DrawLit);
            // nothing else is up: the queue shows the effect now rather than after the next pop-up
            if (UIManager.Instance is { } ui && ui.UIStack.Count == 0) queue.Pop();
        }
        FlyWonSkin();
    }

    private void DrawLit()
    {
        if (EngineObject.IsAlive(this)) SetGray(false);
    }

    private void SetGray(bool gray)
    {
        _gray = gray;
        CommonUtil.SetImgGray(icon, gray);
        CommonUtil.SetImgGray(face, gray);
    }

    /// <summary>Whether the icon was last drawn grey.</summary>
    public bool IsGray => _gray;

    [NotCopied] private bool _gray;

    /// <summary>A skin won elsewhere flies its icon from the tips layer into the button; landing lights the red dot.</summary>
    private void FlyWonSkin()
    {
        var id = Logic.NeedFlySkinId;
        if (id == 0) return;
        var row = Table.MapSkin.Get(id);
        if (row == null)
        {
            DebugUtil.LogError("can not find skin in table id:" + id);
            Logic.NeedFlySkinId = 0;
            return;
        }
        var ui = UIManager.Instance;
        var layer = ui?.GetLayerParent(UILayer.TIPS);
        var go = GameAssets.InstantiateTemplate(FlyItem.TemplatePath);
        var fly = go?.GetComponent<FlyItem>();
        if (go == null || fly == null || layer == null)
        {
            DebugUtil.LogError("SideButtonExchangeShop: no fly template for skin " + id);
            if (go != null) GameAssets.Recycle(go);
            Landed();
            return;
        }
        go.transform.SetParent(layer, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        var target = icon != null ? icon.transform : MainRect;
        fly.Fly(CommonUtil.SkinIconPath(row.Icon) ?? "", layer.position, target, 1, FlyTime, 0, 0, Landed, true);
    }

    private void Landed()
    {
        Logic.NeedFlySkinId = 0;
        Logic.isNeedDCRed = true;
        DataManager.Instance.isShowSkinShopMoneyRed = true;
        if (EngineObject.IsAlive(this)) SetShopRed();
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        var level = Level;
        if (level <= ShopUnlockLevel)
        {
            var tips = UIManager.Instance?.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
            if (tips == null)
            {
                DebugUtil.LogError("UIConfirmTips is null");
                return;
            }
            var left = SkinShopRules.LevelsLeft(level, ShopUnlockLevel);
            tips.SetData(() => { }, null, SkinShopRules.LockText(left), "Button_ok", "Button_No");
            return;
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShop, SkinShopType.FlowerShop, showFlowerRed, false, isNeedFlowerTaskRed, false);
        TableBI.Open_Collection_Shop(1);
        if (showFlowerRed)
        {
            Logic.isNeedDCRed = false;
            DataManager.Instance.isShowSkinShopMoneyRed = false;
        }
        isNeedFlowerTaskRed = false;
    }
}
