using System.Globalization;
using Engine.Runtime;
using EventUtil;

/// <summary>
/// The script steps of the hint buttons:
/// <code>
/// discount KIND FACTOR MINUTES   a price discount of the hint KIND (hint, directed, multi) starts for MINUTES
/// offer-combo                    the open level offers the continuation of a broken combo (the combo hint grows in)
/// watch-shop                     from here on the asks to the shop for coins ("OnCoinInadequate") are recorded
/// assert-shop-asked PRICE CODE   the last "OnCoinInadequate" asked the shop for PRICE coins with CODE
/// </code>
/// </summary>
public static class HintScriptVerbs
{
    private static (int price, int code)? _lastAsk;
    private static bool _listening;

    static HintScriptVerbs()
    {
        ResetRegistry.Register("HintScriptVerbs", () =>
        {
            _lastAsk = null;
            _listening = false;
        }, 10);
    }

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("discount", ScriptVerb.Immediate("discount KIND FACTOR MINUTES", 3, 3, a => Discount(a[0], Factor(a[1]), Minutes(a[2])), Check));
        verbs.Register("offer-combo", ScriptVerb.Immediate("offer-combo", 0, 0, _ => OfferCombo()));
        verbs.Register("assert-shop-asked", ScriptVerb.Immediate("assert-shop-asked PRICE CODE", 2, 2, a => AssertAsked(Minutes(a[0]), Minutes(a[1])),
            a => a.All(t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _)) ? null : "assert-shop-asked takes two whole numbers"));
        verbs.Register("watch-shop", ScriptVerb.Immediate("watch-shop", 0, 0, _ => Listen()));
        return verbs;
    }

    private static void Listen()
    {
        _lastAsk = null;
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener<int, int>(EventKey.OnCoinInadequate, (price, code) => _lastAsk = (price, code));
    }

    private static string? Check(IReadOnlyList<string> a)
    {
        if (a[0] is not ("hint" or "directed" or "multi")) return $"'{a[0]}' is not a hint kind (hint, directed, multi)";
        if (!float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || f <= 0) return $"'{a[1]}' is not a price factor";
        return int.TryParse(a[2], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m > 0 ? null : $"'{a[2]}' is not a number of minutes";
    }

    private static float Factor(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    private static int Minutes(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    public static void Discount(string kind, float factor, int minutes)
    {
        var skills = DataManager.Instance.skillInfo;
        switch (kind)
        {
            case "hint": skills.AddHintDiscountData(factor, minutes); break;
            case "directed": skills.AddDirectedHintDiscountData(factor, minutes); break;
            default: skills.AddMultiHintDiscountData(factor, minutes); break;
        }
    }

    public static void OfferCombo()
    {
        var play = PlayScriptVerbs.OpenPlay();
        var combo = play.skillController?.comboHint ?? throw new AutomationException("the play screen has no combo hint");
        combo.SetTip(true);
    }

    public static void AssertAsked(int price, int code)
    {
        if (!_listening) throw new AutomationException("assert-shop-asked needs watch-shop first");
        if (_lastAsk is not { } ask) throw new AutomationException("the shop was not asked for coins");
        if (ask != (price, code)) throw new AutomationException($"the shop was asked for {ask.price} coins with code {ask.code}, not {price} with {code}");
    }
}
