using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The level-end screen of main and activity levels ("UIGameWin"). The play mode has granted the level's flowers,
/// coins and star award before it opens. It counts the flowers and coins up, grants and lists the extra reward of a
/// hard level, lists the activity items collected, and on Next (or a tap) flies the coins, the flowers and then the
/// star into the top bar before it leaves for the home map. Home leaves at once, without flights.
/// <para>Arguments: [coins, flowers, star award, combo figure, difficulty row or none, items collected, item icon];
/// the last two only when the array is longer than five and the items are above 0.</para>
/// </summary>
public class GameWin : BaseUI
{
    public const string PanelName = "UIGameWin";

    /// <summary>The end screen of the activity levels that have no end screen of their own.</summary>
    public const string ActivityPanelName = "UIGameWin_1";

    /// <summary>The placement of the level-end interstitial.</summary>
    public const string LevelIntervalPlacement = "LevelInterval";

    /// <summary>The action code of the hard-level reward.</summary>
    public const int LevelExtraAction = 27;

    /// <summary>Seconds after collecting starts before the coins are handed to the top bar.</summary>
    public const float CoinFlyDelay = 0.8f;

    /// <summary>Seconds after the win sound before the waiting loop starts.</summary>
    public const float WaitSoundDelay = 1.2f;

    /// <summary>The opening, the reward panel's and the Next button's growth, and the closing.</summary>
    public const float PopTime = 0.3f;

    /// <summary>The longest count-up; each unit counted takes a tenth of a second up to it.</summary>
    public const float MaxCountTime = 0.5f, CountTimePerUnit = 0.1f;

    /// <summary>One punch of a count-up label: its strength on every axis and its length; at most five punches.</summary>
    public const float PunchStrength = 0.5f, PunchTime = 0.1f;

    public const int MaxPunches = 5;

    // ------------------------------------------------------------------ template references

    public GameObject? HardAward;
    public GameObject? ItemTemplate;
    public GameObject? AwardStarObj;
    public GameObject? AwardCoinObj;
    public GameObject? AwardFlowerObj;
    public Text? CoinText;
    public Text? FlowerText;
    public GameObject? FlowerShowGo;
    public GameObject? BackHomeBtnObj;
    public GameObject? NextLevelBtnObj;
    public GameObject? TapToContinueBtnObj;
    public GameObject? DicBtn;
    public Image? cupImg;
    public Transform? title;
    public Transform? mid;
    public Transform? hintTxt;
    public GameObject? lihuaEffectObj;
    public GameObject? ComboObj;
    public GameObject? FlowerObj;
    public Color HardTopColor = Color.white, HardBottomColor = Color.white;
    public Color ExpertTopColor = Color.white, ExpertBottomColor = Color.white;
    public List<Sprite> StarType = new();
    public List<Sprite> StarLight = new();
    public List<Sprite> StarBG = new();

    /// <summary>Leaving enters the next main level instead of the map; set on the template, cleared by Home and Next.</summary>
    public bool IsEnterLevel;

    // ------------------------------------------------------------------ state

    [NotCopied] public int m_AwardCoin;
    [NotCopied] public int m_AwardFlower;
    [NotCopied] public int m_HighestCombo;

    /// <summary>The flower figure of the level with its combo multiplier.</summary>
    [NotCopied] public int m_TotalFlower;

    /// <summary>The combo flower multiplier last computed.</summary>
    [NotCopied] public float beishu = 1;

    [NotCopied] public Triangle<int, int, int>? awardStar;
    [NotCopied] public TableLevelDegree? hardLevel;
    [NotCopied] public bool hasExtra;
    [NotCopied] public bool m_bIsInit;
    [NotCopied] public Vector3 m_StarInitPos;
    [NotCopied] public AudioSource? audio_level_wait;

    /// <summary>The count-up sequence of this showing.</summary>
    [NotCopied] public Sequence? showSequence;

    /// <summary>Flights that have landed since collecting started.</summary>
    [NotCopied] public int arrivals;

    /// <summary>The flights handed to the top bar, in order, as (goods id, count).</summary>
    [NotCopied] public readonly List<(int goodsId, int count)> flights = new();

    /// <summary>The hard-level reward's goods as listed, each with the item it shows in; they fly in with the coins.</summary>
    [NotCopied] private readonly List<(GameObject item, Triangle<int, int, int> goods)> _hardItems = new();

    [NotCopied] private Action? _dicAction;
    [NotCopied] private bool _collecting, _leaving;

    // ------------------------------------------------------------------ figures

    /// <summary>
    /// The flower figure: with a combo figure above 0 the flowers times (<paramref name="comboFlower"/> × (combo − 1) + 1),
    /// rounded up; a level with a combo award, or no combo, keeps the flowers as they are.
    /// </summary>
    public static int FlowerTotal(int flowers, int combo, float comboFlower, bool hasComboAward, out float multiplier)
    {
        multiplier = 1;
        if (combo <= 0) return flowers;
        multiplier = comboFlower * (combo - 1) + 1;
        if (hasComboAward) return flowers;
        return (int)Math.Ceiling((double)(decimal)multiplier * flowers - 1e-6);
    }

    /// <summary>How long a label takes to count up to <paramref name="count"/>: a tenth of a second a unit, at most 0.5 s.</summary>
    public static float CountUpTime(int count) => Math.Clamp(CountTimePerUnit * count, 0, MaxCountTime);

    /// <summary>How often a label's scale is punched while it counts to <paramref name="count"/>: once to five times.</summary>
    public static int PunchTimes(int count) => Math.Max(1, Math.Min(count, MaxPunches));

    // ------------------------------------------------------------------ set-up

    /// <summary>Binds the buttons and the dictionary action, records the star's place and gives back the completion's input mask; once.</summary>
    public void Init()
    {
        if (m_bIsInit) return;
        Bind(BackHomeBtnObj, OnHomeClick);
        Bind(NextLevelBtnObj, OnNextClick);
        var play = LevelManager.Instance?.CurBasePlay;
        if (play != null && EngineObject.IsAlive(play) && DicBtn != null)
        {
            _dicAction = () => play.GameWinDicClick?.Invoke();
            Bind(DicBtn, _dicAction);
        }
        if (AwardStarObj != null) m_StarInitPos = AwardStarObj.transform.localPosition;
        UIManager.Instance?.MaskUI(false, "");
        m_bIsInit = true;
    }

    private void OnHomeClick() => BackHomeBtnClick(BackHomeBtnObj);
    private void OnNextClick() => NextLevelBtnClick(NextLevelBtnObj);

    private static void Bind(GameObject? go, Action action)
    {
        var button = go?.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
    }

    private static void Unbind(GameObject? go, Action? action)
    {
        var button = go?.GetComponent<Button>();
        if (button != null && action != null) button.onClick.RemoveListener(action);
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        Init();
        if (HardAward != null) ItemTemplate = HardAward.transform.Find("Items/Item")?.gameObject ?? ItemTemplate;
        objs ??= Array.Empty<object?>();
        m_AwardCoin = objs.Length > 0 ? LevelManager.ToInt(objs[0]) : 0;
        m_AwardFlower = objs.Length > 1 ? LevelManager.ToInt(objs[1]) : 0;
        awardStar = objs.Length > 2 ? objs[2] as Triangle<int, int, int> : null;
        m_HighestCombo = objs.Length > 3 ? LevelManager.ToInt(objs[3]) : 0;
        hardLevel = objs.Length > 4 ? objs[4] as TableLevelDegree : null;
        hasExtra = false;
        _hardItems.Clear();
        _collecting = _leaving = false;
        arrivals = 0;
        flights.Clear();

        var bar = TopBarType.Flower | TopBarType.Coin;
        if (awardStar != null) bar |= CommonUtil.GetTopbarType(awardStar.V1);
        m_TopBarType = bar;
        if (awardStar != null && awardStar.V1 == 4 && AwardStarObj != null)
        {
            SetFirst(AwardStarObj.transform.Find("starIcon"), StarType);
            SetFirst(AwardStarObj.transform.Find("Effect"), StarLight);
            SetFirst(AwardStarObj.transform.Find("Effect1"), StarBG);
        }
        FlowerShowGo?.SetActive(m_AwardFlower > 0);
        ClearItems();
        if (HardAward != null) HardAward.transform.localScale = Vector3.Zero;
        if (hardLevel != null) SetHardLevelAward(hardLevel.Reward);
        else HardAward?.SetActive(false);
        if (objs.Length > 5 && LevelManager.ToInt(objs[5]) > 0)
            SetActivityAward(LevelManager.ToInt(objs[5]), objs.Length > 6 ? objs[6] as Sprite : null);
        FitCardToAward(hardLevel != null || hasExtra);
        var levels = LevelManager.Instance;
        m_TotalFlower = FlowerTotal(m_AwardFlower, m_HighestCombo, ComboFlowerConst(), levels?.CurComboAward != null, out beishu);
        ShowComboFigures();
        CoinText?.transform.parent?.gameObject.SetActive(m_AwardCoin >= 1);
        CentreRows();
        if (FlowerText != null) FlowerText.text = "+0";
        if (CoinText != null) CoinText.text = "+0";

        SoundPlay.Stop();
        var sounds = Table.Sound;
        SoundPlay.PlaySFX(sounds.sfx_level_win ?? "");
        StopWaitSound();
        audio_level_wait = SoundPlay.PlaySFX(sounds.sfx_level_wait ?? "", true, WaitSoundDelay);

        if (AwardStarObj != null)
        {
            AwardStarObj.transform.localPosition = m_StarInitPos;
            AwardStarObj.transform.localScale = Vector3.One;
            AwardStarObj.SetActive(true);
        }
        var starText = AwardStarObj?.transform.Find("Text")?.GetComponent<Text>();
        if (starText != null) starText.text = "x" + (awardStar?.V2 ?? 0).ToString(CultureInfo.InvariantCulture);
        NextLevelBtnObj?.SetActive(false);
        BackHomeBtnObj?.SetActive(true);
        TapToContinueBtnObj?.SetActive(true);
    }

    /// <summary>The room the card keeps under the reward panel.</summary>
    public const float CardPadBelowAward = 20;

    [NotCopied] private float? _cardHeight;
    [NotCopied] private readonly Dictionary<Transform, float> _belowCardY = new();

    /// <summary>
    /// With the reward panel shown the card reaches down past it, and the Home and Next buttons and the hint move down
    /// as far; without it the card keeps its height.
    /// </summary>
    private void FitCardToAward(bool shown)
    {
        if (mid is not RectTransform card || HardAward?.transform is not RectTransform box) return;
        _cardHeight ??= card.sizeDelta.Y;
        // the panel hangs from the card's top edge: its bottom edge lies this far below it
        var boxDepth = box.sizeDelta.Y * box.pivot.Y - box.anchoredPosition.Y;
        var extra = shown ? Math.Max(0, boxDepth + CardPadBelowAward - _cardHeight.Value) : 0;
        card.sizeDelta = new Vector2(card.sizeDelta.X, _cardHeight.Value + extra);
        foreach (var t in new[] { BackHomeBtnObj?.transform, NextLevelBtnObj?.transform, hintTxt })
        {
            if (t is not RectTransform rt) continue;
            if (!_belowCardY.TryGetValue(rt, out var y)) _belowCardY[rt] = y = rt.anchoredPosition.Y;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y - extra);
        }
    }

    [NotCopied] private float? _flowerRowY, _coinRowY;

    /// <summary>A single shown row of flowers or coins stands midway between the two rows' places.</summary>
    private void CentreRows()
    {
        var flower = FlowerShowGo?.transform as RectTransform;
        var coin = CoinText?.transform.parent as RectTransform;
        if (flower == null || coin == null) return;
        _flowerRowY ??= flower.anchoredPosition.Y;
        _coinRowY ??= coin.anchoredPosition.Y;
        var middle = (_flowerRowY.Value + _coinRowY.Value) / 2;
        var flowerShown = flower.gameObject.activeSelf;
        var coinShown = coin.gameObject.activeSelf;
        flower.anchoredPosition = new Vector2(flower.anchoredPosition.X, flowerShown && !coinShown ? middle : _flowerRowY.Value);
        coin.anchoredPosition = new Vector2(coin.anchoredPosition.X, coinShown && !flowerShown ? middle : _coinRowY.Value);
    }

    private static float ComboFlowerConst()
    {
        try { return Table.GameConst.ComboFlower; }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("GameWin: the game constants cannot be read, flowers fly without the combo multiplier: {0}", e.Message);
            return 0;
        }
    }

    private static void SetFirst(Transform? t, List<Sprite> sprites)
    {
        var image = t?.GetComponent<Image>();
        if (image != null && sprites.Count > 0) image.sprite = sprites[0];
    }

    /// <summary>The combo badge and the flower multiplier beside the flower row.</summary>
    private void ShowComboFigures()
    {
        if (ComboObj != null)
        {
            ComboObj.SetActive(m_HighestCombo > 0);
            var t = ComboObj.transform.Find("Text")?.GetComponent<Text>();
            if (t != null) t.text = "Combo x" + m_HighestCombo.ToString(CultureInfo.InvariantCulture);
        }
        if (FlowerObj != null)
        {
            FlowerObj.SetActive(m_AwardFlower > 0 && beishu > 1);
            var t = FlowerObj.transform.Find("Text")?.GetComponent<Text>();
            if (t != null) t.text = "x" + beishu.ToString("0.#", CultureInfo.InvariantCulture);
        }
    }

    // ------------------------------------------------------------------ rewards listed

    /// <summary>
    /// Grants a hard level's reward with its action record, skins the panel and lists the reward. The top bar holds
    /// its currencies back until they fly in with the coins.
    /// </summary>
    public void SetHardLevelAward(List<Triangle<int, int, int>>? award)
    {
        var user = DataManager.Instance.userInfo;
        user.ChangeGoodsCountWithFly(award);
        var action = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = LevelExtraAction.ToString(CultureInfo.InvariantCulture),
            ["CurrentLevel"] = (user.Level - 1).ToString(CultureInfo.InvariantCulture),
            ["difficultyLevel"] = (hardLevel?.Difficulty ?? 0).ToString(CultureInfo.InvariantCulture),
        };
        user.ChangeGoodsCount(award, action);
        LevelManager.Instance?.SetSprite(HardAward?.GetComponent<Image>(), "GameWinBg");
        var gradient = HardAward?.transform.Find("Text")?.GetComponent<Framework.Utils.Gradient>();
        if (gradient != null)
        {
            switch (hardLevel?.Difficulty)
            {
                case 1:
                    gradient.topColor2 = HardTopColor;
                    gradient.bottomColor2 = HardBottomColor;
                    break;
                case 2:
                    gradient.topColor2 = ExpertTopColor;
                    gradient.bottomColor2 = ExpertBottomColor;
                    break;
            }
        }
        SetExtraAward(award);
    }

    /// <summary>One item under the reward panel's "Items" for each goods of the list, in order.</summary>
    public void SetExtraAward(List<Triangle<int, int, int>>? award)
    {
        if (award == null) return;
        Sprite? back = null;
        LevelManager.Instance?.SetSprite(ref back, "AwardItemIcon");
        foreach (var goods in award)
        {
            if (goods == null) continue;
            var item = AddItem(back, CommonUtil.GetItemSprite(goods), goods.V2);
            if (item != null) _hardItems.Add((item, goods));
        }
    }

    /// <summary>The activity items collected in the level, as one more item of the reward panel.</summary>
    public void SetActivityAward(int n, Sprite? sprite)
    {
        Sprite? back = null;
        LevelManager.Instance?.SetSprite(ref back, "AwardItemIcon");
        AddItem(back, sprite, n);
        hasExtra = true;
    }

    private GameObject? AddItem(Sprite? back, Sprite? icon, int count)
    {
        var items = HardAward?.transform.Find("Items");
        if (ItemTemplate == null || items == null) return null;
        // made under the list at once, so the copy keeps the template's own scale (the panel may be at scale 0)
        var go = EngineObject.Instantiate(ItemTemplate, items);
        go.name = "Award";
        var image = go.GetComponent<Image>();
        if (image != null && back != null)
        {
            image.sprite = back;
            image.color = Color.white;
        }
        var iconImage = go.transform.Find("icon")?.GetComponent<Image>();
        if (iconImage != null && icon != null) iconImage.sprite = icon;
        var text = go.transform.Find("Text")?.GetComponent<Text>();
        if (text != null) text.text = count.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        return go;
    }

    private void ClearItems()
    {
        var items = HardAward?.transform.Find("Items");
        if (items == null) return;
        for (var i = items.childCount - 1; i >= 0; i--)
        {
            var child = items.GetChild(i);
            if (ItemTemplate != null && child.gameObject == ItemTemplate) continue;
            EngineObject.Destroy(child.gameObject);
        }
    }

    // ------------------------------------------------------------------ showing

    /// <summary>The advertisement side's level-end interstitial; without it none is shown.</summary>
    public static ILevelEndInterstitial? Interstitial { get; set; }

    /// <summary>Asks for the level-end interstitial; when one has closed or failed, the waiting sound loops again at once.</summary>
    private static void LevelInterAd(Action onAdEnded) => Interstitial?.LevelInterAd(onAdEnded);

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        Init();
        LevelInterAd(RestartWaitSound);
        ShowAnim();
    }

    private void RestartWaitSound()
    {
        if (!EngineObject.IsAlive(this) || _collecting) return;
        StopWaitSound();
        audio_level_wait = SoundPlay.PlaySFX(Table.Sound.sfx_level_wait ?? "", true);
    }

    /// <summary>The count-up: flowers and coins counted and punched together, the reward panel grown, then the Next button.</summary>
    public void ShowAnim()
    {
        showSequence?.Kill();
        if (HardAward != null)
        {
            HardAward.SetActive(false);
            HardAward.transform.localScale = Vector3.Zero;
        }
        var seq = DOTween.Sequence();
        seq.Append(CountUp(FlowerText, m_AwardFlower));
        seq.Join(CountUp(CoinText, m_AwardCoin));
        if (FlowerText != null) seq.Join(Punches(FlowerText.transform, m_AwardFlower));
        if (CoinText != null) seq.Join(Punches(CoinText.transform, m_AwardCoin));
        if ((hardLevel != null || hasExtra) && HardAward != null)
        {
            HardAward.SetActive(true);
            seq.Join(HardAward.transform.DOScale(1, PopTime));
        }
        seq.AppendCallback(() =>
        {
            if (!EngineObject.IsAlive(this) || NextLevelBtnObj == null || _collecting || _leaving) return;
            NextLevelBtnObj.SetActive(true);
            NextLevelBtnObj.transform.localScale = Vector3.Zero;
            NextLevelBtnObj.transform.DOScale(1, PopTime);
        });
        seq.SetTarget(this);
        seq.Pause();
        showSequence = seq;
        seq.Play();
    }

    private static Tween CountUp(Text? label, int to)
    {
        var time = CountUpTime(to);
        return DOVirtual.Float(0, to, time, v =>
        {
            if (label != null) label.text = "+" + ((int)v).ToString(CultureInfo.InvariantCulture);
        }).OnComplete(() =>
        {
            if (label != null) label.text = "+" + to.ToString(CultureInfo.InvariantCulture);
        });
    }

    private static Sequence Punches(Transform t, int count)
    {
        var s = DOTween.Sequence();
        for (var i = 0; i < PunchTimes(count); i++)
            s.Append(t.DOPunchScale(new Vector3(PunchStrength, PunchStrength, PunchStrength), PunchTime, 1, 1));
        return s;
    }

    /// <summary>The opening: the cup fades in, the title unrolls, the middle and the hint grow, the fireworks start.</summary>
    public override void PlayAnimation(Action? callBack, bool isEnter)
    {
        if (!isEnter)
        {
            // the screen leaves by its own closing; a hide always finishes
            callBack?.Invoke();
            return;
        }
        if (cupImg != null)
        {
            cupImg.color = cupImg.color.WithAlpha(0);
            cupImg.DOFade(1, PopTime);
        }
        if (title != null)
        {
            title.localScale = new Vector3(0, 1, 1);
            title.DOScale(1, PopTime);
        }
        if (mid != null)
        {
            mid.localScale = Vector3.Zero;
            mid.DOScale(1, PopTime);
        }
        if (hintTxt != null)
        {
            hintTxt.localScale = Vector3.Zero;
            hintTxt.DOScale(1, PopTime).OnComplete(() => callBack?.Invoke());
        }
        else callBack?.Invoke();
        lihuaEffectObj?.SetActive(true);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>The Home button: back to the map at once, without flights; what was still to fly in shows at once.</summary>
    public void BackHomeBtnClick(GameObject? go)
    {
        if (_leaving) return;
        IsEnterLevel = false;
        _leaving = true;
        showSequence?.Kill();
        StopWaitSound();
        // the goods were granted when the level ended; nothing flies now, so the top bar shows them as they are
        DataManager.Instance.userInfo.ClearUncludeCurrency();
        UICommonLogic.Instance?.m_UITopBar?.ForceRefresh();
        ExitAnima(() =>
        {
            var ui = UIManager.Instance;
            ui?.HideUI(PanelName, true);
            ui?.HideUI(LevelManager.CommonPlayPanel, true);
            ui?.MaskUI(false, "");
        });
    }

    /// <summary>The Next button: the rewards fly into the top bar, then the map.</summary>
    public void NextLevelBtnClick(GameObject? go)
    {
        IsEnterLevel = false;
        GetAward(go);
    }

    /// <summary>The tap anywhere: the same collecting as Next, leaving as the template says.</summary>
    public void TapToContinueBtnClick(GameObject? go) => GetAward(go);

    /// <summary>Collecting: the flowers fly at once, the coins 0.8 s later; when both have landed the star flies.</summary>
    public void GetAward(GameObject? go)
    {
        if (_collecting || _leaving) return;
        _collecting = true;
        ComboObj?.SetActive(false);
        FlowerObj?.SetActive(false);
        StopWaitSound();
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.MaskUI(true, "");
        arrivals = 0;
        var ids = Table.GoodsId;
        var coinFrom = AwardCoinObj != null ? AwardCoinObj.transform.position : transform.position;
        var coin = new TopBarFlyData(coinFrom, ids.Coin, m_AwardCoin, false, TopBarFlyType.Normal, AwardCoinObj, Arrived);
        CommonUtil.DelayCall(CoinFlyDelay, () =>
        {
            HandToTopBar(coin, ids.Coin);
            FlyHardAward();
        });
        var flowerFrom = AwardFlowerObj != null ? AwardFlowerObj.transform.position : transform.position;
        // the top bar counts the flowers the level granted, so its figure ends at what the save holds
        HandToTopBar(new TopBarFlyData(flowerFrom, ids.Flower, m_AwardFlower, false, TopBarFlyType.Normal, AwardFlowerObj, Arrived), ids.Flower);
    }

    /// <summary>The hard-level reward's goods fly from their items into the top bar; their landing ends nothing.</summary>
    private void FlyHardAward()
    {
        if (!EngineObject.IsAlive(this)) return;
        foreach (var (item, goods) in _hardItems)
        {
            if (!EngineObject.IsAlive(item)) continue;
            var icon = item.transform.Find("icon")?.gameObject ?? item;
            HandToTopBar(new TopBarFlyData(icon.transform.position, goods.V1, goods.V2, false, TopBarFlyType.Normal, icon), goods.V1);
        }
    }

    private void Arrived()
    {
        arrivals++;
        Exit(arrivals);
    }

    /// <summary>Gives a flight to the top bar; without a bar or an item for it, it counts as landed at once.</summary>
    private void HandToTopBar(TopBarFlyData data, int goodsId)
    {
        flights.Add((goodsId, data.Num));
        var bar = UICommonLogic.Instance?.m_UITopBar;
        if (bar == null || !EngineObject.IsAlive(bar) || bar.GetTopBarItem(data.Type) == null || data.Num == 0)
        {
            data.Callback?.Invoke();
            return;
        }
        bar.Fly(data);
    }

    /// <summary>After both flights (index 2): the star flies; when it lands the buttons come back and the screen closes.</summary>
    public void Exit(int index)
    {
        if (index != 2) return;
        if (!EngineObject.IsAlive(this)) return;
        var from = AwardStarObj != null ? AwardStarObj.transform.position : transform.position;
        AwardStarObj?.SetActive(false);
        var star = awardStar ?? new Triangle<int, int, int>(0, 0, 0);
        HandToTopBar(new TopBarFlyData(from, star.V1, star.V2, false, TopBarFlyType.Normal, AwardStarObj, () =>
        {
            if (!EngineObject.IsAlive(this)) return;
            BackHomeBtnObj?.SetActive(true);
            NextLevelBtnObj?.SetActive(true);
            TapToContinueBtnObj?.SetActive(false);
            var enter = IsEnterLevel;
            ExitAnima(() =>
            {
                if (enter) UIManager.Instance?.HideUI(PanelName, true);
                UIManager.Instance?.MaskUI(false, "");
            });
        }), star.V1);
    }

    /// <summary>The closing: the next level or the map is entered, the screen's parts shrink away, and 0.3 s later the final step.</summary>
    public void ExitAnima(Action? callback)
    {
        _leaving = true;
        var levels = LevelManager.Instance;
        if (levels != null) levels.playType = PlayType.Null;
        // with no level to enter (the toast says so) the screen leaves for the map rather than staying over the board
        if (!(IsEnterLevel && levels != null && levels.EnterGamePlay())) SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
        cupImg?.DOFade(0, PopTime);
        title?.DOScale(0, PopTime);
        mid?.DOScale(0, PopTime);
        BackHomeBtnObj?.transform.DOScale(0, PopTime);
        NextLevelBtnObj?.transform.DOScale(0, PopTime);
        hintTxt?.DOScale(0, PopTime);
        if (callback != null) CommonUtil.DelayCall(PopTime, callback);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        Unbind(BackHomeBtnObj, OnHomeClick);
        Unbind(NextLevelBtnObj, OnNextClick);
        Unbind(DicBtn, _dicAction);
        _dicAction = null;
        StopWaitSound();
        showSequence?.Kill();
    }

    private void StopWaitSound()
    {
        if (audio_level_wait == null) return;
        SoundPlay.StopSFX(audio_level_wait);
        audio_level_wait = null;
    }
}
