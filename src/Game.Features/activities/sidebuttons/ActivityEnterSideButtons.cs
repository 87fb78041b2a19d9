using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The side button of a server activity the player can enter (theme, trade, accumulation): shown while the
/// activity's logic can be entered, with its entry icon and the count-down to its end; a tap opens the activity. Its
/// check every 15th frame hides it once when the activity can no longer be entered, and never again in its life.
/// </summary>
public abstract class ActivityEnterSideButton : ActivitySideButton
{
    public Image? icon;

    /// <summary>The object that holds the count-down, hidden when the activity ends.</summary>
    public GameObject? timeObj;

    /// <summary>The 15-frame check has hidden the button.</summary>
    [NotCopied] public bool hiddenByCheck;

    /// <summary>The activity's logic.</summary>
    protected abstract BaseActivityLogic Logic { get; }

    public override bool IsEnable()
    {
        var logic = Logic;
        if (!logic.IsEnter) return false;
        if (icon != null && logic.EnterEnterIcon is { } sprite)
        {
            icon.sprite = sprite;
            icon.SetNativeSize();
        }
        return true;
    }

    public override void OnShowBegin()
    {
        if (!Logic.TryGetActivity(out var item) || item == null)
        {
            SetVisible(false, true);
            return;
        }
        var holder = timeObj ?? countDown?.gameObject;
        holder?.SetActive(true);
        CountTo(item.activity_end, () => holder?.SetActive(false));
    }

    protected override void Update()
    {
        if (hiddenByCheck || !IsCheckFrame) return;
        CheckExpiry();
    }

    /// <summary>The periodic check: once, when the activity can no longer be entered, the button slides out.</summary>
    public void CheckExpiry()
    {
        if (hiddenByCheck || IsEnable()) return;
        hiddenByCheck = true;
        SetVisible(false, false);
    }
}

/// <summary>The theme activity's button; a tap opens the activity without a sound.</summary>
public class SideButtonThanksgivingDay : ActivityEnterSideButton
{
    protected override BaseActivityLogic Logic => ActivityManager.Instance.ThemeActivity;

    public override void OnPointerClick(GameObject mainObject) => Logic.Show();
}

/// <summary>The trade activity's button.</summary>
public class SideDinnerParty : ActivityEnterSideButton
{
    protected override BaseActivityLogic Logic => ActivityManager.Instance.TradeActivity;

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        Logic.Show();
    }
}

/// <summary>The accumulation activity's button; a tap is reported before the activity opens.</summary>
public class SideTradeIn : ActivityEnterSideButton
{
    protected override BaseActivityLogic Logic => ActivityManager.Instance.AccumulationActivity;

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        TableBI.OpenAccumulationUI();
        Logic.Show();
    }
}
