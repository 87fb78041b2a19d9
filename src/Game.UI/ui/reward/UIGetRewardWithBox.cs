using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The reward panel opened from a gift box: the box flies in along a curve from the caller's point, wobbles and waits
/// with a looping sound; a tap opens it, and the reward page grows out of it and goes on as the plain reward panel.
/// <para>Arguments: [goods list, start point (world), title text] or the same with the owned-style list fourth.</para>
/// </summary>
public class UIGetRewardWithBox : UIGetReward
{
    public new const string PanelName = UIModuleEnum.UIGetRewardWithBox;

    public const string StateIdle = "box_idle", StateWobble = "box_doudong", StateOpen = "box_open";

    public const float FlyDelay = 0.1f, FlyTime = 0.8f, GrowTime = 0.5f, OpenTime = 0.8f, PageGrowTime = 0.5f;

    /// <summary>How far the box's curve bends at its middle point.</summary>
    public const float CurveBend = 0.2f;

    /// <summary>The box page: a tap anywhere on it opens the box.</summary>
    public GameObject? m_BoxPanel;

    /// <summary>The box with its states "box_idle", "box_doudong" and "box_open".</summary>
    public Animator? m_BoxAnimator;

    [NotCopied] public Vector3 m_BoxFlyStartPos;
    [NotCopied] public Vector3 m_BoxStartPos;
    [NotCopied] public AudioSource? m_AudioGiftWait;
    [NotCopied] public bool m_IsInit;

    [NotCopied] private bool _opened;

    private Transform? Box => m_BoxAnimator != null ? m_BoxAnimator.transform : null;

    private void FirstInit()
    {
        if (m_IsInit) return;
        m_IsInit = true;
        if (m_BoxPanel != null) UIEventListener.Get(m_BoxPanel).onClick = _ => OpenBox();
        if (Box != null) m_BoxStartPos = Box.position;
    }

    public override void InitData(object?[]? objs)
    {
        FirstInit();
        _opened = false;
        base.InitData(objs);
        if (m_BoxPanel != null) m_BoxPanel.SetActive(true);
        if (m_RewardPanel != null) m_RewardPanel.SetActive(false);
        var box = Box;
        if (box == null) return;
        box.DOKill();
        box.localScale = Vector3.Zero;
        box.position = m_BoxFlyStartPos;
    }

    /// <summary>At least three arguments: the goods, the start point and the title; with exactly four the owned styles.</summary>
    protected override void DealData(object?[]? objs)
    {
        if (objs == null || objs.Length < 3) return;
        m_RewardList = AsGoods(objs[0]);
        if (objs[1] is Vector3 p) m_BoxFlyStartPos = p;
        else if (objs[1] is Vector2 p2) m_BoxFlyStartPos = new Vector3(p2, 0);
        m_TitleText = objs[2]?.ToString() ?? "";
        if (objs.Length == 4 && objs[3] != null) m_OwnedSkinList.AddRange(AsGoods(objs[3]));
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        TopBar?.EnableBtnClick(TopBarType.Coin, false);
        m_BoxAnimator?.Play(StateIdle);
    }

    /// <summary>In place of the plain panel's show end, so nothing flies yet: the box flies in and waits for a tap.</summary>
    public override void OnShowEnd()
    {
        m_BoxAnimator?.Play(StateWobble);
        SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_show ?? "");
        var box = Box;
        if (box == null) return;
        var start = m_BoxFlyStartPos;
        var end = transform.position;
        var middle = Framework.Utils.Utils.GetMiddlePoint(start, m_BoxStartPos, CurveBend);
        var show = m_ShowSerial;
        box.DOPath(new[] { start, middle, end }, FlyTime, PathType.CatmullRom, PathMode.Full3D, 10)
            .SetEase(Ease.OutSine).SetDelay(FlyDelay)
            .OnComplete(() =>
            {
                if (show != m_ShowSerial || _opened || !EngineObject.IsAlive(this)) return;
                StopWaitSound();
                m_AudioGiftWait = SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_wait ?? "", true);
            });
        box.DOScale(1, GrowTime);
    }

    /// <summary>The tap on the box: it opens, then the reward page grows in and the panel goes on as the plain one.</summary>
    public void OpenBox()
    {
        if (_opened || !EngineObject.IsAlive(this)) return;
        _opened = true;
        if (m_RewardPanel != null)
        {
            m_RewardPanel.transform.localScale = Vector3.Zero;
            m_RewardPanel.SetActive(true);
        }
        m_OpenBoxItemList = m_RewardListControl != null ? m_RewardListControl.SetData(m_RewardList) : new List<UICommonRewardItem>();
        FitList();
        StopWaitSound();
        m_BoxAnimator?.Play(StateOpen);
        SoundPlay.PlaySFX(Table.Sound.sfx_common_gift_open ?? "");
        var ui = UIManager.Instance;
        ui?.MaskUI(true);
        var show = m_ShowSerial;
        CommonUtil.DelayCall(OpenTime, () =>
        {
            if (show != m_ShowSerial || !EngineObject.IsAlive(this) || m_RewardPanel == null)
            {
                ui?.MaskUI(false);
                return;
            }
            if (m_BoxPanel != null) m_BoxPanel.SetActive(false);
            var released = false;
            void Release()
            {
                if (released) return;
                released = true;
                ui?.MaskUI(false);
            }
            m_RewardPanel.transform.DOScale(1, PageGrowTime).SetEase(Ease.OutBack)
                .OnComplete(() =>
                {
                    Release();
                    if (show == m_ShowSerial && EngineObject.IsAlive(this)) FlyItems();
                })
                .OnKill(Release);
        });
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        TopBar?.EnableBtnClick(TopBarType.Coin, true);
        StopWaitSound();
    }

    private void StopWaitSound()
    {
        if (m_AudioGiftWait == null) return;
        SoundPlay.StopSFX(m_AudioGiftWait);
        m_AudioGiftWait = null;
    }
}
