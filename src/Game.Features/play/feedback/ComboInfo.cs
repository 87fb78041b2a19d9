using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The combo display of the play screen: the combo caption ("COMBO" and "x{n}"), the round badge whose state grows
/// with the combo, the numbers that pop up above the badge, the bar toward the level's combo award with its label,
/// the continue tip of a broken combo and the banner of a won award. The play screen decides when a combo grows,
/// breaks or pays; this component only shows it.
/// </summary>
public class ComboInfo : MonoBehaviour
{
    /// <summary>The pop-up number's template.</summary>
    public const string ComboEffectPath = "UIs/GameWord/Effect/Combo/combo_a";

    public const string PopUpState = "combo_new_a";
    public const string PopUpFullState = "combo_new_a2";
    public const string ContinueBadgeState = "combo_a7";
    public const string ContinueTipText = "tiaozhan_3";

    /// <summary>The bar's fill when empty and when full.</summary>
    public const float EmptyFill = 0.2f, FullFill = 0.8f;

    /// <summary>Seconds a pop-up stays; the distance between stacked pop-ups.</summary>
    public const float PopUpLife = 1.5f, PopUpStep = 100f;

    /// <summary>The caption, with its children "Text" and "Text/Num".</summary>
    public RectTransform? ComboShowText;
    public Image? FillImage;
    public Text? ProgressText;
    public ParticleSystem? FillParticle;
    public ParticleSystem? FillFinishParticle;
    public Transform? comboSpawnPos;
    public GameObject? comboXNumObj;
    /// <summary>The round badge, with the states "combo_a1" to "combo_a7".</summary>
    public Animator? circleComboAnim;
    /// <summary>The award banner, with "BG/Award/Icon" and "BG/Award/Text".</summary>
    public GameObject? SuccessGo;
    public SkeletonGraphic? SuccessComboSpine;
    /// <summary>The bar with its award goods, shown only in a level with a combo award.</summary>
    public GameObject? AwardBarObj;
    /// <summary>The award's first goods on the bar: its icon, "x{count}", and the tick shown once the award is won.</summary>
    public Image? AwardIcon;
    public Text? AwardNum;
    public GameObject? AwardSuccessIcon;

    [NotCopied] public bool IsFinishFill;
    [NotCopied] public Queue<GameObject> comboPool = new();

    /// <summary>The award of the level in play; null for a level without one.</summary>
    [NotCopied] public Func<ComboAward?> AwardSource = () => LevelManager.Instance?.CurComboAward;

    /// <summary>Whether the award has been won in this level already.</summary>
    [NotCopied] public Func<bool> AwardWonSource = () => LevelManager.Instance?.IsFinishExtraAward ?? false;

    /// <summary>Where the pop-ups come from and go back to.</summary>
    [NotCopied] public Func<GameObject?> PopUpSource = () => GameAssets.InstantiateTemplate(ComboEffectPath);
    [NotCopied] public Action<GameObject> PopUpRecycle = GameAssets.Recycle;

    /// <summary>Plays the combo sound for a combo size (1 to 6).</summary>
    [NotCopied] public Action<int> ComboSound = Framework.Utils.Utils.PlayComboSound;

    protected override void Start()
    {
        comboXNumObj?.SetActive(false);
        if (Framework.Utils.Utils.IsIphoneX() && comboXNumObj?.transform is RectTransform rt) rt.anchoredPosition += new Vector2(30, 20);
    }

    /// <summary>The display of a level being entered: <paramref name="combo"/> is the saved combo number, <paramref name="highestCombo"/> the saved highest.</summary>
    public void Init(int combo, int highestCombo)
    {
        IsFinishFill = false;
        var award = AwardSource();
        AwardBarObj?.SetActive(award != null);
        if (award == null) return;
        ShowAwardGoods(award);
        SetProgress(AwardWonSource() ? highestCombo : combo, false);
        SetComboText(combo);
        if (circleComboAnim != null)
        {
            circleComboAnim.gameObject.SetActive(combo > 0);
            if (combo > 0) circleComboAnim.Play("combo_a" + Math.Min(combo, 6).ToString(CultureInfo.InvariantCulture));
        }
        if (LevelStat.IsWaitCombo() && !AwardWonSource()) SetContinueTip();
    }

    private void ShowAwardGoods(ComboAward award)
    {
        var first = award.award.Count > 0 ? award.award[0] : null;
        var sprite = first != null ? CommonUtil.GetItemSprite(first) : null;
        if (AwardIcon != null && sprite != null) AwardIcon.sprite = sprite;
        if (AwardNum != null) AwardNum.text = first != null ? string.Format(CultureInfo.InvariantCulture, "x{0}", first.V2) : "";
        AwardSuccessIcon?.SetActive(AwardWonSource());
    }

    /// <summary>An accepted word left the combo count at <paramref name="combo"/> (2 or more): caption, badge, sound and a pop-up of combo − 1.</summary>
    public void ShowCombo(int combo, bool isUp)
    {
        SetComboNum(combo - 1, isUp);
        ComboSound(Math.Min(combo, 7) - 1);
        var pop = PopUpSource();
        if (pop == null) return;
        pop.GetComponent<Animator>()?.Play(IsFinishFill ? PopUpFullState : PopUpState);
        comboPool.Enqueue(pop);
        if (comboSpawnPos != null) pop.transform.SetParent(comboSpawnPos, false);
        pop.SetActive(true);
        pop.transform.localScale = Vector3.One;
        var text = pop.transform.Find("Text")?.GetComponent<Text>();
        if (text != null) text.text = (combo - 1).ToString(CultureInfo.InvariantCulture);
        var i = 0;
        foreach (var p in comboPool) p.transform.localPosition = new Vector3(0, PopUpStep * i++, 0);
        CommonUtil.DelayCall(PopUpLife, () =>
        {
            if (comboPool.Count > 0) PopUpRecycle(comboPool.Dequeue());
        });
    }

    /// <summary>The badge and caption for combo number <paramref name="comboNum"/>; the bar follows 1.2 s later.</summary>
    public void SetComboNum(int comboNum, bool isUp)
    {
        if (circleComboAnim != null)
        {
            circleComboAnim.gameObject.SetActive(true);
            circleComboAnim.Play(GetAnimName(comboNum));
        }
        SetComboText(comboNum);
        CommonUtil.DelayCall(1.2f, () =>
        {
            if (gameObject.IsDestroyed) return;
            if (comboNum != 0) SetProgress(comboNum, isUp);
            else ResetProgress();
        });
    }

    /// <summary>The badge state of a combo number: "combo_a1" to "combo_a5", "combo_a6" for anything else.</summary>
    public static string GetAnimName(int combo) => combo is >= 1 and <= 5 ? "combo_a" + combo.ToString(CultureInfo.InvariantCulture) : "combo_a6";

    /// <summary>The bar's fill for a combo number toward an award of <paramref name="comboMax"/>.</summary>
    public static float FillFor(int combo, int comboMax) => combo * 0.6f / comboMax + EmptyFill;

    /// <summary>Moves the bar to combo number <paramref name="combo"/>; once it reaches the award's count it stays full for the level.</summary>
    public void SetProgress(int combo, bool isUp)
    {
        var award = AwardSource();
        if (award == null || IsFinishFill) return;
        var m = Math.Max(1, award.comboMax);
        var wasFull = FillImage != null && FillImage.fillAmount >= FullFill - 0.001f;
        if (FillImage != null)
        {
            DOTween.Kill(FillImage);
            FillImage.DOFillAmount(FillFor(combo, m), 0.6f).SetEase(Ease.OutQuad).SetTarget(FillImage);
        }
        SoundPlay.PlaySFX(Table.Sound.sfx_daily_star_unlock ?? "");
        if (FillParticle != null && combo < m && !wasFull) FillParticle.Play();
        else FillFinishParticle?.Play();
        if (ProgressText != null) ProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(combo, m), m);
        IsFinishFill = combo >= m;
    }

    /// <summary>Empties the bar (unless the award is won) and hides the badge; <paramref name="callback"/> runs when the bar is empty.</summary>
    public void ResetProgress(Action? callback = null)
    {
        var award = AwardSource();
        if (award == null || IsFinishFill) return;
        circleComboAnim?.gameObject.SetActive(false);
        if (AwardWonSource()) return;
        if (FillImage != null)
        {
            DOTween.Kill(FillImage);
            FillImage.DOFillAmount(EmptyFill, 0.6f).SetEase(Ease.OutQuad).SetTarget(FillImage).OnComplete(() => callback?.Invoke());
        }
        else callback?.Invoke();
        if (ProgressText != null) ProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", 0, Math.Max(1, award.comboMax));
    }

    /// <summary>"COMBO" and "x{combo}" unfolded for a combo above 0; folded away otherwise.</summary>
    public void SetComboText(int combo)
    {
        if (ComboShowText == null) return;
        ComboShowText.Find("Text/Num")?.gameObject.SetActive(true);
        DOTween.Kill(ComboShowText);
        if (combo > 0)
        {
            SetText("Text", "COMBO");
            SetText("Text/Num", string.Format(CultureInfo.InvariantCulture, "x{0}", combo));
            ComboShowText.DOScale(Vector3.One, 0.3f).SetTarget(ComboShowText);
        }
        else ComboShowText.DOScale(new Vector3(0, 1, 1), 0.3f).SetTarget(ComboShowText);
    }

    /// <summary>The caption offers to continue the broken combo.</summary>
    public void SetContinueTip()
    {
        if (ComboShowText == null) return;
        DOTween.Kill(ComboShowText);
        ComboShowText.DOScale(Vector3.One, 0.3f).SetTarget(ComboShowText);
        ComboShowText.Find("Text/Num")?.gameObject.SetActive(false);
        SetText("Text", LanguageTool.Get(ContinueTipText));
    }

    private void SetText(string path, string value)
    {
        var t = ComboShowText?.Find(path)?.GetComponent<Text>();
        if (t != null) t.text = value;
    }

    /// <summary>A wrong answer broke the combo: caption folded away, badge hidden, bar emptied.</summary>
    public void BreakCombo()
    {
        SetComboText(0);
        circleComboAnim?.gameObject.SetActive(false);
        ResetProgress();
    }

    /// <summary>The banner of a won award: the first goods' icon and "+{count}" for 2 s.</summary>
    public void ShowExtraAward(List<Triangle<int, int, int>> award)
    {
        AwardSuccessIcon?.SetActive(true);
        if (SuccessComboSpine == null || SuccessGo == null) return;
        SuccessGo.SetActive(true);
        var first = award is { Count: > 0 } ? award[0] : null;
        var icon = SuccessGo.transform.Find("BG/Award/Icon")?.GetComponent<Image>();
        var sprite = first != null ? CommonUtil.GetItemSprite(first) : null;
        if (icon != null && sprite != null) icon.sprite = sprite;
        var text = SuccessGo.transform.Find("BG/Award/Text")?.GetComponent<Text>();
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, "+{0}", first?.V2 ?? 0);
        if (SuccessComboSpine.AnimationState != null && SuccessComboSpine.skeletonDataAsset?.GetSkeletonData(true)?.FindAnimation(BannerAnimation) != null)
            SuccessComboSpine.AnimationState.SetAnimation(0, BannerAnimation, false);
        CommonUtil.DelayCall(2f, () =>
        {
            if (SuccessGo != null && !SuccessGo.IsDestroyed) SuccessGo.SetActive(false);
        });
    }

    /// <summary>The banner skeleton's animation played when it shows.</summary>
    public const string BannerAnimation = "animation";

    /// <summary>The level ended: every pop-up goes back and the badge hides.</summary>
    public void Release()
    {
        while (comboPool.Count > 0) PopUpRecycle(comboPool.Dequeue());
        circleComboAnim?.gameObject.SetActive(false);
    }
}
