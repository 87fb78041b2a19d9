using Engine.Animation;
using Engine.Runtime;

/// <summary>
/// The festival's building on the home map (entrance type 2), placed while the festival runs. Its signboard follows
/// the festival levels passed ("idle0" up to 15, "idle1" to 30, "idle2" to 45, "idle3" above); a short tap plays the
/// festival's introduction until it has been seen or a festival level is passed, and enters the festival levels after.
/// </summary>
public class HalloweenActivity : ActivityEntrance
{
    /// <summary>The signboard's skeleton inside the building.</summary>
    public const string SignboardName = "Signboard";

    [NotCopied] public SkeletonAnimation? lupai;

    /// <summary>The festival's level set: its activity type and id.</summary>
    public const int LevelType = HalloweenActivityLogic.ActivityTypeId, LevelId = HalloweenActivityLogic.ID;

    /// <summary>Whether the festival runs (the activity hub's festival unless set).</summary>
    public static Func<bool> FestivalOpen { get; set; } = () => ActivityManager.Instance.HalloweenActivity.IsOpen;

    static HalloweenActivity()
    {
        ResetRegistry.Register("HalloweenActivity", () => FestivalOpen = () => ActivityManager.Instance.HalloweenActivity.IsOpen, 10);
    }

    protected override bool MovesCamera => false;

    /// <summary>The festival levels passed.</summary>
    public static int Passed => LevelProgressStore.GetActivityLevelProgress(LevelType, LevelId).field1;

    /// <summary>The signboard's clip for a number of festival levels passed.</summary>
    public static string SignboardClip(int passed) => passed switch
    {
        <= 15 => "idle0",
        <= 30 => "idle1",
        <= 45 => "idle2",
        _ => "idle3",
    };

    public override bool Init()
    {
        if (!FestivalOpen()) return false;
        if (!base.Init()) return false;
        lupai = entryActivityLevel?.transform.Find(SignboardName)?.GetComponent<SkeletonAnimation>();
        Refresh();
        return true;
    }

    /// <summary>The festival's overlay on once a festival level is passed, and the signboard's clip of the levels passed.</summary>
    public override void Refresh()
    {
        var passed = Passed;
        MapManager.viewRoot?.mapCamera?.showHalloweenMask(passed != 0);
        var clip = SignboardClip(passed);
        var state = lupai?.AnimationState;
        if (state != null && state.GetCurrent(0)?.ToString() != clip) state.SetAnimation(0, clip, true);
    }

    /// <summary>
    /// The tap: with a festival level passed or the introduction seen, the festival levels (the pop-up queue goes
    /// on); before, the introduction with the overlay on, the pop-up queue held until the introduction's end.
    /// </summary>
    public override void Open()
    {
        if (Passed != 0 || HalloweenActivityLogic.IntroSeen)
        {
            LevelManager.Instance?.EnterActivityPlay(LevelType, LevelId);
            PopStackManager.Instance.Resume();
            return;
        }
        // an introduction that cannot play must not leave the queue held
        if (CutsceneManager.Play(HalloweenActivityLogic.IntroCutscene) == null) return;
        MapManager.viewRoot?.mapCamera?.showHalloweenMask(true);
        PopStackManager.Instance.Pause();
    }
}
