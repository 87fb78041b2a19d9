using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// One milestone node of the crown track: its crowns, the style icon (in grey while pending, the hidden-reward icon
/// while the player lacks the furniture), the light and glow of a reached milestone and the check of a claimed one.
/// A tap on the style icon of a reached milestone claims it; a tap on the hidden-reward icon says the furniture is
/// missing.
/// </summary>
public class UIDailyPhaseAward : MonoBehaviour
{
    /// <summary>The toast when the milestone's furniture is not the player's yet.</summary>
    public const string NoFurnitureTextId = "pop_3";
    public static readonly Color PendingTextColour = new Color32(127, 127, 127, 255);

    public Text? countTxt;
    public Image? icon;
    public Image? hiddenIcon;
    public GameObject? check;
    public GameObject? lightObj;
    public GameObject? glow;

    [NotCopied] public UIDailyAward? track;
    [NotCopied] public UIDailyAward.AwardItemState? awardState;
    [NotCopied] private bool _bound;

    /// <summary>Whether the player owns the furniture of the award's style.</summary>
    public static bool UnLock(Triangle<int, int, int>? award) => DailyAwardTrack.UnLock(award);

    public void SetData(UIDailyAward.AwardItemState state)
    {
        awardState = state;
        Bind();
        if (countTxt != null) countTxt.text = state.number.ToString(CultureInfo.InvariantCulture);
        SetIcon(state);
        ApplyLook(state.state, UnLock(state.award));
    }

    /// <summary>The node reaching its crowns during the track's animation: the reached look, then the icon swings and swells.</summary>
    public void SetOpenState(UIDailyAward.AwardItemState state)
    {
        awardState = state;
        ApplyLook(state.state, UnLock(state.award));
        var shown = icon != null && icon.gameObject.activeSelf ? icon.transform : hiddenIcon?.transform;
        if (shown == null) return;
        shown.DOPunchRotation(new Vector3(0, 0, 20), 0.3f, 10, 1);
        shown.DOScale(1.3f, 0.3f).OnComplete(() => shown.DOScale(1, 0.3f));
    }

    private void SetIcon(UIDailyAward.AwardItemState state)
    {
        if (icon == null || state.award == null) return;
        var row = Table.MapSkin.Get(state.award.V3);
        var sprite = row == null ? null : GameAssets.LoadSprite(PathMapper.getSkinIconByName(row.Icon));
        if (sprite != null) icon.sprite = sprite;
    }

    // the looks of the three states: check, light, icon (colour, grey or hidden), count and glow
    private void ApplyLook(int state, bool unlock)
    {
        check?.SetActive(state == DailyAwardTrack.Claimed);
        lightObj?.SetActive(state != DailyAwardTrack.Pending);
        glow?.SetActive(state == DailyAwardTrack.Reached);
        var styleShown = state == DailyAwardTrack.Claimed || unlock;
        icon?.gameObject.SetActive(styleShown);
        hiddenIcon?.gameObject.SetActive(!styleShown);
        CommonUtil.SetImgGray(icon, state == DailyAwardTrack.Pending);
        if (countTxt != null)
        {
            countTxt.gameObject.SetActive(state == DailyAwardTrack.Pending);
            countTxt.color = PendingTextColour;
        }
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (icon != null) UIEventListener.Get(icon.gameObject).onClick = _ => OnIconClick();
        if (hiddenIcon != null) UIEventListener.Get(hiddenIcon.gameObject).onClick = _ => OnHiddenClick();
    }

    /// <summary>The style icon: only a reached milestone answers, with the claim when its furniture is owned.</summary>
    public void OnIconClick()
    {
        if (awardState is not { state: DailyAwardTrack.Reached } s) return;
        if (!UnLock(s.award))
        {
            NoFurniture();
            return;
        }
        track?.Claim(s);
    }

    /// <summary>The hidden-reward icon: a pending milestone says its furniture is missing.</summary>
    public void OnHiddenClick()
    {
        if (awardState is not { state: DailyAwardTrack.Pending } s || UnLock(s.award)) return;
        NoFurniture();
    }

    private static void NoFurniture() => UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(NoFurnitureTextId));
}
