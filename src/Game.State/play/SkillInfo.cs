using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>
/// What the hint buttons read: the player's stock of each hint item (the goods counts), each hint's coin price with a
/// running discount applied, the discounts' end times and whether the multi hint is unlocked. The unlock and the
/// subscription flag live in the enciphered preference store; the discounts in the timed discount list, which the
/// purchases side makes (<see cref="DiscountListFactory"/>).
/// </summary>
public class SkillInfo : IPlayerStateFacade
{
    public const string MultiHintUnlockKey = "MultiHint_Unlock";
    public const string SubscriptionStateKey = "SubscriptionMultiHintState";
    public const string SubscriptionTimeKey = "SubscriptionMultHintTime";
    public const string DiscountChangeEvent = PropsDiscountData.PropsDiscountData_Change_Vlaue;

    private int _hintCost, _directedHintCost, _multiHintCost, _comboHintCost;
    private bool _multiHintUnlock;
    private bool _subscriptionMultiHintState;
    private DateTime _subscriptionMultiHintTime;

    /// <summary>Makes the discount list each hint record owns; a list without discounts until the purchases side sets it.</summary>
    public static Func<IHintDiscountList> DiscountListFactory { get; set; } = () => new NoHintDiscounts();

    /// <summary>The timed discounts of the three discountable hints, created with the object.</summary>
    public IHintDiscountList Discounts { get; } = DiscountListFactory();

    private static UserInfo User => DataManager.Instance.userInfo;
    private static TableGoodsId Ids => Table.GoodsId;

    /// <summary>Reads the unlock and subscription preferences, then the saved discounts.</summary>
    public virtual void Initilize()
    {
        _multiHintUnlock = ReadBool(MultiHintUnlockKey, true);
        _subscriptionMultiHintState = ReadBool(SubscriptionStateKey, false);
        var now = DeviceClock.LocalNow;
        var text = EncryptedPrefs.GetString(SubscriptionTimeKey, FormatTime(now));
        _subscriptionMultiHintTime = Framework.Utils.Utils.ConvertTime(text, now);
        LoadDiscounts();
    }

    private static bool ReadBool(string key, bool fallback)
    {
        var text = EncryptedPrefs.GetString(key, fallback ? "1" : "0");
        return text switch
        {
            "1" => true,
            "0" => false,
            _ => fallback,
        };
    }

    private static void WriteBool(string key, bool value)
    {
        EncryptedPrefs.SetString(key, value ? "1" : "0");
        PlayerPrefs.Save();
    }

    private static string FormatTime(DateTime t) => t.ToString("G", CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ stocks

    public int hintsCount { get => User.GetGoodsCount(Ids.RandomHint); set => User.SetGoodsCount(Ids.RandomHint, value); }
    public int directedHintsCount { get => User.GetGoodsCount(Ids.AppointedHint); set => User.SetGoodsCount(Ids.AppointedHint, value); }
    public int multiHintsCount { get => User.GetGoodsCount(Ids.MultiHint); set => User.SetGoodsCount(Ids.MultiHint, value); }
    public int comboHintsCount { get => User.GetGoodsCount(Ids.ComboHint); set => User.SetGoodsCount(Ids.ComboHint, value); }

    public void PlusHintCount(int n) => hintsCount += n;
    public void PlusDirectedCount(int n) => directedHintsCount += n;

    public void PlusMultiHintCount(int n)
    {
        multiHintsCount += n;
        if (!multiHintUnlock) multiHintUnlock = true;
    }

    public void MinusHintCount(int level, int count, Dictionary<string, string>? action) => User.ChangeGoodsCount(Ids.RandomHint, -count, -1, action);
    public void MinusDirectedHintCount(int level, int count, Dictionary<string, string>? action) => User.ChangeGoodsCount(Ids.AppointedHint, -count, -1, action);
    public void MinusComboHintCount(int level, int count, Dictionary<string, string>? action) => User.ChangeGoodsCount(Ids.ComboHint, -count, -1, action);

    /// <summary>Uses multi hints from stock; a set subscription flag is cleared and its time stamped.</summary>
    public void MinusMultiHintCount(int level, int count, Dictionary<string, string>? action)
    {
        User.ChangeGoodsCount(Ids.MultiHint, -count, -1, action);
        if (!subscriptionMultiHintState) return;
        subscriptionMultiHintState = false;
        subscriptionMultiHintTime = DeviceClock.LocalNow;
    }

    public bool multiHintUnlock
    {
        get => _multiHintUnlock;
        set
        {
            _multiHintUnlock = value;
            WriteBool(MultiHintUnlockKey, value);
        }
    }

    public bool subscriptionMultiHintState
    {
        get => _subscriptionMultiHintState;
        set
        {
            _subscriptionMultiHintState = value;
            WriteBool(SubscriptionStateKey, value);
        }
    }

    public DateTime subscriptionMultiHintTime
    {
        get => _subscriptionMultiHintTime;
        set
        {
            _subscriptionMultiHintTime = value;
            EncryptedPrefs.SetString(SubscriptionTimeKey, FormatTime(value));
            PlayerPrefs.Save();
        }
    }

    // ------------------------------------------------------------------ prices

    public int hintCost => Price(ref _hintCost, Table.GameConst.RandomHintCoin, PropsType.HINT);
    public int directedHintCost => Price(ref _directedHintCost, Table.GameConst.AppointedHintCoin, PropsType.DIRECTED_HINT);
    public int multiHintCost => Price(ref _multiHintCost, Table.GameConst.MultiHintCoin, PropsType.MULTI_HINT);

    /// <summary>The combo hint's price: the constant, never discounted.</summary>
    public int comboCost => _comboHintCost = Table.GameConst.ComboHintCoin;

    private int Price(ref int cost, int constant, PropsType type)
    {
        cost = constant;
        return DiscountOver(type) ? constant : DiscountedPrice(constant, DiscountFactor(type));
    }

    /// <summary>f × p in single precision, rounded to the nearest integer with halves going to the even neighbour.</summary>
    public static int DiscountedPrice(int price, float factor) => (int)MathF.Round(factor * price, MidpointRounding.ToEven);

    // ------------------------------------------------------------------ discounts

    public void AddHintDiscountData(float factor, int minutes) => AddDiscountData(PropsType.HINT, factor, minutes);
    public void AddDirectedHintDiscountData(float factor, int minutes) => AddDiscountData(PropsType.DIRECTED_HINT, factor, minutes);
    public void AddMultiHintDiscountData(float factor, int minutes) => AddDiscountData(PropsType.MULTI_HINT, factor, minutes);

    private void AddDiscountData(PropsType type, float factor, int minutes)
    {
        AddDiscount(type, factor, minutes);
        EventDispatcher.TriggerEvent(DiscountChangeEvent, (int)type);
    }

    public bool IsHintDiscountTime() => !DiscountOver(PropsType.HINT);
    public bool IsDirectedHintDiscountTime() => !DiscountOver(PropsType.DIRECTED_HINT);
    public bool IsMultiHintDiscountTime() => !DiscountOver(PropsType.MULTI_HINT);

    public DateTime GetHintDiscountEndTime() => DiscountEnd(PropsType.HINT);
    public DateTime GetDirectedHintDiscountEndTime() => DiscountEnd(PropsType.DIRECTED_HINT);
    public DateTime GetMultiHintDiscountEndTime() => DiscountEnd(PropsType.MULTI_HINT);

    /// <summary>Whether a discount of the type is running now.</summary>
    public bool IsDiscountTime(PropsType type) => !DiscountOver(type);

    /// <summary>The end of the last chained discount of the type; the smallest time when there is none.</summary>
    public DateTime GetDiscountEndTime(PropsType type) => DiscountEnd(type);

    public static bool IsHintProps(int goodsId) => goodsId == Ids.RandomHint || goodsId == Ids.AppointedHint || goodsId == Ids.MultiHint;

    /// <summary>Removes every discount and saves the empty list.</summary>
    public void clear() => ClearDiscounts();

    private void LoadDiscounts() => Discounts.Init();
    private bool DiscountOver(PropsType type) => Discounts.DiscountOverByType(type);
    private float DiscountFactor(PropsType type) => Discounts.GetPropsDiscountByType(type);
    private DateTime DiscountEnd(PropsType type) => Discounts.GetDiscountEndtimeByType(type);
    private void AddDiscount(PropsType type, float factor, int minutes) => Discounts.AddPropsDiscount(type, factor, minutes);
    private void ClearDiscounts() => Discounts.Clear();
}
