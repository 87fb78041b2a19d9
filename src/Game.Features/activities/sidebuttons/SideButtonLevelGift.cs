using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The side button of one limited-time gift on show: the slot of the gifts on show is the last digit of the button's
/// object name (0 to 2). It shows the gift's icon and the count-down to its end; a tap up to the gift's last second
/// opens the gift's panel at once. Every 15th frame it follows its slot: it goes when the slot empties or its gift
/// ends, comes when the slot gains a gift while the home is up, and takes the next gift when the slot's gift changes.
/// </summary>
public class SideButtonLevelGift : ActivitySideButton
{
    public const string IconFolder = ActivitySideButtonTemplates.IconFolder;

    public Image? icon;

    [NotCopied] public int _levelGiftId, _levelGiftTriggerTime, _levelGiftRemainTime;
    [NotCopied] public string _productId = "";
    [NotCopied] public LimitGiftStruc _limitInfo = new();
    [NotCopied] private bool _isVis;

    public bool IsVis => _isVis;

    private static LimitGiftLogic? Gifts => ActivityManager.Instance.LimitGiftLogic;

    private char Slot => gameObject.name.Length == 0 ? ' ' : gameObject.name[^1];

    private int End => _levelGiftTriggerTime + _levelGiftRemainTime;

    private bool Complete => _levelGiftId != 0 && _levelGiftTriggerTime != 0 && _productId.Length > 0;

    public override bool IsEnable()
    {
        var shown = Gifts?.IsNeedShow(Slot, _limitInfo) ?? false;
        if (shown) Take(_limitInfo);
        _isVis = shown;
        return shown;
    }

    private void Take(LimitGiftStruc info)
    {
        _levelGiftId = info.levelGiftId;
        _levelGiftTriggerTime = info.levelGiftTriggerTime;
        _levelGiftRemainTime = info.levelGiftRemainTime;
        _productId = info.productId;
    }

    public override int UnLockLevel() => 0;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (_levelGiftId == 0) return;
        countDown?.SetData(End, () =>
        {
            SetVisible(false, true);
            _isVis = false;
        }, false);
        var row = Table.LevelLimitGift.Get(_levelGiftId);
        if (row != null && !string.IsNullOrEmpty(row.MainGameIcon) && icon != null && icon.sprite?.name != row.MainGameIcon)
            SetIcon(icon, IconFolder + row.MainGameIcon);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        if (End < SystemClock.Now) SetVisible(false, false);
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        if (End - 1 < SystemClock.Now) return;
        if (_levelGiftId == 0)
        {
            DebugUtil.LogError("not set right level gift id");
            return;
        }
        PlayCommonSound();
        UIManager.Instance?.ShowUI(LimitGiftLogic.PanelName, _levelGiftId);
    }

    protected override void Update()
    {
        if (!IsCheckFrame) return;
        var gifts = Gifts;
        var has = gifts != null && gifts.IsNeedShow(Slot, _limitInfo);
        if (_isVis && (!has || !Complete))
        {
            SetVisible(false, false);
            _isVis = false;
        }
        else if (has && (!_isVis || _limitInfo.levelGiftId != _levelGiftId || _limitInfo.levelGiftTriggerTime != _levelGiftTriggerTime))
        {
            var wasVisible = _isVis;
            Take(_limitInfo);
            _isVis = true;
            if (wasVisible) OnShowBegin();
            else SetVisible(true, false);
        }
    }
}
