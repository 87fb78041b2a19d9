using Engine.Animation;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The Play button of the main view: shows the player's level on the normal view, or on the hard view in the hard or
/// expert skin when the level has a difficulty row; bounces on press ("touch01", then the normal view loops
/// "trans02"); a tap enters the player's level once per show, or shows the "new levels are coming soon" tip when every
/// level is done.
/// </summary>
public class SideButtonCommonPlay : BaseSideButton
{
    public const string TouchAnimation = "touch01", LoopAnimation = "trans02";
    public const string NormalSkin = "normal", HalloweenSkin = "hallow day", HardSkin = "hard", ExpertSkin = "expert";
    public const string AllDoneText = "Thanksgiving_19";

    /// <summary>The two looks of the button.</summary>
    public SkeletonGraphic? normal, hard;

    /// <summary>The look shown now.</summary>
    public SkeletonGraphic? current;

    /// <summary>Set by the first tap of a show that entered a level.</summary>
    public bool m_bEntered;

    /// <summary>Enters the player's main level; true when the scene change started. Word play sets it; nothing is entered without it.</summary>
    public static Func<bool> EnterLevel { get; set; } = () => false;

    /// <summary>Whether the Halloween activity is open; closed while that activity does not set it.</summary>
    public static Func<bool> HalloweenOpen { get; set; } = () => false;

    /// <summary>The animation states whose completions this button hears (a re-initialised view has a new one).</summary>
    [NotCopied] private readonly HashSet<AnimationState> _heard = new(ReferenceEqualityComparer.Instance);

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_Play;

    public override bool IsEnable() => true;

    protected override void Awake()
    {
        base.Awake();
        Listen(normal);
        Listen(hard);
    }

    /// <summary>Hears the completions of the view's animations.</summary>
    private void Listen(SkeletonGraphic? view)
    {
        var state = view?.AnimationState;
        if (state == null || !_heard.Add(state)) return;
        state.Complete += entry => OnComplete(view!, entry);
    }

    /// <summary>The level's look: the hard view when the level has a difficulty row (hard or expert), else the normal view.</summary>
    public override void OnShowBegin()
    {
        base.OnShowBegin();
        m_bEntered = false;
        var level = UIMainGameView.PlayerLevel;
        TableLevelDegree? degree = null;
        try { degree = Table.LevelDegree.Get(level); }
        catch (Exception e) { DebugUtil.LogError("SideButtonCommonPlay: no difficulty table: " + e.Message); }
        SkeletonGraphic? view;
        string? skin;
        if (degree != null)
        {
            view = hard;
            skin = degree.Difficulty switch { 1 => HardSkin, 2 => ExpertSkin, _ => null };
            SetActive(hard, true);
            SetActive(normal, false);
        }
        else
        {
            view = normal;
            skin = HalloweenOpen() ? HalloweenSkin : NormalSkin;
            SetActive(normal, true);
            SetActive(hard, false);
        }
        current = view;
        if (view == null) return;
        if (skin != null) view.initialSkinName = skin;
        view.Initialize(true);
        Listen(view);
        var text = view.GetComponentInChildren<Text>(true);
        if (text != null) text.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void SetActive(SkeletonGraphic? view, bool on)
    {
        if (view != null) view.gameObject.SetActive(on);
    }

    /// <summary>A press bounces the button, unless it is bouncing already.</summary>
    public override void OnPointerDown(GameObject mainObject)
    {
        var state = current?.AnimationState;
        if (state == null) return;
        if (state.GetCurrent(0)?.Animation.Name == TouchAnimation) return;
        state.SetAnimation(0, TouchAnimation, false);
    }

    private void OnComplete(SkeletonGraphic view, TrackEntry entry)
    {
        if (!ReferenceEquals(view, current) || entry.Animation.Name != TouchAnimation || ReferenceEquals(view, hard)) return;
        view.AnimationState?.SetAnimation(0, LoopAnimation, true);
    }

    /// <summary>A tap: the damaged-files notice, the all-done tip, or the level entered (once per show; a refused entry leaves the button ready).</summary>
    public override void OnPointerClick(GameObject mainObject)
    {
        // level content that cannot be read gets the damaged-files notice, not the all-done tip
        if (LevelCatalogue.ReportMainLevelProblem(UIMainGameView.PlayerLevel)) return;
        if (LevelLimitGate.CompleteAllLevel())
        {
            UIManager.Instance?.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get(AllDoneText), false);
            return;
        }
        if (m_bEntered) return;
        m_bEntered = EnterLevel();
    }
}
