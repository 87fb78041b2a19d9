using Engine.Runtime;
using Engine.UI;

/// <summary>The hint buttons' group on the play screen: the rectangles of each button, which the screen's layout places.</summary>
public class SkillController : MonoBehaviour
{
    public RectTransform? multiHintRectTrans;
    public RectTransform? normalHintRectTrans;
    public RectTransform? assignHintRectTrans;
    public RectTransform? shuffleRecTrans;
    public RectTransform? viedoRecTrans;

    /// <summary>The continue-combo button, when the layout has one.</summary>
    public ComboHint? comboHint;

    [NotCopied] public BasePlay? play;

    /// <summary>Binds the buttons to the play screen.</summary>
    public void InitData(BasePlay screen) => play = screen;
}
