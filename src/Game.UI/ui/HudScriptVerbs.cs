using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

/// <summary>
/// The script steps of the player state and the HUD:
/// <code>
/// grant ID N              grants N of the goods ID (negative: spends); a currency the top bar shows flies into it
/// grant ID:N[:ITEM] ...   grants several goods as a reward and opens the reward panel with them (ITEM: the style or avatar)
/// grant-box ID:N[:ITEM] ...  the same through the gift box, which flies in from below the middle of the screen
/// assert-goods ID N       the save holds N of the goods ID
/// assert-text PATH TEXT   the text at PATH reads TEXT (quote a path or a text with blanks)
/// show PANEL              opens the panel of that name as a feature would (its template below the panel folder)
/// hide PANEL              closes the panel of that name
/// queue PANEL             adds the panel to the end of the pop-up queue
/// queue-announcement PANEL RANK TITLE TEXT  adds an announcement panel (title, text, no address, no activity) with that rank
/// room-bar ROOM NODE      the room furniture-unlock bar follows ROOM with its nodes up to index NODE paid (-1: none)
/// </code>
/// </summary>
public static class HudScriptVerbs
{
    /// <summary>Adds the steps to a table of script steps.</summary>
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("grant", ScriptVerb.Immediate("grant ID N | grant ID:N[:ITEM] ...", 1, MaxRewardGoods, a =>
        {
            if (IsPlainGrant(a)) Grant(Id(a[0]), Count(a[1]));
            else GrantReward(a, false);
        }, a => a.Any(t => t.Contains(':')) ? CheckReward(a) : a.Count == 2 ? CheckGoods(a) : "grant takes: grant ID N"));
        verbs.Register("grant-box", ScriptVerb.Immediate("grant-box ID:N[:ITEM] ...", 1, MaxRewardGoods, a => GrantReward(a, true), CheckReward));
        verbs.Register("assert-goods", ScriptVerb.Immediate("assert-goods ID N", 2, 2, a => AssertGoods(Id(a[0]), Count(a[1])), CheckGoods));
        verbs.Register("assert-text", ScriptVerb.Immediate("assert-text PATH TEXT", 2, 2, a => AssertText(a[0], a[1])));
        verbs.Register("show", ScriptVerb.Immediate("show PANEL", 1, 1, a => ShowPanel(a[0])));
        verbs.Register("hide", ScriptVerb.Immediate("hide PANEL", 1, 1, a => HidePanel(a[0])));
        verbs.Register("queue", ScriptVerb.Immediate("queue PANEL", 1, 1, a => PopStackManager.Instance.Push(a[0])));
        verbs.Register("queue-announcement", ScriptVerb.Immediate("queue-announcement PANEL RANK TITLE TEXT", 4, 4,
            a => PopStackManager.Instance.EnActivityQueue(a[0], int.Parse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), a[2], a[3], "", null),
            a => int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a rank"));
        verbs.Register("room-bar", ScriptVerb.Immediate("room-bar ROOM NODE", 2, 2, a =>
            {
                var saved = DataManager.Instance.userInfo.curRoomRewardNode;
                saved.Key = a[0];
                saved.Value = int.Parse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            },
            a => int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{a[1]}' is not a node index"));
        return verbs;
    }

    /// <summary>The most goods one reward grant takes.</summary>
    public const int MaxRewardGoods = 40;

    private static bool IsPlainGrant(IReadOnlyList<string> a) => a.Count == 2 && !a[0].Contains(':') && !a[1].Contains(':');

    private static string? CheckReward(IReadOnlyList<string> a)
    {
        RewardGrant.Parse(a, out var error);
        return error;
    }

    /// <summary>Grants the goods as one reward and opens the reward panel (or the gift box) showing them.</summary>
    public static void GrantReward(IReadOnlyList<string> tokens, bool box)
    {
        var goods = RewardGrant.Parse(tokens, out var error) ?? throw new AutomationException(error ?? "no goods");
        var user = User();
        Vector3? from = null;
        if (box)
        {
            var cam = UIManager.Instance?.UICamera;
            var p = cam != null ? cam.ViewportToWorldPoint(new Vector3(0.5f, 0.12f, 100)) : Vector3.Zero;
            from = new Vector3(p.X, p.Y, 0);
        }
        var panel = RewardGrant.GrantAndShow(user, goods, LanguageTool.Get("AWARD"), Const.FormatAction(DataAction.Null, "script"), from);
        if (panel == null) throw new AutomationException("the reward panel could not open");
    }

    private static string? CheckGoods(IReadOnlyList<string> a)
    {
        if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)) return $"'{a[0]}' is not a goods id";
        if (!int.TryParse(a[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return $"'{a[1]}' is not a whole number";
        return null;
    }

    private static int Id(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);
    private static int Count(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static UserInfo User()
    {
        if (!StorageManager.Instance.TryGetStorage<StorageUserInfo>(out _)) throw new AutomationException("the save is not ready yet");
        return DataManager.Instance.userInfo;
    }

    /// <summary>
    /// Grants the goods as a reward would: into the save at once; a currency whose item the top bar shows flies there
    /// from the middle of the screen and its number climbs as the pieces land.
    /// </summary>
    public static void Grant(int goodsId, int count)
    {
        var user = User();
        var bar = UICommonLogic.Instance?.m_UITopBar;
        var type = CommonUtil.GetTopbarType(goodsId);
        var flies = count > 0 && bar != null && bar.gameObject.activeInHierarchy && (bar.CurrentShowType & type) != 0 && type != TopBarType.None;
        if (flies) user.ChangeGoodsCountWithFly(goodsId, count, 0);
        user.ChangeGoodsCount(goodsId, count, 0, Const.FormatAction(DataAction.Null, "script"));
        if (!flies) return;
        var from = UIManager.Instance?.GetLayerParent(UILayer.COMMON)?.position ?? Vector3.Zero;
        bar!.Fly(new TopBarFlyData(from, goodsId, count));
    }

    public static void AssertGoods(int goodsId, int count)
    {
        var held = User().GetGoodsCount(goodsId);
        if (held != count) throw new AutomationException($"the save holds {held} of goods {goodsId}, not {count}");
    }

    public static void AssertText(string path, string text)
    {
        var go = Automation.Find(path) ?? throw new AutomationException($"no node at {path}");
        var label = go.GetComponent<Text>() ?? throw new AutomationException($"{path} has no text");
        if (label.text != text) throw new AutomationException($"{path} reads '{label.text}', not '{text}'");
    }

    /// <summary>Opens the panel by name; fails when the UI is not up or the name has no panel.</summary>
    public static void HidePanel(string name)
    {
        var ui = UIManager.Instance ?? throw new AutomationException("the UI is not up yet");
        if (!ui.IsUIVisible(name)) throw new AutomationException($"the panel {name} is not showing");
        ui.HideUI(name, false);
    }

    public static void ShowPanel(string name)
    {
        var ui = UIManager.Instance ?? throw new AutomationException("the UI is not up yet");
        if (ui.ShowUI(name) == null) throw new AutomationException($"no panel named {name}");
    }
}
