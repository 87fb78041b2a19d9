using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// A hint button beside the letter wheel: it shows the player's stock of its item on a badge, or its coin price (with
/// the count-down of a running discount), uses one item from stock before any coins, and raises "OnCoinInadequate"
/// with the price and its code when the coins do not suffice.
/// </summary>
public abstract class BaseHint : MonoBehaviour
{
    public const string CountDownFormat = "{0:D2}:{1:D2}:{2:D2}";

    /// <summary>The badge behind the stock count is this high, and this wide plus 9 per digit.</summary>
    public const float BadgeHeight = 39, BadgeDigitWidth = 9;

    public GameObject? costObj;
    public Text? coinTxt;
    public GameObject? countObj;
    public Text? countTxt;
    public Image? redBg;
    public Text? timeTxt;

    /// <summary>The object shown and hidden with the count-down (its pill); the text's own object when not set.</summary>
    public GameObject? timeObj;

    [NotCopied] public BasePlay? playWord;

    protected GameObject? TimeObj => timeObj ?? timeTxt?.gameObject;
    [NotCopied] public Dictionary<string, string> action = new(StringComparer.Ordinal);

    private bool _listening;
    private bool _countDown;
    private DateTime _nextTick;

    protected static SkillInfo Skills => DataManager.Instance.skillInfo;
    protected static UserInfo User => DataManager.Instance.userInfo;

    /// <summary>The goods id of the button's item.</summary>
    public abstract int GoodId { get; set; }

    /// <summary>The badge size for a stock: 9 per digit plus 39 wide, 39 high.</summary>
    public static Vector2 BadgeSize(int count)
        => new(BadgeDigitWidth * count.ToString(CultureInfo.InvariantCulture).Length + BadgeHeight, BadgeHeight);

    /// <summary>The count-down text of a remaining time: hours, minutes and seconds, two digits each (days not shown).</summary>
    public static string FormatRemaining(TimeSpan left)
        => string.Format(CultureInfo.InvariantCulture, CountDownFormat, left.Hours, left.Minutes, left.Seconds);

    /// <summary>True while the discount count-down repeats.</summary>
    public bool IsCountingDown => _countDown;

    protected override void Start()
    {
        Listen();
    }

    /// <summary>From the button's first activation its click and the stock and discount events reach it.</summary>
    public void Listen()
    {
        if (_listening) return;
        _listening = true;
        UIEventListener.Get(gameObject).AddButtonListener(() => OnClickBtn(gameObject));
        EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount, OnGoodsChange);
        EventDispatcher.AddEventListener<int>(SkillInfo.DiscountChangeEvent, OnDiscountChange);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        EventDispatcher.RemoveEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount, OnGoodsChange);
        EventDispatcher.RemoveEventListener<int>(SkillInfo.DiscountChangeEvent, OnDiscountChange);
    }

    /// <summary>Binds the button to the play screen and makes its action record: goods id, activity id, level.</summary>
    public virtual void InitData(BasePlay play)
    {
        Listen();
        playWord = play;
        action = Const.FormatAction(DataAction.LevelInnerItem, GoodId.ToString(CultureInfo.InvariantCulture),
            play.ActivityId.field2.ToString(CultureInfo.InvariantCulture), play.GetCurLevel().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Refreshes the stock or price display.</summary>
    public virtual void UpdateCount() { }

    /// <summary>The button's click.</summary>
    public virtual void OnClickBtn(GameObject go) { }

    /// <summary>A free use after a watched rewarded video.</summary>
    public virtual void AdSkill() { }

    /// <summary>Shows or hides the price.</summary>
    public virtual void SetCoinGo(bool flag) => costObj?.SetActive(flag);

    /// <summary>Called after each coin payment.</summary>
    public void BI(int level, int goodsId, int count) { }

    private void OnGoodsChange(int goodsId, int oldCount, int newCount) => Refresh(() => SkillInfo.IsHintProps(goodsId));

    private void OnDiscountChange(int propType) => Refresh(() => propType is >= 0 and <= 2);

    /// <summary>Refreshes the display on an event; a table that cannot be read is logged and never reaches the event's sender.</summary>
    private void Refresh(Func<bool> concerned)
    {
        if (gameObject.IsDestroyed) return;
        try
        {
            if (concerned()) UpdateCount();
        }
        catch (Framework.Tables.TableLoadException e)
        {
            DebugUtil.LogError("{0}: the stock or price cannot be shown: {1}", gameObject.name, e.Message);
        }
    }

    // ------------------------------------------------------------------ the stock or price display

    /// <summary>
    /// The display of a discountable hint: the stock on its badge, or the current price with the count-down of a
    /// running discount of <paramref name="type"/>.
    /// </summary>
    protected void ShowStockOrPrice(int stock, int price, PropsType type)
    {
        if (stock > 0)
        {
            ShowStock(stock);
            StopCountDown();
            return;
        }
        ShowPrice(price);
        if (!Skills.IsDiscountTime(type))
        {
            TimeObj?.SetActive(false);
            StopCountDown();
            return;
        }
        TimeObj?.SetActive(true);
        if (Remaining(type) > TimeSpan.Zero)
        {
            _countDown = true;
            _countType = type;
            UpdateDiscountTime();
            _nextTick = DeviceClock.UtcNow.AddSeconds(1);
        }
    }

    private PropsType _countType;

    protected void ShowStock(int stock)
    {
        countObj?.SetActive(true);
        costObj?.SetActive(false);
        TimeObj?.SetActive(false);
        if (countTxt != null) countTxt.text = stock.ToString(CultureInfo.InvariantCulture);
        if (redBg != null) redBg.rectTransform.sizeDelta = BadgeSize(stock);
    }

    protected void ShowPrice(int price)
    {
        costObj?.SetActive(true);
        countObj?.SetActive(false);
        if (coinTxt != null) coinTxt.text = price.ToString(CultureInfo.InvariantCulture);
    }

    private static TimeSpan Remaining(PropsType type) => Skills.GetDiscountEndTime(type) - DeviceClock.LocalNow;

    /// <summary>One count-down tick: the remaining time shown, or, once run out, the count-down stopped and the display refreshed.</summary>
    public void UpdateDiscountTime()
    {
        var left = Remaining(_countType);
        if (left > TimeSpan.Zero)
        {
            TimeObj?.SetActive(true);
            if (timeTxt != null) timeTxt.text = FormatRemaining(left);
            return;
        }
        StopCountDown();
        UpdateCount();
    }

    private void StopCountDown() => _countDown = false;

    protected override void Update()
    {
        if (!_countDown || DeviceClock.UtcNow < _nextTick) return;
        _nextTick = DeviceClock.UtcNow.AddSeconds(1);
        UpdateDiscountTime();
    }

    // ------------------------------------------------------------------ shared steps

    /// <summary>The coins cannot pay: the button sound and "OnCoinInadequate" (price, code).</summary>
    protected static void CoinInadequate(int price, int code)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        DebugUtil.Log("OnCoinInadequate {0} {1}", price, code);
        EventDispatcher.TriggerEvent(EventKey.OnCoinInadequate, price, code);
    }

    /// <summary>Pays coins for a use, with the button's action record.</summary>
    protected void PayCoins(int price)
    {
        User.ChangeGoodsCount(Table.GoodsId.Coin, -price, -1, action);
        BI(playWord?.GetCurLevel() ?? 0, GoodId, 1);
    }

    protected int Level => playWord?.GetCurLevel() ?? 0;

    protected Dictionary<string, string> BIAction => playWord?.BIAction ?? action;

    /// <summary>The first cell of the board's cell list that is not found yet, or none.</summary>
    public Cell? FindOneCell() => playWord?.GetAllNotShowCells().FirstOrDefault();

    /// <summary>
    /// Up to <paramref name="count"/> hidden cells: first one per unfound word, in layout order (all of them even when
    /// that is more than the count), then more cells of the first unfound words until the count is reached.
    /// </summary>
    public List<Cell> FindMultiCells(int count) => ChooseCells(playWord?.GetAllWords() ?? new List<Word>(), count);

    public static List<Cell> ChooseCells(IReadOnlyList<Word> words, int count)
    {
        var chosen = new List<Cell>();
        var taken = new HashSet<Cell>();
        var open = words.Where(w => !w.hasFind).ToList();
        foreach (var w in open)
        {
            var c = w.cellList.FirstOrDefault(x => !x.hasFind && !taken.Contains(x));
            if (c == null) continue;
            chosen.Add(c);
            taken.Add(c);
        }
        if (chosen.Count >= count) return chosen;
        foreach (var w in open)
            foreach (var c in w.cellList)
            {
                if (chosen.Count >= count) return chosen;
                if (c.hasFind || taken.Contains(c)) continue;
                chosen.Add(c);
                taken.Add(c);
            }
        return chosen;
    }

    /// <summary>The button's world position, where the hint effects start.</summary>
    protected Vector3 StartPos => transform.position;
}
