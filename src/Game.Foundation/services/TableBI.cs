using System.Globalization;

/// <summary>
/// The catalogue of business-intelligence events: one static method per event. Each fills an ordered dictionary of
/// text parameters (its own keys in their fixed order, an action record merged at its place) and hands it to
/// <see cref="AnalyticsTool.Analytics"/>. A failure while filling stops the filling, is logged as the event's name, a
/// colon and the failure, and the event still goes out with what was filled. No method throws to its caller.
/// It has the events of the player-state facade, the login, the flower ranking and the renovation tasks.
/// </summary>
public static class TableBI
{
    /// <summary>
    /// Adds every pair of <paramref name="source"/> to <paramref name="target"/>, key and value turned into text, in the
    /// source's order. A missing source or a key the target already holds raises an error (the event methods log it).
    /// </summary>
    public static void AddDicToDic<K, V>(Dictionary<string, string> target, IEnumerable<KeyValuePair<K, V>>? source)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (source == null) throw new ArgumentNullException(nameof(source), "there is no dictionary to merge");
        foreach (var pair in source) target.Add(Text(pair.Key), Text(pair.Value));
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>"Version_Updating": the version check found an update (application and asset versions before and after).</summary>
    public static void Version_Updating(string oldAppVersion, string newAppVersion, string oldAssetVersion, string newAssetVersion)
        => Send("Version_Updating", d =>
        {
            d.Add("OldAppVersion", oldAppVersion ?? "");
            d.Add("NewAppVersion", newAppVersion ?? "");
            d.Add("OldAssetVersion", oldAssetVersion ?? "");
            d.Add("NewAssetVersion", newAssetVersion ?? "");
        });

    /// <summary>"ErrorMsg": a logged exception (its one-line report text and an action text).</summary>
    public static void ErrorMsg(string msg, string action)
        => Send("ErrorMsg", d =>
        {
            d.Add("msg", msg ?? "");
            d.Add("action", action ?? "");
        });

    // ------------------------------------------------------------------ goods and collections

    /// <summary>"Resources": a change of a currency (action pairs, ResType, NewNum, ChangeNum).</summary>
    public static void Resources(Dictionary<string, string>? action, int ResType, long NewNum, long ChangeNum)
        => Send("Resources", d =>
        {
            AddDicToDic(d, action);
            d.Add("ResType", Text(ResType));
            d.Add("NewNum", Text(NewNum));
            d.Add("ChangeNum", Text(ChangeNum));
        });

    /// <summary>"Goods": a change of an item (action pairs, GoodsId, NewNum, ChangeNum).</summary>
    public static void Goods(Dictionary<string, string>? action, int GoodsId, long NewNum, long ChangeNum)
        => Send("Goods", d =>
        {
            AddDicToDic(d, action);
            d.Add("GoodsId", Text(GoodsId));
            d.Add("NewNum", Text(NewNum));
            d.Add("ChangeNum", Text(ChangeNum));
        });

    /// <summary>"Skin": a furniture style newly owned (action pairs, SkinId).</summary>
    public static void Skin(Dictionary<string, string>? action, int SkinId)
        => Send("Skin", d =>
        {
            AddDicToDic(d, action);
            d.Add("SkinId", Text(SkinId));
        });

    /// <summary>"Avatar": a costume piece newly owned (action pairs, avatarId).</summary>
    public static void Avatar(Dictionary<string, string>? action, int avatarId)
        => Send("Avatar", d =>
        {
            AddDicToDic(d, action);
            d.Add("avatarId", Text(avatarId));
        });

    /// <summary>"PaidScene": a paid story cutscene newly owned (action pairs, paidSceneId).</summary>
    public static void PaidScene(Dictionary<string, string>? action, int paidSceneId)
        => Send("PaidScene", d =>
        {
            AddDicToDic(d, action);
            d.Add("paidSceneId", Text(paidSceneId));
        });

    // ------------------------------------------------------------------ tasks, story and map

    /// <summary>"Furniture_Selected": a furniture style chosen, with the last suit that lists it (0 when none).</summary>
    public static void Furniture_Selected(int FurnitureId, int suitId)
        => Send("Furniture_Selected", d =>
        {
            d.Add("FurnitureId", Text(FurnitureId));
            d.Add("suitId", Text(suitId));
        });

    /// <summary>"Maintask_Accept": a task started, after its stars were taken (the task's type, the coins and stars held).</summary>
    public static void Maintask_Accept(int TaskId, int type, int CoinNum, int StarNum)
        => Send("Maintask_Accept", d =>
        {
            d.Add("TaskId", Text(TaskId));
            d.Add("type", Text(type));
            d.Add("CoinNum", Text(CoinNum));
            d.Add("StarNum", Text(StarNum));
        });

    /// <summary>"Maintask_Complete": a task ended (the task's type and the coins held).</summary>
    public static void Maintask_Complete(int TaskId, int type, int CoinNum)
        => Send("Maintask_Complete", d =>
        {
            d.Add("TaskId", Text(TaskId));
            d.Add("type", Text(type));
            d.Add("CoinNum", Text(CoinNum));
        });

    /// <summary>"Section_Complete": every task of the chapter is finished.</summary>
    public static void Section_Complete(int ChapterId) => Send("Section_Complete", d => d.Add("ChapterId", Text(ChapterId)));

    /// <summary>"Section_Award": one goods of a completed chapter's reward.</summary>
    public static void Section_Award(int ChapterId, int GoodsId, int Num) => Send("Section_Award", d =>
    {
        d.Add("ChapterId", Text(ChapterId));
        d.Add("GoodsId", Text(GoodsId));
        d.Add("Num", Text(Num));
    });

    /// <summary>"Branchtask_Speedup": a building task was sped up.</summary>
    public static void Branchtask_Speedup(int TaskId) => Send("Branchtask_Speedup", d => d.Add("TaskId", Text(TaskId)));

    /// <summary>"Skin_Suit_Buy": a skin-shop purchase: a style id and its flowers, or a suit row id and its premium price.</summary>
    public static void Skin_Suit_Buy(int SuitId, int FlowerNum) => Send("Skin_Suit_Buy", d =>
    {
        d.Add("SuitId", Text(SuitId));
        d.Add("FlowerNum", Text(FlowerNum));
    });

    /// <summary>"Open_Collection_Shop": 1 when the exchange-shop button opens the skin shop, 2 when the shop has hidden.</summary>
    public static void Open_Collection_Shop(int state) => Send("Open_Collection_Shop", d => d.Add("state", Text(state)));

    /// <summary>"Open_Exchangeshop": a skin-shop page became active (1 flowers, 2 suits).</summary>
    public static void Open_Exchangeshop(int Page) => Send("Open_Exchangeshop", d => d.Add("Page", Text(Page)));

    /// <summary>"petal_Exchange": a style bought with flowers: the style, the flowers spent, before and after.</summary>
    public static void petal_Exchange(int GoodsId, int Consume, int OldPetalNum, int NewPetalNum) => Send("petal_Exchange", d =>
    {
        d.Add("GoodsId", Text(GoodsId));
        d.Add("Consume", Text(Consume));
        d.Add("OldPetalNum", Text(OldPetalNum));
        d.Add("NewPetalNum", Text(NewPetalNum));
    });

    // ------------------------------------------------------------------ levels

    /// <summary>
    /// "LevelByActivity": a level entered (state 0), shown (1), left unfinished (2) or completed (3), with the activity
    /// id, the level, the seconds played and the reward pairs (goods id → count) when there are any.
    /// </summary>
    public static void LevelByActivity(int actId, int state, int level, int totalTime, Dictionary<string, string>? rewards)
        => Send("LevelByActivity", d =>
        {
            d.Add("actId", Text(actId));
            d.Add("state", Text(state));
            d.Add("levelId", Text(level));
            d.Add("totalTime", Text(totalTime));
            if (rewards != null) AddDicToDic(d, rewards);
        });

    /// <summary>
    /// "LevelRightWordByActivity": a right word counted by the level statistics: the activity key, the word, the level,
    /// the seconds since the previous statistics point, the word's rank, the right words in a row and the wrong answers.
    /// </summary>
    public static void LevelRightWordByActivity(int actId, string word, int levelId, int totalTime, int rank, int continuousCount, int errorCount)
        => Send("LevelRightWordByActivity", d =>
        {
            d.Add("actId", Text(actId));
            d.Add("word", Text(word));
            d.Add("levelId", Text(levelId));
            d.Add("totalTime", Text(totalTime));
            d.Add("rank", Text(rank));
            d.Add("continuousCount", Text(continuousCount));
            d.Add("errorCount", Text(errorCount));
        });

    /// <summary>"Try_Word_Num": a completed level with its wrong tries and the current activity id.</summary>
    public static void Try_Word_Num(int LevelId, int TryNum, int ActyId) => Send("Try_Word_Num", d =>
    {
        d.Add("LevelId", Text(LevelId));
        d.Add("TryNum", Text(TryNum));
        d.Add("ActyId", Text(ActyId));
    });

    /// <summary>"BonusWords": a new bonus word, with the player's bonus-word count after it.</summary>
    public static void BonusWords(int addNum, string word) => Send("BonusWords", d =>
    {
        d.Add("addNum", Text(addNum));
        d.Add("word", Text(word));
    });

    /// <summary>"ComboReward": the combo award of a level won, with the activity id and the level.</summary>
    public static void ComboReward(int actId, int level) => Send("ComboReward", d =>
    {
        d.Add("actId", Text(actId));
        d.Add("level", Text(level));
    });

    // ------------------------------------------------------------------ account and ranking

    /// <summary>"Login": a successful game-server login, the time (epoch seconds) and 1 when notifications are allowed and on.</summary>
    public static void Login(int Time, int NoticeStatus)
        => Send("Login", d =>
        {
            d.Add("Time", Text(Time));
            d.Add("NoticeStatus", Text(NoticeStatus));
        });

    /// <summary>"FaceBookAction": 1 when a social-network binding starts, 2 on logout.</summary>
    public static void FaceBookAction(int type) => Send("FaceBookAction", d => d.Add("type", Text(type)));

    /// <summary>"BindAccount": the settings after a social-network binding, the account type (1 the social network) and the bound id.</summary>
    public static void BindAccount(int accountType, string? accountId)
        => Send("BindAccount", d =>
        {
            d.Add("accountType", Text(accountType));
            d.Add("accountId", accountId ?? "");
        });

    /// <summary>"ActRankUpload": flowers sent to a running flower ranking, with the server time.</summary>
    public static void ActRankUpload(int score, int serverTime)
        => Send("ActRankUpload", d =>
        {
            d.Add("score", Text(score));
            d.Add("serverTime", Text(serverTime));
        });

    /// <summary>"Guild_succeed": a tutorial step done, its id and its tip's text id.</summary>
    public static void Guild_succeed(int StepId, string? GuideId)
        => Send("Guild_succeed", d =>
        {
            d.Add("StepId", Text(StepId));
            d.Add("GuideId", GuideId ?? "");
        });

    // ------------------------------------------------------------------ filling and sending

    private static void Send(string name, Action<Dictionary<string, string>> fill)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            fill(values);
        }
        catch (Exception e)
        {
            DebugUtil.LogError(name + ":" + e.Message);
        }
        try
        {
            AnalyticsTool.Analytics(name, values);
        }
        catch (Exception e)
        {
            BetaLog.Log.Exception(e);
        }
    }

    /// <summary>
    /// The text of a parameter value: numbers in decimal, flags "True" or "False", lists of integers as their JSON
    /// array without spaces, anything else its own text; an absent value is the empty text.
    /// </summary>
    public static string Text<T>(T value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IEnumerable<int> list => "[" + string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
