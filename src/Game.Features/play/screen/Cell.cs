using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// One square of the crossword board: hidden (under the board's hidden-cell parent, no letter), found (its letter is
/// revealed or on its way) and shown (the letter background has faded in). A cell may carry a coin or an activity item,
/// paid when its reveal lands.
/// </summary>
public class Cell : MonoBehaviour
{
    public const string LastWordEffectPath = "UIs/GameWord/Effect/Level/LastwordImage";
    public const string DirectedEffectPath = "UIs/GameWord/Effect/Level/EF_Quillstead_tishi";
    public const string DictionaryCellEventKey = "DictionaryCellEventKey";

    /// <summary>The letter's fly-in: the flight starts this late, then takes the letter's stagger plus this.</summary>
    public const float FlyStartDelay = 0.1f, FlyBaseTime = 0.2f, FontChangeDelay = 0.3f, StaggerSpan = 0.15f;

    public const float FadeTime = 0.3f, HintFlyTime = 0.5f;

    // ------------------------------------------------------------------ template references

    public Text? letterTxt;
    public Image? letterBg;
    public Image? unknowBg;
    public RectTransform? cellRectTrans;
    public Transform? coinTrans;
    public GameObject? m_FlowerEffect;
    public GameObject? EF_Quillstead_tuoei_1;
    public List<Color> colors = new();

    // ------------------------------------------------------------------ state

    public int row, col;
    public float cellSize;
    public int cellIndex;
    public int lineIndex;
    public string letter = "";
    public bool bShow;
    [NotCopied] public GameObject? lastWordEffObj;
    [NotCopied] public GameObject? directedEffObj;
    [NotCopied] public BasePlay? playWord;
    [NotCopied] public readonly List<Word> AttachWords = new();
    public bool hasItem;
    public bool hasCoin;
    public bool hasFind;
    public bool hasShow;
    public bool hasActy;

    /// <summary>Set once the cell's coin or item has been paid, so a second reveal before the first lands pays nothing.</summary>
    [NotCopied] public bool paid;

    protected override void Awake()
    {
        if (coinTrans == null)
        {
            coinTrans = transform.Find("CoinObj");
            DebugUtil.Log("----------find coin obj,(coinObj == null):  " + (coinTrans == null ? "True" : "False"));
        }
    }

    protected override void Start()
    {
        var levels = LevelManager.Instance;
        var play = playWord;
        if (play != null && play.GetCurLevel() > 0)
            UIEventListener.Get(gameObject).AddButtonListener(() => OnCellClick(gameObject));
        if (levels != null && play != null && (play.CurLevelDifficulty != null || (play.ActivityId.field1 != 0 && play.ActivityId.field1 != (int)ActivityId.DailyChallenge)))
        {
            levels.SetSprite(letterBg, "CelIcon");
            levels.SetSprite(GetComponent<Image>(), "CellNotShowIcon");
        }
        if (play != null && play.ActivityId.field1 == (int)ActivityId.Theme && letterTxt != null && colors.Count > 1)
            letterTxt.color = colors[1];
    }

    protected override void OnDestroy() => Reset();

    private CanvasGroup? Group => GetComponent<CanvasGroup>();

    /// <summary>Back to an empty hidden cell: no coin, no effects, no letter, full size and opacity.</summary>
    public void Reset()
    {
        if (coinTrans == null) DebugUtil.LogError("空的");
        else coinTrans.gameObject.SetActive(false);
        if (lastWordEffObj != null) GameAssets.Recycle(lastWordEffObj);
        if (directedEffObj != null && !directedEffObj.IsDestroyed) EngineObject.Destroy(directedEffObj);
        lastWordEffObj = null;
        directedEffObj = null;
        if (m_FlowerEffect != null && !m_FlowerEffect.IsDestroyed) m_FlowerEffect.SetActive(false);
        hasFind = bShow = hasCoin = false;
        hasActy = hasItem = paid = false;
        AttachWords.Clear();
        if (letterBg != null) letterBg.enabled = false;
        var tile = GetComponent<Image>();
        if (tile != null) tile.enabled = true;
        letter = "";
        ShowLetterText("");
        if (gameObject.IsDestroyed) return;
        this.DOKill();
        transform.DOKill();
        transform.localScale = Vector3.One;
        var group = Group;
        if (group != null) group.alpha = 1;
        foreach (var g in GetComponentsInChildren<Graphic>(true))
        {
            g.DOKill();
            if (g != letterBg) g.color = g.color.WithAlpha(1);
        }
    }

    /// <summary>
    /// The fly-in of a right answer's letter: a pooled copy of the letter text starts at <paramref name="initPos"/>
    /// (world) with <paramref name="initFontSize"/>, flies to the cell and lands 0.3 s plus its stagger later.
    /// </summary>
    public void PlayShow(int index, Vector3 initPos, int initFontSize, int count)
    {
        hasFind = true;
        var fly = FlyingText(initPos);
        ChangeGoods();
        var d = index * StaggerSpan / (count == 0 ? 1 : count);
        var target = transform.position;
        if (fly == null)
        {
            // no text to fly: the letter lands in place at the same moment
            CommonUtil.DelayCall(FlyStartDelay + FlyBaseTime + d, Land);
            return;
        }
        fly.fontSize = initFontSize;
        fly.transform.DOMove(target, d + FlyBaseTime).SetEase(Ease.Linear).SetDelay(FlyStartDelay).OnComplete(() =>
        {
            Land();
            PlayEffectManager.Recycle(PlayEffectManager.TextPool, fly);
        });
        var endSize = letterTxt?.fontSize ?? initFontSize;
        DOTween.To(fly, static f => f.fontSize, static (f, v) => f.fontSize = v, endSize, d).SetDelay(FontChangeDelay);
    }

    private Text? FlyingText(Vector3 initPos)
    {
        if (letterTxt == null) return null;
        var fly = PlayEffectManager.GetPooledObject(PlayEffectManager.TextPool, letterTxt) ?? Framework.Utils.Utils.CloneComponent(letterTxt);
        var parent = playWord?.flyParentTrans;
        if (parent != null) fly.transform.SetParent(parent, false);
        fly.gameObject.SetActive(true);
        fly.text = letter;
        fly.transform.position = initPos;
        fly.transform.localScale = Vector3.One;
        fly.color = Color.white;
        var shadow = fly.GetComponent<Shadow>() ?? fly.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(5, -5);
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        return fly;
    }

    private void Land()
    {
        if (gameObject.IsDestroyed) return;
        ShowLetterText(letter);
        DoFadeColor();
    }

    /// <summary>Writes the letter text (an empty letter draws nothing, so a hidden cell shows only its tile).</summary>
    public void ShowLetterText(string text)
    {
        if (letterTxt == null) return;
        letterTxt.text = text;
    }

    /// <summary>A hint's reveal: the trail effect flies from the hint button to the cell in 0.5 s and the letter lands.</summary>
    public void PlayHint(Vector3 startPos)
    {
        hasFind = true;
        ChangeGoods();
        var effect = Framework.Asset.Res.Exists(PlayEffectManager.EF_tuoWei)
            ? PlayEffectManager.CreateEffect(PlayEffectManager.EF_tuoWei, transform, startPos, Vector3.One, false)
            : null;
        if (effect == null)
        {
            CommonUtil.DelayCall(HintFlyTime, Land);
            return;
        }
        PlayEffectManager.PlayFlyEffecttByObj(effect, startPos, transform.position, HintFlyTime, 0, go =>
        {
            GameAssets.Recycle(go);
            Land();
        });
    }

    /// <summary>The landing of a reveal: the coin or item flies off, the letter background fades in, the cell punches.</summary>
    public void DoFadeColor()
    {
        if (bShow) return;
        if (hasCoin) DoFlyCoin();
        else if (hasActy) DoFlyActy();
        bShow = true;
        if (letterBg != null)
        {
            letterBg.enabled = true;
            var c = letterBg.color;
            letterBg.color = new Color(c.r, c.g, c.b, 0);
            // once the letter's background covers the cell, the hidden tile below it is not drawn any more
            letterBg.DOFade(1, FadeTime).OnComplete(() =>
            {
                if (gameObject.IsDestroyed || letterBg == null || !letterBg.enabled) return;
                var own = GetComponent<Image>();
                if (own != null && directedEffObj == null) own.enabled = false;
            });
        }
        transform.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), FadeTime, 10, 1);
    }

    /// <summary>
    /// Pays the cell's coin (the top bar holds it back until the coin lands) or its activity item, once: a second
    /// reveal before the first has landed pays nothing.
    /// </summary>
    public void ChangeGoods()
    {
        if (bShow || paid) return;
        if (hasCoin)
        {
            paid = true;
            var coins = Table.GameConst.aloneLetterAwardCoin;
            var user = DataManager.Instance.userInfo;
            user.ChangeGoodsCountWithFly(Table.GoodsId.Coin, coins, 0);
            user.ChangeGoodsCount(Table.GoodsId.Coin, coins, 0, new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["Action"] = ((int)DataAction.LevelInnerCoinWord).ToString(CultureInfo.InvariantCulture),
                ["actId"] = LevelManager.CurActivityId.field2.ToString(CultureInfo.InvariantCulture),
                ["LevelId"] = (playWord?.GetCurLevel() ?? 0).ToString(CultureInfo.InvariantCulture),
            });
        }
        else if (hasActy)
        {
            paid = true;
            var logic = playWord?.ActivityLogic;
            if (logic == null)
            {
                DebugUtil.LogError("activity error");
                return;
            }
            logic.CollectOne();
        }
    }

    /// <summary>The coin icon flies into the top bar's coin item; the cell's coin is gone and counted for the end screen.</summary>
    public void DoFlyCoin()
    {
        var coins = Table.GameConst.aloneLetterAwardCoin;
        var icon = coinTrans?.Find("Icon");
        var bar = UICommonLogic.Instance?.m_UITopBar;
        if (bar != null && coinTrans != null)
            bar.Fly(new TopBarFlyData(coinTrans.position, Table.GoodsId.Coin, coins, false, TopBarFlyType.Normal, icon?.gameObject));
        ShowCoin(false);
        playWord?.AddCoin(coins);
    }

    /// <summary>An activity item's flower flies to the in-level flower counter, which counts it.</summary>
    public void DoFlyActy()
    {
        playWord?.flowerInfo?.AddFlower(0.8f, 1, transform.position);
        ShowCoin(false);
    }

    /// <summary>Shows or hides the coin; shown, the holder is scaled to the cell.</summary>
    public void ShowCoin(bool isShow)
    {
        hasCoin = isShow;
        if (coinTrans == null) return;
        coinTrans.gameObject.SetActive(isShow);
        if (isShow) coinTrans.localScale = Vector3.One * (cellSize / 100f * 1.1f);
    }

    /// <summary>Puts an activity item on the cell.</summary>
    public void SetActivity(Sprite? sprite)
    {
        hasActy = true;
        if (coinTrans == null) return;
        coinTrans.gameObject.SetActive(true);
        coinTrans.localScale = Vector3.One * (cellSize / 100f * 1.1f);
        SetIcon(sprite);
    }

    /// <summary>The sprite of the holder's icon.</summary>
    public void SetIcon(Sprite? sprite)
    {
        var image = coinTrans?.GetComponentInChildren<Image>(true);
        if (image != null && sprite != null) image.sprite = sprite;
    }

    public void FindCell() => hasFind = true;

    /// <summary>Fades the whole cell out through its canvas group.</summary>
    public void FadeCell(float time) => Group?.DOFade(0, time);

    /// <summary>The directed hint's mark: on, the cell shows its unknown background and the marking effect.</summary>
    public void AssginHintStatus(bool isActive)
    {
        var own = GetComponent<Image>();
        if (isActive)
        {
            if (letterBg != null) letterBg.enabled = true;
            if (unknowBg != null) unknowBg.enabled = true;
            if (own != null) own.enabled = false;
            if (directedEffObj == null || directedEffObj.IsDestroyed)
                directedEffObj = PlayEffectManager.CreateEffect(DirectedEffectPath, transform, Vector3.Zero, Vector3.One * (cellSize / 100f * 1.4f), true);
        }
        else
        {
            if (unknowBg != null) unknowBg.enabled = false;
            if (letterBg != null) letterBg.enabled = false;
            if (own != null) own.enabled = true;
            if (directedEffObj != null) GameAssets.Recycle(directedEffObj);
            directedEffObj = null;
        }
    }

    /// <summary>The 5 s reminder's pulse on the cell of the last word.</summary>
    public void LastWordEff()
    {
        if (lastWordEffObj == null || lastWordEffObj.IsDestroyed)
        {
            lastWordEffObj = PlayEffectManager.CreateEffect(LastWordEffectPath, transform, Vector3.Zero, Vector3.One, true);
            if (lastWordEffObj == null) return;
            if (lastWordEffObj.transform is RectTransform rt) Framework.Utils.Utils.SetRectTransformParent(rt, transform);
            lastWordEffObj.transform.SetAsLastSibling();
        }
        var animator = lastWordEffObj.GetComponent<Engine.Animation.Animator>();
        if (animator == null) return;
        SoundPlay.PlaySFX(Table.Sound.sfx_lastword ?? "");
        animator.SetTrigger("ShowSlider");
    }

    /// <summary>The already-found shake along the word.</summary>
    public void DoPunchPosition(bool isHorizontal)
        => transform.DOPunchPosition(isHorizontal ? new Vector3(10, 0, 0) : new Vector3(0, 10, 0), 0.8f, 8, 1, true);

    /// <summary>The flower burst of a completed word.</summary>
    public void DoPlayFlowerEffect()
    {
        if (m_FlowerEffect == null || m_FlowerEffect.IsDestroyed) return;
        m_FlowerEffect.SetActive(true);
        m_FlowerEffect.transform.localScale = Vector3.One * (cellSize / 100f * 100f);
        foreach (var p in m_FlowerEffect.GetComponentsInChildren<Engine.Animation.ParticleSystem>(true)) p.Play();
    }

    public void AddAttachWord(Word word)
    {
        if (!AttachWords.Contains(word)) AttachWords.Add(word);
    }

    public float GetEffectScale() => cellSize / 100f;

    /// <summary>A tap: the directed hint takes a marked cell; any other cell goes to the play screen's dictionary look-up.</summary>
    public void OnCellClick(GameObject go)
    {
        if (directedEffObj != null && !directedEffObj.IsDestroyed)
        {
            playWord?.AssignHintCellClick(this);
            return;
        }
        EventDispatcher.TriggerEvent(DictionaryCellEventKey, this);
    }
}
