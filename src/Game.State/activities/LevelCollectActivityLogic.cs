using Engine.Rendering;

/// <summary>
/// The base of the activities whose currency is collected inside word levels (accumulation and trade): the currency,
/// where its flight to the map starts and lands, and what the word play asks of it.
/// </summary>
public abstract class LevelCollectActivityLogic : BaseActivityLogic
{
    // keys of the saved record the collect activities add
    public const int LevelRemain = -4;
    public const int CurLevelCollect = -5;
    public const int Finish = -6;
    public const int Fly = -7;
    public const int EnterLevelTip = -8;

    protected int _finishNum;
    public bool isPush;

    private Sprite? _currencyIcon;

    protected LevelCollectActivityLogic(int activityTypeID) : base(activityTypeID) { }

    public virtual string IconPath { get; set; } = "";

    /// <summary>The map object the collected currency flies to.</summary>
    public virtual string HierarchyPath { get; set; } = "";

    /// <summary>Where the currency's flight starts.</summary>
    public virtual string FlyStartPath { get; set; } = "";

    /// <summary>The goods id of the activity's currency.</summary>
    public virtual int CurrencyType { get; set; }

    public abstract bool IsFinishTip { get; }
    public abstract bool IsJoinActivity { get; }
    public abstract bool IsFinish { get; }
    public abstract void SetEnterLevelFinishTip();
    public abstract void AddCollectCount(int count);
    public abstract int ToCollectNum { get; }
    public abstract int CurLevelCollectNum { get; }
    public abstract void SetFly();

    /// <summary>The player's count of the activity's currency.</summary>
    public int GetGoodsCount => DataManager.Instance.userInfo.GetGoodsCount(CurrencyType);

    /// <summary>The currency's item image, loaded on first use and kept.</summary>
    public Sprite? CurrencyIcon => _currencyIcon ??= CommonUtil.GetItemSprite(new Triangle<int, int, int>(CurrencyType, 1, 0));

    /// <summary>The base configuration, then the currency and its flight from the row, then the activity's own values.</summary>
    public override void SetActivityConfig()
    {
        base.SetActivityConfig();
        if (Config == null) return;
        CurrencyType = Config.CurrencyID;
        HierarchyPath = Config.FlyTargetPath ?? "";
        FlyStartPath = Config.FlyStartPath ?? "";
        CheckActivityData();
    }
}
