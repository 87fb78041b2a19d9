using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The panel of the bonus words found in the level: one numbered line per word, the progress within the current bonus
/// stage, a close button and a button to the dictionary of every word found.
/// </summary>
public class UIExtraWord : BaseUI
{
    public const string PanelName = "UIExtraWord";

    /// <summary>The colour of the progress number in the stage label.</summary>
    public const string ProgressColour = "#84A600";

    public Image? progressImg;
    public Text? progressTxt;
    public Text? wordTxtClone;
    public RectTransform? wordsContent;
    public GameObject? closeBtnObj;
    public GameObject? dicBtnObj;

    [NotCopied] public List<string> findExtraWords = new();
    [NotCopied] public List<string> findWords = new();

    [NotCopied] private bool _bound;

    /// <summary>The stage label: the progress in green over the stage's size.</summary>
    public static string ProgressLabel(int deltaMod, int stageNum)
        => string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>/{2}", ProgressColour, deltaMod, stageNum);

    /// <summary>The size of the bonus stage the player's count is in, and the count's progress within it.</summary>
    public static void GetRewardStageInfo(out int stageNum, out int deltaMod)
    {
        var sizes = Table.ExtraWordAward.GetAll().Select(r => r.BonusNumber).ToList();
        (stageNum, deltaMod) = StageInfo(sizes, DataManager.Instance.userInfo.ExtraWordCount);
    }

    /// <summary>
    /// The first stage whose running total (its own size included) is above the count: its size, and the count minus
    /// the stages before it. Past the last stage the first stage's size and the whole count.
    /// </summary>
    public static (int stageNum, int deltaMod) StageInfo(IReadOnlyList<int> sizes, int count)
    {
        var before = 0;
        foreach (var size in sizes)
        {
            if (before + size > count) return (size, count - before);
            before += size;
        }
        return (sizes.Count > 0 ? sizes[0] : 0, count);
    }

    /// <summary>The bar's fill for a stage reading; a stage of no size shows a full bar.</summary>
    public static float StageFill(int deltaMod, int stageNum) => stageNum <= 0 ? 1 : Math.Clamp((float)deltaMod / stageNum, 0, 1);

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        Bind(closeBtnObj, () => UIManager.Instance?.HideUI(PanelName, false));
        Bind(dicBtnObj, OpenDictionary);
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    /// <summary>Opened with (bonus words found, all words found) fills the list.</summary>
    public override void InitData(object?[]? objs)
    {
        if (objs is { Length: >= 2 } && objs[0] is List<string> extra && objs[1] is List<string> all) SetData(extra, all);
    }

    /// <summary>Fills the list: "1.WORD" per bonus word in order, the stage label and bar; the dictionary button when any word was found.</summary>
    public void SetData(List<string>? extraWords, List<string>? words)
    {
        findExtraWords = extraWords?.ToList() ?? new List<string>();
        findWords = words?.ToList() ?? new List<string>();
        dicBtnObj?.SetActive(findWords.Count > 0);
        if (wordsContent != null)
        {
            foreach (var child in wordsContent)
                if (wordTxtClone == null || child != wordTxtClone.transform) EngineObject.Destroy(child.gameObject);
            if (wordTxtClone != null)
                for (var i = 0; i < findExtraWords.Count; i++)
                {
                    var line = EngineObject.Instantiate(wordTxtClone, wordsContent, false);
                    line.gameObject.SetActive(true);
                    line.gameObject.name = "Word" + (i + 1).ToString(CultureInfo.InvariantCulture);
                    line.transform.localPosition = Vector3.Zero;
                    line.transform.localScale = Vector3.One;
                    line.text = string.Format(CultureInfo.InvariantCulture, "{0}.{1}", i + 1, findExtraWords[i].ToUpperInvariant());
                }
        }
        GetRewardStageInfo(out var stageNum, out var deltaMod);
        if (progressTxt != null) progressTxt.text = ProgressLabel(deltaMod, stageNum);
        if (progressImg != null) progressImg.fillAmount = StageFill(deltaMod, stageNum);
    }

    /// <summary>The explanations of every word found are asked for; when they arrive this panel hides and the dictionary opens with them.</summary>
    private void OpenDictionary()
    {
        if (!Res.Exists(LevelManager.LevelUIPath + UIDictionarys.PanelName)) return;
        var extra = findExtraWords.ToList();
        UIDictionarys.RequestWordExplain(findWords.ToList(), explains =>
        {
            UIManager.Instance?.HideUI(PanelName, false);
            UIManager.Instance?.ShowUI<UIDictionarys>(UIDictionarys.PanelName, LevelManager.LevelUIPath)?.SetData(explains, extra, "");
        });
    }
}
