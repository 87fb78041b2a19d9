using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The hint buttons' group on the play screen: the rectangles of each button, which the screen's layout places, and
/// the choice at every level start of which buttons the player has unlocked.
/// </summary>
public class SkillController : MonoBehaviour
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

    /// <summary>Whether this level set the continue-combo button up: the player is past its unlock level.</summary>
    [NotCopied] public bool ComboHintOpen;

    [NotCopied] public BasePlay? play;
    [NotCopied] public BasePlay? playWord;

    /// <summary>The advertisement side's watch-video button; without it the button stays hidden.</summary>
    public static IWatchVideoButton? VideoButton { get; set; }

    /// <summary>
    /// At every level start: a hint button whose unlock level the player's main level has not passed is hidden (for good
    /// at −1); the others are set up. This only ever hides buttons.
    /// </summary>
    public void InitData(BasePlay screen)
    {
        play = playWord = screen;
        var level = DataManager.Instance.userInfo.Level;
        var (normal, multi, directed, combo, video) = UnlockLevels();
        Open(normalHint, normal, level, screen);
        Open(multiHint, multi, level, screen);
        Open(assignHint, directed, level, screen);
        ComboHintOpen = comboHint != null && combo < level && Init(comboHint, screen);
        if (video < level && VideoButton != null) VideoButton.InitWatchVideo(this, screen);
        else viedoRecTrans?.gameObject.SetActive(false);
    }

    /// <summary>The unlock levels of the normal, multi, directed and combo hints and the video button; all 0 (logged) when the table cannot be read.</summary>
    private static (int normal, int multi, int directed, int combo, int video) UnlockLevels()
    {
        try
        {
            var u = Table.UnlockConfig;
            return (u.Hint_Open_Level, u.MultiHint_Open_Level, u.DirectHint_Open_Level, u.ComboHint_Open_Level, u.WatchVideo_Open_Level);
        }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("SkillController: the unlock levels cannot be read, every hint button is offered: {0}", e.Message);
            return (0, 0, 0, 0, 0);
        }
    }

    /// <summary>Whether a button with this unlock level shows for the player's main level: past it, and never at −1.</summary>
    public static bool IsOpen(int openLevel, int playerLevel) => openLevel != -1 && openLevel < playerLevel;

    private static void Open(BaseHint? hint, int openLevel, int playerLevel, BasePlay screen)
    {
        if (hint == null) return;
        if (!IsOpen(openLevel, playerLevel)) hint.gameObject.SetActive(false);
        else Init(hint, screen);
    }

    /// <summary>Sets a button up; a goods or price table that cannot be read leaves it hidden (logged) and the level plays on.</summary>
    private static bool Init(BaseHint hint, BasePlay screen)
    {
        try
        {
            hint.InitData(screen);
            return true;
        }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("SkillController: {0} cannot show its stock or price and stays hidden: {1}", hint.gameObject.name, e.Message);
            hint.gameObject.SetActive(false);
            return false;
        }
    }
}
