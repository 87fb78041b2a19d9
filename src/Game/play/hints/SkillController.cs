using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The hint buttons' group on the play screen: the rectangles of each button, which the screen's layout places, and
/// the choice at every level start of which buttons the player has unlocked.
/// </summary>
public partial class SkillController : MonoBehaviour
{
    public RectTransform? multiHintRectTrans;
    public RectTransform? normalHintRectTrans;
    public RectTransform? assignHintRectTrans;
    public RectTransform? shuffleRecTrans;
    public RectTransform? viedoRecTrans;

    public NormalHint? normalHint;
    public AssignHint? assignHint;
    public MultiHint? multiHint;

    /// <summary>The continue-combo button, when the layout has one.</summary>
    public ComboHint? comboHint;

    [NotCopied] public BasePlay? play;
    [NotCopied] public BasePlay? playWord;

    /// <summary>
    /// At every level start: a hint button whose unlock level the player's main level has not passed is hidden (for good
    /// at −1); the others are set up. This only ever hides buttons.
    /// </summary>
    public void InitData(BasePlay screen)
    {
        play = playWord = screen;
        var level = DataManager.Instance.userInfo.Level;
        var unlock = Table.UnlockConfig;
        Open(normalHint, unlock.Hint_Open_Level, level, screen);
        Open(multiHint, unlock.MultiHint_Open_Level, level, screen);
        Open(assignHint, unlock.DirectHint_Open_Level, level, screen);
        if (comboHint != null && unlock.ComboHint_Open_Level < level) comboHint.InitData(screen);
        if (unlock.WatchVideo_Open_Level < level) InitWatchVideo(screen);
        else viedoRecTrans?.gameObject.SetActive(false);
    }

    /// <summary>Whether a button with this unlock level shows for the player's main level: past it, and never at −1.</summary>
    public static bool IsOpen(int openLevel, int playerLevel) => openLevel != -1 && openLevel < playerLevel;

    private static void Open(BaseHint? hint, int openLevel, int playerLevel, BasePlay screen)
    {
        if (hint == null) return;
        if (!IsOpen(openLevel, playerLevel)) hint.gameObject.SetActive(false);
        else hint.InitData(screen);
    }

    /// <summary>Binds and shows the in-level watch-video button, which decides itself whether it is shown.</summary>
    partial void InitWatchVideo(BasePlay screen);
}
