using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// A festival limited gift's side button: bound to the first festival-gift row named after the button's object that
/// is on offer (not bought, its condition holding, its festival activity of type 8 shown), with the row's icon and the
/// count-down to the end of the festival's display; a tap opens the gift's panel with the row and that end.
/// </summary>
public class SideLimitHalloween : ActivitySideButton
{
    public const int FestivalType = 8;

    [NotCopied] public TableFestivalLimitGift? LimitGift;
    [NotCopied] public ActivityItem? actItem;
    [NotCopied] public string? UIName;
    [NotCopied] public int goodId;
    [NotCopied] public int activityId;
    [NotCopied] public int condition;
    [NotCopied] public Sprite? Icon;

    /// <summary>The gift of a row is on offer: not bought (store ids matched modulo 10000), its condition holding, its festival shown.</summary>
    public bool isShow(TableFestivalLimitGift row)
    {
        if (DataManager.Instance.userInfo.HasPurchase(CommonUtil.GetStoreIdByPlatform(row.StoreId))) return false;
        if (!ConditionManager.Instance.CheckCondition(row.ConditionId)) return false;
        ServerDataManager.Instance.activityInfo.TryGetActivity(row.ActyId, out actItem);
        return ServerDataManager.Instance.activityInfo.TryGetActivity(row.ActyId, out _) && actItem?.activity_type == FestivalType;
    }

    public override bool IsEnable()
    {
        if (LimitGift == null)
        {
            for (var row = FirstRow(); row != null; row = row.Next)
            {
                if (row.LockName != gameObject.name || !isShow(row)) continue;
                LimitGift = row;
                break;
            }
            if (LimitGift == null) return false;
        }
        goodId = LimitGift.StoreId;
        activityId = LimitGift.ActyId;
        UIName = LimitGift.ShowUIName;
        condition = LimitGift.ConditionId;
        return isShow(LimitGift);
    }

    // the first gift row; none, logged, when the table cannot be read
    private static TableFestivalLimitGift? FirstRow()
    {
        try { return Table.FestivalLimitGift.Head(); }
        catch (TableLoadException e)
        {
            EngineLog.Error("the festival gifts cannot be read, none is offered: " + e.Message);
            return null;
        }
    }

    public override void OnShowBegin()
    {
        if (LimitGift != null && !string.IsNullOrEmpty(LimitGift.Icon))
        {
            Icon = Res.LoadResource<Sprite>(LimitGift.Icon);
            var image = GetComponentInChildren<Image>();
            if (Icon == null) EngineLog.Error("the festival gift's icon '" + LimitGift.Icon + "' cannot be loaded; the button keeps its picture");
            else if (image != null) image.sprite = Icon;
        }
        if (!ServerDataManager.Instance.activityInfo.TryGetActivity(activityId, out var item) || item == null)
        {
            SetVisible(false, true);
            return;
        }
        CountTo(item.activity_show_end, () => SetVisible(false, true));
    }

    public override void OnHideEnd()
    {
        if (Icon == null) return;
        Res.Recycle(Icon);
        Icon = null;
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        PlayCommonSound();
        ServerDataManager.Instance.activityInfo.TryGetActivity(activityId, out var item);
        Open(UIName, LimitGift, item?.activity_show_end ?? 0);
    }
}

/// <summary>The paid story cutscene's side button: shown while a package is on offer; a tap opens the offer with the package.</summary>
public class SidePaidCutScene : ActivitySideButton
{
    [NotCopied] public TablePaidCutSceneConfig? config;

    public override bool IsEnable() => ActivityManager.Instance.PaidCutSceneLogic.IsShow(out config, out _);

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        Open(UIModuleEnum.UIPaidCutScene, config);
    }
}
