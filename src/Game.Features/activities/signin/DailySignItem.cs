using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>A day cell's state: claimed earlier, claimed just now (plays its stamp), not claimed yet.</summary>
public enum DailySignStatus
{
    Complete = 0,
    Open = 1,
    Lock = 2,
}

/// <summary>
/// One day of the sign-in window: its title, its reward box (pressed, it shows the day's rewards in a bubble until
/// released) and its stamp. A day claimed just now fades and shrinks its box, plays the stamp and opens the reward
/// pop-up titled "DAILY AWARD" with the rewards already granted.
/// </summary>
public class DailySignItem : MonoBehaviour
{
    public const string StampIdle = "idle", StampPlay = "play";
    public const string AwardTitleId = "DAILY AWARD";
    public const float BoxFadeTime = 0.4f, RewardBubbleHeight = 60f;

    [NotCopied] public TableSigninAward? m_CurrentData;
    public DailySignStatus m_SignStatus = DailySignStatus.Lock;
    public Text? m_Title;
    /// <summary>The card behind the cell: cream while locked, gold on the day to sign, green once claimed.</summary>
    public Image? m_Background;
    public Image? m_BoxImg;
    public GameObject? m_BottomPart;
    public SkeletonGraphic? m_Stamp;
    [NotCopied] public Tween? m_CurrentTween;

    /// <summary>The window that holds the cell; asked for the video flag and told when the stamp has played.</summary>
    [NotCopied] public UIDailySign? m_Owner;

    public int Id => m_CurrentData?.Id ?? 0;

    public void SetData(TableSigninAward row, UIDailySign owner)
    {
        m_CurrentData = row;
        m_Owner = owner;
        if (m_Title != null) m_Title.text = LanguageTool.Get(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ChapterName_{0}", row.Id));
        if (m_BottomPart != null)
        {
            var listener = UIEventListener.Get(m_BottomPart);
            listener.onDown = _ => OnPressBox();
            listener.onUp = _ => UIManager.Instance?.HideUI(UIModuleEnum.UIReward, true);
        }
    }

    private void OnPressBox()
    {
        if (m_CurrentData == null || m_BoxImg == null) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI(UIModuleEnum.UIReward, new List<Triangle<int, int, int>>(m_CurrentData.Award), m_BoxImg.transform.position, RewardBubbleHeight);
    }

    /// <summary>
    /// Sets the status and the look that goes with it: the box at full size, upright, pressable unless claimed earlier;
    /// <paramref name="today"/> marks the locked day that is signed next.
    /// </summary>
    public void Refresh(DailySignStatus status, bool today = false)
    {
        m_SignStatus = status;
        if (m_Background != null)
            m_Background.color = status == DailySignStatus.Lock ? today ? DailySignTemplates.TodayFill : DailySignTemplates.LockedFill : DailySignTemplates.CompleteFill;
        if (m_BoxImg != null)
        {
            m_BoxImg.gameObject.SetActive(status != DailySignStatus.Complete);
            m_BoxImg.transform.localScale = Vector3.One;
        }
        transform.localRotation = Quaternion.Identity;
        m_BottomPart?.SetActive(status != DailySignStatus.Complete);
        var stamp = m_Stamp != null ? m_Stamp.AnimationState : null;
        if (status != DailySignStatus.Complete) stamp?.SetAnimation(0, StampIdle, false);
        // a day claimed earlier shows its stamp as it landed
        else if (stamp != null)
        {
            var landed = stamp.SetAnimation(0, StampPlay, false);
            landed.TrackTime = landed.Animation.Duration;
        }
    }

    /// <summary>The window's entry: a tilt to 15 degrees and back with an overshoot.</summary>
    public void PlayTilt()
    {
        m_CurrentTween?.Kill();
        var t = transform;
        var tilt = DOTween.Sequence();
        tilt.Append(t.DOLocalRotate(new Vector3(0, 0, 15), 0.6f).SetEase(Ease.OutBack));
        tilt.Append(t.DOLocalRotate(Vector3.Zero, 0.8f).SetEase(Ease.OutBack, 6));
        m_CurrentTween = tilt;
    }

    /// <summary>After the entry: the tilt stops where it is; a day claimed just now plays its stamp.</summary>
    public void Check()
    {
        m_CurrentTween?.Kill();
        m_CurrentTween = null;
        if (m_SignStatus == DailySignStatus.Open) PlayStamp();
    }

    private void PlayStamp()
    {
        var ui = UIManager.Instance;
        var box = m_BoxImg;
        if (box == null)
        {
            StampPlayed();
            return;
        }
        ui?.MaskUI(true, "");
        box.transform.DOScale(0f, BoxFadeTime);
        box.DOFade(0f, BoxFadeTime).OnComplete(() =>
        {
            box.gameObject.SetActive(false);
            var c = box.color;
            box.color = new Color(c.r, c.g, c.b, 1f);
            ui?.MaskUI(false, "");
            var state = m_Stamp != null ? m_Stamp.AnimationState : null;
            if (state == null)
            {
                StampPlayed();
                return;
            }
            ui?.MaskUI(true, "");
            var entry = state.SetAnimation(0, StampPlay, false);
            entry.Complete += _ =>
            {
                ui?.MaskUI(false, "");
                StampPlayed();
            };
        });
    }

    private void StampPlayed()
    {
        m_BottomPart?.SetActive(false);
        var row = m_CurrentData;
        if (row == null) return;
        var shown = new List<Triangle<int, int, int>>(row.Award);
        if (row.OpenAd && ActivityManager.Instance.SkinShopLogic.IsAdSign) shown.AddRange(row.extraReward);
        var from = m_BoxImg != null ? m_BoxImg.transform.position : transform.position;
        UIManager.Instance?.PushUI(UIModuleEnum.UIGetRewardWithBox, shown, from, LanguageTool.Get(AwardTitleId));
        m_Owner?.Hide(true);
    }
}
