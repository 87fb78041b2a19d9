using Engine.Animation;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The bonus-word button of the play screen: its label shows the progress within the current bonus stage (the
/// progress number in green), and it plays its rest and word-arrives animations.
/// </summary>
public class ExtraBtnInfo : MonoBehaviour
{
    public const string StateNormal = "bouns_words_a1", StateFlyWord = "bouns_words_a2", ProgressChild = "ProgressText";

    /// <summary>The button's animator; the first animator among its children when the template sets none.</summary>
    public Animator? anim;

    /// <summary>The label of the child "ProgressText".</summary>
    public Text? progressTxt;

    protected override void Start()
    {
        if (anim == null) anim = GetComponentInChildren<Animator>(true);
        if (progressTxt == null) progressTxt = transform.Find(ProgressChild)?.GetComponent<Text>();
        UpdateProgress();
    }

    /// <summary>The label: the progress within the current stage over the stage's size.</summary>
    public void UpdateProgress()
    {
        UIExtraWord.GetRewardStageInfo(out var stageNum, out var deltaMod);
        if (progressTxt != null) progressTxt.text = UIExtraWord.ProgressLabel(deltaMod, stageNum);
    }

    public void PlayNormal() => anim?.Play(StateNormal);

    public void PlayFlyWord() => anim?.Play(StateFlyWord);

    /// <summary>A new bonus word was accepted: the button bounces and its label moves on.</summary>
    public void ExtraWordSuccess()
    {
        PlayFlyWord();
        UpdateProgress();
    }
}
