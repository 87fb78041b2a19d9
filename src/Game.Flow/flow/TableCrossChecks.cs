/*
 * Compares ids, texts and row order across the loaded tables and returns the disagreements as text
 * lines. Run goes through a list of named checks, gives each its own list to append to, turns an
 * exception into one more line and joins the results in list order. The checks share no state, so
 * they can also be called singly and in any order, but a direct call has no guard against
 * exceptions. They look rows up with Get, scan them with GetAll or follow Next from Head.
 * MissingText judges a single text id for Store, Texts and the story check alike. The tables must
 * be loaded before any of it runs.
 */
using System.Globalization;

namespace Framework.Tables;

/// <summary>
/// Checks that the loaded tables agree with each other: goods, store rows, names, conditions, tasks, styles, texts,
/// ids the readers count on and the order rules of the tutorial, gift chains and prize ids. Each check returns one
/// line per problem; the content is fit to ship when none is returned. The checks expect every table to load (the
/// validator runs them only then); a check that fails to run reports that as its problem.
/// </summary>
public static class TableCrossChecks
{
    /// <summary>The platform of the store rows the desktop build uses, and the offset of their ids from a base id.</summary>
    public const int StorePlatform = 2;
    /// <summary>
    /// Added to a base id to get the row id: base id 12 stands for row 10012. Store also uses it as
    /// the lower limit, so a platform row with id 10000 or less is reported.
    /// </summary>
    public const int StoreIdOffset = 10000;

    /// <summary>
    /// The triggers Guide accepts, compared by exact spelling and case. A tutorial row with a new
    /// trigger is reported as unknown until the trigger is listed here.
    /// </summary>
    private static readonly string[] OpTypes = { "EnterScene", "OpenUI", "HideUI", "CutsceneEnd", "Custom", "EndGuide" };
    /// <summary>
    /// The arg values Guide accepts on a step whose OPType is "Custom"; for other triggers this
    /// list is not consulted.
    /// </summary>
    private static readonly string[] CustomArgs = { "SpellWordSuccess", "ComboHints", "UICommonPlay" };

    /// <summary>Runs every check and returns the problems found, in check order.</summary>
    public static List<string> Run()
    {
        var errors = new List<string>();
        // The order here is the order of the report, and a check missing from this list does not
        // run. The name is used just for the message of a check that throws.
        var checks = new (string name, Action<List<string>> run)[]
        {
            ("goods", Goods), ("goods references", GoodsReferences), ("store", Store), ("random names", RandomNames),
            ("conditions", Conditions), ("tasks", Tasks), ("gift chains", GiftChains), ("precious prizes", PreciousPrizes),
            ("advertisements", Advertisements), ("guide", Guide), ("dialogs", Dialogs), ("screens", Screens),
            ("prompts", Prompts), ("suits and shops", SuitsAndShops), ("levels", Levels), ("daily", Daily),
            ("activities", Activities), ("texts", Texts),
        };
        foreach (var (name, run) in checks)
        {
            // Created outside the try so that what a check found before it threw is kept: two
            // problems followed by an exception give three lines.
            var found = new List<string>();
            try
            {
                run(found);
            }
            catch (Exception e)
            {
                // A check that throws must leave a line, because an empty result means the content
                // is fit to ship. The loop then goes on with the next check.
                found.Add("cross-check " + name + " could not run: " + e.Message);
            }
            errors.AddRange(found);
        }
        return errors;
    }

    /// <summary>
    /// Writes a number the same way under any system culture. That matters beyond the messages:
    /// RandomNames and Guide compare the result with text cells, and Texts builds ids from it.
    /// </summary>
    private static string S(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- goods

    /// <summary>Goods ids are unique in the goods table; the goods-id constants are distinct and each has a goods row.</summary>
    public static void Goods(List<string> e)
    {
        // Add returns false from the second row with an id onwards, so three rows sharing one id
        // give two lines.
        var seen = new HashSet<int>();
        for (var g = Table.Goods.Head(); g != null; g = g.Next)
            if (!seen.Add(g.Id)) e.Add("Table/Goods: goods id " + S(g.Id) + " is used by more than one row");
        // Maps each id to the first property seen with it. Later properties with the same id are
        // reported against that first one, so three sharing an id give two lines that name the
        // same partner.
        var ids = new Dictionary<int, string>();
        // Reflection picks up the public int properties, so a goods constant added as such a
        // property is checked with no change here. Properties of another type are passed over.
        foreach (var p in typeof(TableGoodsId).GetProperties().Where(p => p.PropertyType == typeof(int)))
        {
            var id = (int)p.GetValue(Table.GoodsId)!;
            if (ids.TryGetValue(id, out var other)) e.Add("Table/GoodsId: " + p.Name + " and " + other + " share the id " + S(id));
            else ids[id] = p.Name;
            if (Table.Goods.Get(id) == null) e.Add("Table/GoodsId: " + p.Name + " " + S(id) + " has no row in Table/Goods");
        }
    }

    /// <summary>Every goods triple names a goods row; a style, costume or gift box names an existing style, costume or gift.</summary>
    public static void GoodsReferences(List<string> e)
    {
        var gid = Table.GoodsId;
        // V1 is the goods id, and V3 is the row id of the style, costume or gift when V1 is one of
        // those goods. V2 is looked at just to recognise an empty triple.
        void Check(string where, Triangle<int, int, int> t)
        {
            // The two early returns keep one bad triple to one line: an empty triple is not also
            // reported as an unknown goods 0, and an unknown goods id is not followed into the
            // other tables.
            if (t.V1 == 0 && t.V2 == 0 && t.V3 == 0) { e.Add(where + ": an empty goods triple"); return; }
            if (Table.Goods.Get(t.V1) == null) { e.Add(where + ": goods " + S(t.V1) + " has no row in Table/Goods"); return; }
            // With V1 equal to the style goods id and V3 = 12003, Table/MapSkin must have a row
            // 12003. For goods other than these three kinds V3 is not checked.
            if (t.V1 == gid.Skin && Table.MapSkin.Get(t.V3) == null) e.Add(where + ": style " + S(t.V3) + " has no row in Table/MapSkin");
            if (t.V1 == gid.Avatar && Table.Avatar.Get(t.V3) == null) e.Add(where + ": costume " + S(t.V3) + " has no row in Table/Avatar");
            if (t.V1 == gid.Gift && Table.Gift.Get(t.V3) == null) e.Add(where + ": gift " + S(t.V3) + " has no row in Table/Gift");
        }
        // An empty list passes without a line. A null list throws, which ends this check at that
        // table; Run then reports that the check could not run.
        void All(string where, IEnumerable<Triangle<int, int, int>> list) { foreach (var t in list) Check(where, t); }

        foreach (var r in Table.Gift.GetAll()) All("Table/Gift " + S(r.Id), r.GiftGoods);
        foreach (var r in Table.Store.GetAll()) All("Table/Store " + S(r.Id), r.Content);
        foreach (var r in Table.ChapterAward.GetAll()) All("Table/ChapterAward " + S(r.Id), r.Award);
        foreach (var r in Table.UnlockFurnitureRewards.GetAll()) All("Table/UnlockFurnitureRewards " + r.Id, r.Awards);
        foreach (var r in Table.Mail.GetAll()) All("Table/Mail " + S(r.Id), r.Reward);
        foreach (var r in Table.AdsReward.GetAll()) All("Table/AdsReward " + S(r.Id), r.Reward);
        foreach (var r in Table.PreciousAdsAward.GetAll()) All("Table/PreciousAdsAward " + S(r.Id), r.Award);
        foreach (var r in Table.LevelDegree.GetAll()) All("Table/LevelDegree " + S(r.Id), r.Reward);
        foreach (var r in Table.ExtraWordAward.GetAll()) All("Table/ExtraWordAward " + S(r.Id), r.Award);
        // A sign-in row has two lists, and both are checked under the same label, so the message
        // alone does not tell which list holds the bad triple.
        foreach (var r in Table.SigninAward.GetAll())
        {
            All("Table/SigninAward " + S(r.Id), r.Award);
            All("Table/SigninAward " + S(r.Id), r.extraReward);
        }
        // Award is a single triple here, not a list, so a row left at 0, 0, 0 is reported as
        // empty. The notification reward below is treated the same way.
        foreach (var r in Table.DailyAward.GetAll()) Check("Table/DailyAward " + S(r.Id), r.Award);
        foreach (var r in Table.BindFb.GetAll()) All("Table/BindFb " + S(r.Id), r.BindAward);
        foreach (var r in Table.FbFans.GetAll()) All("Table/FbFans " + S(r.Id), r.FollowAward);
        foreach (var r in Table.LocalNotification.GetAll()) Check("Table/LocalNotification " + S(r.Id), r.notificationReward);
        foreach (var r in Table.MagicContest.GetAll()) All("Table/MagicContest " + S(r.Id), r.Reward);
        foreach (var r in Table.PaidCutSceneConfig.GetAll()) All("Table/PaidCutSceneConfig " + S(r.Id), r.Skins);
    }

    /// <summary>
    /// Store rows of the platform in use have ids above the offset and distinct product ids, and every store base id
    /// that an offer, piggy bank or paid cutscene names has its row at base id + 10000 with that platform.
    /// </summary>
    public static void Store(List<string> e)
    {
        // Rows of other platforms are left out at this point, so their ids and product ids are
        // free of the two rules that follow.
        var rows = Table.Store.GetAll().Where(s => s.Platform == StorePlatform).ToList();
        foreach (var s in rows)
            if (s.Id <= StoreIdOffset) e.Add("Table/Store: row " + S(s.Id) + " of platform 2 is not a base id + 10000");
        // Grouping gives one line per shared product id, however many rows share it.
        foreach (var dup in rows.GroupBy(s => s.ProductId).Where(g => g.Count() > 1))
            e.Add("Table/Store: product id " + dup.Key + " is used by more than one row of platform 2");

        // Takes a base id, not a row id: 12 is looked up as row 10012. A row that exists but
        // belongs to another platform gives the same line as a missing one.
        void Base(string where, int baseId)
        {
            var row = Table.Store.Get(baseId + StoreIdOffset);
            if (row == null || row.Platform != StorePlatform)
                e.Add(where + ": store base id " + S(baseId) + " has no row " + S(baseId + StoreIdOffset) + " with Platform 2 in Table/Store");
        }
        foreach (var r in Table.PiggyBank.GetAll())
        {
            Base("Table/PiggyBank " + S(r.Id), r.StoreId);
            // RowFault yields null for a row it accepts, and the pattern matches just a non-null
            // result, which is then prefixed with the row.
            if (PiggyBankRules.RowFault(r) is { } fault) e.Add("Table/PiggyBank " + S(r.Id) + ": " + fault);
            // A null Des counts as no texts, and empty entries are skipped. The rest are tested
            // here because TextIds does not read the piggy bank rows.
            foreach (var des in r.Des ?? Array.Empty<string>())
                if (des.Length > 0 && MissingText("Table/PiggyBank " + S(r.Id) + " Des", des) is { } missing) e.Add(missing);
        }
        // StoreId is a list in this table, so each base id in it needs its platform row; the next
        // two tables hold a single base id.
        foreach (var r in Table.LevelLimitGift.GetAll()) foreach (var id in r.StoreId) Base("Table/LevelLimitGift " + S(r.Id), id);
        foreach (var r in Table.FestivalLimitGift.GetAll()) Base("Table/FestivalLimitGift " + S(r.Id), r.StoreId);
        foreach (var r in Table.PaidCutSceneConfig.GetAll()) Base("Table/PaidCutSceneConfig " + S(r.Id), r.StoreId);
    }

    /// <summary>The random-name ids are 1 to N, in file order.</summary>
    public static void RandomNames(List<string> e)
    {
        // The expected number moves on with the row, not with the id found. Ids 1, 2, 4 give one
        // line, for row 3. The ids are text and are compared as text, so "01" in the first row is
        // reported too.
        var i = 1;
        for (var r = Table.Language_RandomName.Head(); r != null; r = r.Next, i++)
            if (r.Id != S(i)) e.Add("Table/Language_RandomName: row " + S(i) + " has the id " + r.Id + ", expected " + S(i));
    }

    // ---------------------------------------------------------------- conditions and tasks

    /// <summary>Every condition column names a condition row; a suit's piece conditions are level conditions.</summary>
    public static void Conditions(List<string> e)
    {
        // There is no value for "none" here: a condition id of 0 needs a row like any other,
        // unlike the task ids in Tasks.
        void Check(string where, int id)
        {
            if (Table.Condition.Get(id) == null) e.Add(where + ": condition " + S(id) + " has no row in Table/Condition");
        }
        foreach (var r in Table.ActivityConfig.GetAll()) Check("Table/ActivityConfig " + S(r.Id), r.Condition);
        foreach (var r in Table.FestivalLimitGift.GetAll()) Check("Table/FestivalLimitGift " + S(r.Id), r.ConditionId);
        foreach (var r in Table.PaidCutSceneConfig.GetAll()) Check("Table/PaidCutSceneConfig " + S(r.Id), r.ConditionID);
        // Param is read as a style id just for skin conditions; for other condition types it is
        // not checked here.
        foreach (var r in Table.Condition.GetAll())
            if (r.ConditionType == ConditionManager.TypeSkin && Table.MapSkin.Get(r.Param) == null)
                e.Add("Table/Condition " + S(r.Id) + ": skin condition names style " + S(r.Param) + ", which has no row in Table/MapSkin");
        foreach (var s in Table.FurnitureSuits.GetAll())
        {
            Check("Table/FurnitureSuits " + S(s.Id) + " Active", s.Active);
            // The row is fetched first because its type matters as well. When it is missing, Check
            // is called to write the usual missing-row line, and the type test is skipped since
            // there is nothing to read it from.
            foreach (var c in s.Complete)
            {
                var row = Table.Condition.Get(c);
                if (row == null) Check("Table/FurnitureSuits " + S(s.Id) + " Complete", c);
                else if (row.ConditionType is not (1 or 7))
                    e.Add("Table/FurnitureSuits " + S(s.Id) + ": condition " + S(c) + " is not a level condition (type 1 or 7)");
            }
        }
    }

    /// <summary>
    /// The task ids that tasks name as their prerequisites (0 for none, the single -1 for an activity task), map
    /// objects, map points and other tables name exist (0 on a map point, the tutorial, dialogs and prompts stands for
    /// none), and every task with dependency cutscenes exists.
    /// </summary>
    public static void Tasks(List<string> e)
    {
        // zeroIsNone says whether the column may use 0 for "no task". Where it is false, 0 is
        // looked up like any other id, so callers must choose it per column.
        void Check(string where, int id, bool zeroIsNone)
        {
            if (id == 0 && zeroIsNone) return;
            if (Table.Task.Get(id) == null) e.Add(where + ": task " + S(id) + " has no row in Table/Task");
        }
        foreach (var t in Table.Task.GetAll())
        {
            // A null prerequisite list is treated as an empty one, which leaves nothing to check.
            var active = t.Active ?? Array.Empty<int>();
            // The pattern matches a list of exactly one element, -1. In a list such as -1, 5 the
            // -1 is not special and is looked up as a task id.
            if (active is [-1]) continue;
            foreach (var id in active)
                if (id != 0) Check("Table/Task " + S(t.Id) + " (its prerequisites)", id, true);
        }
        // The id is text in this table. NumberStyles.None accepts bare digits, so "12" is looked
        // up as task 12 while "-12" or " 12" is reported without a lookup.
        foreach (var d in Table.TaskDependency.GetAll())
            if (!int.TryParse(d.Id, NumberStyles.None, CultureInfo.InvariantCulture, out var taskId) || Table.Task.Get(taskId) == null)
                e.Add("Table/TaskDependency " + d.Id + ": names no task of Table/Task");
        // An object that belongs to no task needs an empty TaskIds list, because a 0 in it is
        // looked up as a task.
        foreach (var o in Table.MapObj.GetAll()) foreach (var t in o.TaskIds) Check("Table/MapObj " + o.Id, t, false);
        foreach (var p in Table.MapPoint.GetAll())
        {
            foreach (var t in p.ActiveTaskIds) Check("Table/MapPoint " + p.Id, t, true);
            foreach (var t in p.UnActiveTaskIds) Check("Table/MapPoint " + p.Id, t, true);
        }
        foreach (var g in Table.Guide.GetAll()) Check("Table/Guide " + S(g.Id), g.finishTask, true);
        for (var d = Table.Dialog.Head(); d != null; d = d.Next) Check("Table/Dialog " + S(d.Id), d.ActiveTask, true);
        for (var d = Table.Dialog_2.Head(); d != null; d = d.Next) Check("Table/Dialog_2 " + S(d.Id), d.ActiveTask, true);
        foreach (var r in Table.PaidCutSceneConfig.GetAll())
        {
            // The preview and the pay tasks are required references, so 0 is no way to leave them
            // out. The announcement image below is optional: an empty path passes, and a filled
            // one must satisfy IsAssetName.
            Check("Table/PaidCutSceneConfig " + S(r.Id) + " (its preview)", r.PreCutScene, false);
            foreach (var t in r.Tasks) Check("Table/PaidCutSceneConfig " + S(r.Id) + " (its pay tasks)", t, false);
            if (!string.IsNullOrEmpty(r.AnnouncementImagePath) && !PaidCutSceneNames.IsAssetName(r.AnnouncementImagePath))
                e.Add("Table/PaidCutSceneConfig " + S(r.Id) + ": the announcement image '" + r.AnnouncementImagePath + "' is not an asset name");
        }
        foreach (var r in Table.BindFb.GetAll()) Check("Table/BindFb " + S(r.Id), r.TaskLimit, true);
        foreach (var r in Table.Rate.GetAll()) Check("Table/Rate " + S(r.Id), r.TaskLimit, true);
        foreach (var r in Table.ActivityConfig.GetAll())
        {
            Check("Table/ActivityConfig " + S(r.Id), r.PreTaskId, true);
            Check("Table/ActivityConfig " + S(r.Id), r.LastTaskId, true);
        }
    }

    /// <summary>No chain of time-limited gifts leads back to a gift already in it.</summary>
    public static void GiftChains(List<string> e)
    {
        // Starts a fresh walk from each gift, so a loop is reported once for each gift that leads
        // into it. With 1 naming 2, 2 naming 1 and 3 naming 1, there are three lines.
        foreach (var start in Table.LevelLimitGift.GetAll())
        {
            // Holds the gifts met on this walk, the start included, so a gift that names itself is
            // caught at the first step. Each step either adds a new id or leaves the loop, so the
            // walk ends.
            var seen = new HashSet<int> { start.Id };
            // The loop has no step expression; row moves on at the end of the body. A RefPrevGroup
            // of 0 marks the end of the chain.
            for (var row = start; row.RefPrevGroup != 0;)
            {
                var next = Table.LevelLimitGift.Get(row.RefPrevGroup);
                // An id without a row ends the chain here and gives no line, since this check
                // looks for loops alone.
                if (next == null) break;
                if (!seen.Add(next.Id))
                {
                    e.Add("Table/LevelLimitGift " + S(start.Id) + ": the RefPrevGroup chain leads back to " + S(next.Id));
                    break;
                }
                row = next;
            }
        }
    }

    /// <summary>The prize ids of the precious video run 1, 2, 3 ... in file order.</summary>
    public static void PreciousPrizes(List<string> e)
    {
        // Counts places in the file, so one wrong id does not disturb the rows after it: ids 1, 5,
        // 3 give a line for row 2 alone. A Probability of 0 is accepted.
        var i = 1;
        for (var r = Table.PreciousAdsAward.Head(); r != null; r = r.Next, i++)
        {
            if (r.Id != i) e.Add("Table/PreciousAdsAward: row " + S(i) + " has the id " + S(r.Id) + ", expected " + S(i));
            if (r.Probability < 0) e.Add("Table/PreciousAdsAward " + S(r.Id) + ": negative Probability");
        }
    }

    // ---------------------------------------------------------------- advertisements

    /// <summary>Range cells hold a value, layers exist, the one-row tables have their row 1, the skill weights name hints.</summary>
    public static void Advertisements(List<string> e)
    {
        // Collected once as a set because the layers of two tables are tested against it.
        var layers = Table.PayLayer.GetAll().Select(l => l.Id).ToHashSet();
        foreach (var r in Table.AdLogic.GetAll())
        {
            if (r.Layers.Length == 0) e.Add("Table/AdLogic " + S(r.Id) + ": no payer layer");
            foreach (var l in r.Layers)
                if (!layers.Contains(l)) e.Add("Table/AdLogic " + S(r.Id) + ": payer layer " + S(l) + " has no row in Table/PayLayer");
        }
        // Unlike the AdLogic rows above, these may hold TableRules.NoPayLayer in place of a layer,
        // and an empty list is not reported.
        foreach (var r in Table.PreciousAdsCondition.GetAll())
            foreach (var l in r.payLayer)
                if (l != TableRules.NoPayLayer && !layers.Contains(l))
                    e.Add("Table/PreciousAdsCondition " + S(r.Id) + ": payer layer " + S(l) + " has no row in Table/PayLayer");

        // Row 1 is fetched by id. There must be at least one prize per daily video: 4 prizes for 5
        // videos is reported, while 6 prizes for 5 is accepted.
        var ads = Table.AdsReward.Get(1);
        if (ads == null) e.Add("Table/AdsReward: no row 1");
        else if (ads.Reward.Count < ads.Times) e.Add("Table/AdsReward 1: " + S(ads.Reward.Count) + " prizes for " + S(ads.Times) + " videos a day");
        if (Table.TaskAdsCondition.Get(1) == null) e.Add("Table/TaskAdsCondition: no row 1");

        var g = Table.GoodsId;
        // The goods ids that count as hints, taken from the goods constants so that a changed id
        // is followed. Levels builds the same set, and a new kind of hint has to be added in both
        // places.
        var hints = new[] { g.MultiHint, g.RandomHint, g.AppointedHint, g.ComboHint };
        foreach (var r in Table.LevelAdSkill.GetAll())
        {
            // The cells are paired with their column names so that one loop can test all four and
            // still say which range is empty.
            foreach (var (name, cell) in new[] { ("TotalError", r.TotalError), ("ContinueError", r.ContinueError), ("LimitLevel", r.LimitLevel), ("Coin", r.Coin) })
                if (cell.Length == 0) e.Add("Table/LevelAdSkill " + S(r.Id) + ": empty range " + name);
            // An empty list sums to 0, so it is reported in the same way as a list of zero
            // weights.
            if (r.Skills.Sum() <= 0) e.Add("Table/LevelAdSkill " + S(r.Id) + ": no skill has a weight");
            // The position in Skills decides the goods, through LevelAdSkillGoods. Just positions
            // with a weight above 0 must lead to a hint, so a position that stands for other goods
            // is accepted while its weight is 0.
            for (var i = 0; i < r.Skills.Length; i++)
                if (r.Skills[i] > 0 && Array.IndexOf(hints, TableRules.LevelAdSkillGoods(i)) < 0)
                    e.Add("Table/LevelAdSkill " + S(r.Id) + ": weight for " + S(TableRules.LevelAdSkillGoods(i)) + ", which is no hint");
        }
        foreach (var r in Table.TaskAds.GetAll())
        {
            if (r.TaskRange.Length == 0) e.Add("Table/TaskAds " + S(r.Id) + ": empty TaskRange");
            if (r.CosumeRange.Length == 0) e.Add("Table/TaskAds " + S(r.Id) + ": empty CosumeRange");
        }
    }

    // ---------------------------------------------------------------- tutorial, dialogs, screens

    /// <summary>Tutorial steps: known triggers and kinds, groups standing together in step order, "EndGuide" steps after their predecessor, tip positions.</summary>
    public static void Guide(List<string> e)
    {
        // The rows are copied into a list because the rules compare a step with the one directly
        // before it in the file.
        var rows = new List<TableGuide>();
        for (var r = Table.Guide.Head(); r != null; r = r.Next) rows.Add(r);
        // Groups whose run of rows has ended. A group found in here when a new first step comes up
        // has been split by another group.
        var closed = new HashSet<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var where = "Table/Guide " + S(r.Id);
            var prev = i > 0 ? rows[i - 1] : null;
            if (Array.IndexOf(OpTypes, r.OPType) < 0) e.Add(where + ": unknown trigger " + r.OPType);
            if (r.OPType == "Custom" && Array.IndexOf(CustomArgs, r.arg) < 0) e.Add(where + ": unknown custom trigger " + r.arg);
            // A pre of 0 marks the first step of a group. In the order A, A, B, A, the start of B
            // closes A, so a second start of A is reported. Two starts in a row within one group
            // are caught by the comparison with the previous row.
            if (r.pre == 0)
            {
                if (prev != null && prev.Group != r.Group) closed.Add(prev.Group);
                if (closed.Contains(r.Group) || (prev != null && prev.Group == r.Group))
                    e.Add(where + ": group " + S(r.Group) + " starts again; its steps must stand together");
            }
            else if (prev == null || prev.Group != r.Group || prev.Id != r.pre)
                e.Add(where + ": pre " + S(r.pre) + " is not the step before it in group " + S(r.Group));
            // arg is text, so a step with pre 1003 needs exactly "1003". A first step has no
            // predecessor and therefore cannot be an EndGuide step.
            if (r.OPType == "EndGuide" && (r.pre == 0 || r.arg != S(r.pre)))
                e.Add(where + ": an EndGuide step must name its predecessor " + S(r.pre) + " in arg");
            // The position matters just when there is a tip to place, so TipPos is ignored while
            // Tip is empty. OffsetPos is optional by itself: it is checked as soon as it is
            // filled.
            if (!string.IsNullOrEmpty(r.Tip) && !TableRules.IsTwoNumbers(r.TipPos))
                e.Add(where + ": TipPos must hold two numbers");
            if (!string.IsNullOrEmpty(r.OffsetPos) && !TableRules.IsTwoNumbers(r.OffsetPos))
                e.Add(where + ": OffsetPos must hold two numbers");
            // The "or" belongs to the pattern, so the empty-args test applies to both kinds. The
            // next condition skips empty args so that a skin step does not get a second line for
            // them.
            if (r.GuideType is "cut" or "skin" && string.IsNullOrEmpty(r.args))
                e.Add(where + ": a " + r.GuideType + " step names nothing in args");
            if (r.GuideType == "skin" && !string.IsNullOrEmpty(r.args))
            {
                // args holds a style group, so it is compared with SkinId and not with the row id
                // that other checks pass to MapSkin.Get.
                if (!int.TryParse(r.args, NumberStyles.Integer, CultureInfo.InvariantCulture, out var skin))
                    e.Add(where + ": the skin step's args \"" + r.args + "\" is not a number");
                else if (!Table.MapSkin.GetAll().Any(s => s.SkinId == skin))
                    e.Add(where + ": args " + r.args + " is no style group");
            }
            // 0 means "no bound", so the two must be set or left out together. With minLevel 5 and
            // maxLevel 0 this line reports; the next one excludes a maxLevel of 0 to avoid a
            // second report. With 5 and 3 just the next one does.
            if ((r.minLevel == 0) != (r.maxLevel == 0)) e.Add(where + ": only one level bound is set, so neither applies");
            if (r.minLevel > r.maxLevel && r.maxLevel != 0) e.Add(where + ": minLevel is above maxLevel");
        }
        if (!rows.Any(r => r.Group == 10002)) e.Add("Table/Guide: no group 10002 (the first-run tutorial)");
    }

    /// <summary>Dialog groups sit in the table their number routes them to; speakers are roles.</summary>
    public static void Dialogs(List<string> e)
    {
        // Dialog lines refer to a role by RoldId, not by the row's Id, so the set is built from
        // that column.
        var roles = Table.Role.GetAll().Select(r => r.RoldId).ToHashSet();
        // second tells which table the line came from and so which group numbers are allowed:
        // 20000 to 29999 in Dialog_2, below 20000 in Dialog. Group 19999 belongs in Dialog and
        // 20000 in Dialog_2, while 30000 is reported in either.
        void Line(string table, IDialogLine d, bool second)
        {
            var where = table + " " + S(d.Id);
            if (second ? d.GroupId < 20000 || d.GroupId >= 30000 : d.GroupId >= 20000)
                e.Add(where + ": group " + S(d.GroupId) + " is never read from this table");
            if (!roles.Contains(d.RoleId)) e.Add(where + ": role " + d.RoleId + " has no row in Table/Role");
            // Tests just that a text id is present. Whether that id has a text in the shipped
            // languages is left to Texts, which skips empty ids.
            if (string.IsNullOrEmpty(d.Content)) e.Add(where + ": no text");
        }
        for (var d = Table.Dialog.Head(); d != null; d = d.Next) Line("Table/Dialog", d, false);
        for (var d = Table.Dialog_2.Head(); d != null; d = d.Next) Line("Table/Dialog_2", d, true);
    }

    /// <summary>Help topics in topic order, portraits of every role, the announcement row.</summary>
    public static void Screens(List<string> e)
    {
        var help = Table.GameHelp.GetAll();
        // Topics count from 1 and the list from 0, so the entry at index 0 must be topic 1. A
        // topic left out shifts those behind it, and each of them is reported.
        for (var i = 0; i < help.Count; i++)
        {
            if (help[i].Type != i + 1) e.Add("Table/GameHelp " + S(help[i].Id) + ": topic " + S(help[i].Type) + " stands at place " + S(i + 1));
            if (help[i].IconList.Length == 0) e.Add("Table/GameHelp " + S(help[i].Id) + ": no pages");
        }
        // A role without a portrait has no exemption: a HeadID of 0 must have a row as well.
        foreach (var r in Table.Role.GetAll())
            if (Table.Head.Get(r.HeadID) == null) e.Add("Table/Role " + r.Id + ": portrait " + S(r.HeadID) + " has no row in Table/Head");
        foreach (var h in Table.Head.GetAll())
            if (string.IsNullOrEmpty(h.HeadIcon)) e.Add("Table/Head " + S(h.Id) + ": no HeadIcon");
    }

    /// <summary>The single-row prompt tables have their row and usable values.</summary>
    public static void Prompts(List<string> e)
    {
        // Head gives the first row or null for an empty table. The else branches keep the value
        // tests off a missing row, and rows after the first are not looked at here.
        var bind = Table.BindFb.Head();
        if (bind == null) e.Add("Table/BindFb: no row");
        else if (bind.BindAward.Count == 0) e.Add("Table/BindFb: BindAward is empty, the prompt shows its first count");
        var fans = Table.FbFans.Head();
        // TryCreate returns false for an empty or relative address, so those get the same line as
        // an address with a scheme other than https.
        if (fans == null) e.Add("Table/FbFans: no row");
        else if (!Uri.TryCreate(fans.FbFansUrl, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps)
            e.Add("Table/FbFans: FbFansUrl is no https address");
        var note = Table.LocalNotification.Head();
        if (note == null) e.Add("Table/LocalNotification: no row");
        else if (note.TriggerLevel <= 0) e.Add("Table/LocalNotification: TriggerLevel must be above 0");
        if (Table.Rate.Head() == null) e.Add("Table/Rate: no row");
    }

    // ---------------------------------------------------------------- decoration

    /// <summary>
    /// Suit pieces and shop items are styles; suit lists agree in length; shop items have an object to build; the
    /// flower page sells no style that a furniture suit grants for levels.
    /// </summary>
    public static void SuitsAndShops(List<string> e)
    {
        // Fetched once, as Style searches the whole list for each style it is given.
        var objects = Table.MapObj.GetAll();
        // The group is the style id divided by 1000 without remainder: style 12003 belongs to
        // group 12, which needs an object in Table/MapObj. A style without a row is reported for
        // that alone.
        void Style(string where, int id)
        {
            if (Table.MapSkin.Get(id) == null) e.Add(where + ": style " + S(id) + " has no row in Table/MapSkin");
            else if (TableRules.FirstObjOfGroup(objects, id / 1000) == null) e.Add(where + ": style group " + S(id / 1000) + " has no object in Table/MapObj");
        }
        foreach (var s in Table.FurnitureSuits.GetAll())
        {
            if (s.Furniture.Length != s.Complete.Length) e.Add("Table/FurnitureSuits " + S(s.Id) + ": Furniture and Complete differ in length");
            foreach (var f in s.Furniture) Style("Table/FurnitureSuits " + S(s.Id), f);
        }
        foreach (var s in Table.SkinShop.GetAll())
        {
            Style("Table/SkinShop " + S(s.Id), s.GoodId);
            // Gives one line for each suit that contains the item, so a style found in two suits
            // is reported twice. The styles of Table/SuitSkinShop are not held to this rule.
            foreach (var suit in Table.FurnitureSuits.GetAll().Where(f => f.Furniture.Contains(s.GoodId)))
                e.Add("Table/SkinShop " + S(s.Id) + ": style " + S(s.GoodId) + " is also granted by Table/FurnitureSuits " + S(suit.Id));
            if (s.Price < 0) e.Add("Table/SkinShop " + S(s.Id) + ": negative Price");
        }
        foreach (var s in Table.SuitSkinShop.GetAll())
        {
            foreach (var f in s.GoodId) Style("Table/SuitSkinShop " + S(s.Id), f);
            // The length must be exactly four, since the cell packs three coordinates and a size
            // into one array.
            if (s.CameraPos.Length != 4) e.Add("Table/SuitSkinShop " + S(s.Id) + ": CameraPos must hold x, y, z and a size");
        }
    }

    // ---------------------------------------------------------------- levels

    /// <summary>
    /// Hard and expert levels lie within the main sheet of every level configuration and have their art set; art
    /// sets name the hint buttons by hint goods ids; bonus-word stages add words.
    /// </summary>
    public static void Levels(List<string> e)
    {
        // Becomes the smallest main-sheet maximum of the configurations read. With maxima 500 and
        // 450 it is 450, so a LevelDegree row 470 is reported although one configuration has that
        // level. A configuration that gives null leaves the limit unchanged.
        var maxMain = int.MaxValue;
        foreach (var path in new[] { "Table/LevelData/Level_En", "Table/LevelData/Level_DE" })
        {
            var text = LevelDataSource.PackText(path);
            var cfg = text == null ? null : LevelConfig.FromJson(text, path);
            if (cfg != null) maxMain = Math.Min(maxMain, cfg.GetMaxLevel("Word"));
        }
        foreach (var d in Table.LevelDegree.GetAll())
        {
            if (d.Id < 1 || d.Id > maxMain) e.Add("Table/LevelDegree " + S(d.Id) + ": no main level " + S(d.Id) + " in every level configuration");
            // Difficulty is also the id of the art set in Table/LevelResource, so a valid value
            // still needs its row there.
            if (d.Difficulty is not (1 or 2)) e.Add("Table/LevelDegree " + S(d.Id) + ": Difficulty must be 1 or 2");
            else if (Table.LevelResource.Get(d.Difficulty) == null) e.Add("Table/LevelDegree " + S(d.Id) + ": no art set " + S(d.Difficulty) + " in Table/LevelResource");
        }
        var g = Table.GoodsId;
        var hints = new[] { g.MultiHint, g.RandomHint, g.AppointedHint, g.ComboHint };
        foreach (var set in Table.LevelResource.GetAll())
            foreach (var role in set.LevelResurces.Keys.Where(k => k.StartsWith("Skill_", StringComparison.Ordinal)))
            {
                // Skips the six characters of "Skill_" and takes the digits that follow, so
                // "Skill_12_a" gives 12. A key with no digit there gives an empty string, which
                // fails to parse and is reported. Keys without the prefix are not examined.
                var digits = new string(role.Skip(6).TakeWhile(char.IsAsciiDigit).ToArray());
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || Array.IndexOf(hints, id) < 0)
                    e.Add("Table/LevelResource " + S(set.Id) + ": " + role + " names no hint goods id");
            }
        foreach (var w in Table.ExtraWordAward.GetAll())
            if (w.BonusNumber <= 0) e.Add("Table/ExtraWordAward " + S(w.Id) + ": BonusNumber must be above 0");
    }

    // ---------------------------------------------------------------- daily features

    /// <summary>Sign-in days run 1 to N in file order; crown milestones rise, their steps add up and their skins are on the map.</summary>
    public static void Daily(List<string> e)
    {
        // The day is the place in the file, counted from 1, and the row id must equal it. Texts
        // relies on the same id to build the name of the sign-in text.
        var day = 1;
        for (var r = Table.SigninAward.Head(); r != null; r = r.Next, day++)
        {
            if (r.Id != day) e.Add("Table/SigninAward: row " + S(day) + " has the id " + S(r.Id) + ", expected " + S(day));
            if (r.Award.Count == 0) e.Add("Table/SigninAward " + S(r.Id) + ": no award");
            if (r.OpenAd && r.extraReward.Count == 0) e.Add("Table/SigninAward " + S(r.Id) + ": a video sign-in without extra reward");
        }
        // The Number of the previous milestone, 0 before the first. Milestones 10, 25 and 45 need
        // a DeltaNumber of 10, 15 and 20, and a first Number of 0 is reported because it does not
        // rise.
        var before = 0;
        foreach (var a in Table.DailyAward.GetAll())
        {
            if (a.Number <= before) e.Add("Table/DailyAward " + S(a.Id) + ": Number does not rise");
            if (a.DeltaNumber != a.Number - before) e.Add("Table/DailyAward " + S(a.Id) + ": DeltaNumber " + S(a.DeltaNumber) + " is not " + S(a.Number - before));
            // V3 is read as a style just when the award is one. Its group, V3 / 1000, must have an
            // object on the map; whether the style itself has a row is checked by GoodsReferences.
            if (a.Award.V1 != Table.GoodsId.Skin) e.Add("Table/DailyAward " + S(a.Id) + ": the award is no style");
            else if (TableRules.FirstObjOfGroup(Table.MapObj.GetAll(), a.Award.V3 / 1000) == null)
                e.Add("Table/DailyAward " + S(a.Id) + ": style " + S(a.Award.V3) + " has no object on the map");
            // Set even after a problem, so the next row is measured against this one and not
            // against the last correct one.
            before = a.Number;
        }
    }

    // ---------------------------------------------------------------- activities

    /// <summary>The festival row of the local activity settings exists; magic-contest stages belong to a contest and name what they count.</summary>
    public static void Activities(List<string> e)
    {
        if (Table.ActivityConfig.Get(2) == null) e.Add("Table/ActivityConfig: no row 2 (the festival activity)");
        // Stages refer to a contest by MagicID, not by the trigger row's id, and several trigger
        // rows may share one contest.
        var contests = Table.MagicTrigger.GetAll().Select(t => t.MagicID).ToHashSet();
        foreach (var t in Table.MagicTrigger.GetAll())
            if (t.RemainTime <= 0) e.Add("Table/MagicTrigger " + S(t.Id) + ": RemainTime must be above 0");
        foreach (var s in Table.MagicContest.GetAll())
        {
            var where = "Table/MagicContest " + S(s.Id);
            if (!contests.Contains(s.MagicId)) e.Add(where + ": contest " + S(s.MagicId) + " has no row in Table/MagicTrigger");
            if (s.CompleteType is < 1 or > 10) e.Add(where + ": CompleteType " + S(s.CompleteType) + " is no goal");
            // CompleteType decides what the number columns mean: types 4 and 10 keep a chapter or
            // task id in CompleteNumber1, and type 8 a goods id in CompleteNumber2. For other
            // types the numbers are not looked up, so a new type that names a row needs its own
            // line here.
            if (s.CompleteType == 4 && Table.ChapterAward.Get(s.CompleteNumber1) == null) e.Add(where + ": chapter " + S(s.CompleteNumber1) + " has no row in Table/ChapterAward");
            if (s.CompleteType == 10 && Table.Task.Get(s.CompleteNumber1) == null) e.Add(where + ": task " + S(s.CompleteNumber1) + " has no row in Table/Task");
            if (s.CompleteType == 8 && Table.Goods.Get(s.CompleteNumber2) == null) e.Add(where + ": goods " + S(s.CompleteNumber2) + " has no row in Table/Goods");
            if (s.ActionType is not (1 or 2)) e.Add(where + ": ActionType must be 1 or 2");
        }
    }

    // ---------------------------------------------------------------- texts

    /// <summary>
    /// Every text id that the tables of the tutorial, dialogs, screens, suits, shops and sign-in name has a text in
    /// English, German and Chinese: German and Chinese as the text service resolves them, English in its own cell
    /// (the service would show the German text in its place).
    /// </summary>
    public static void Texts(List<string> e)
    {
        // An id that several rows name is tested and reported for each of them, so every place
        // that uses it shows up.
        foreach (var (where, id) in TextIds())
            if (MissingText(where, id) is { } problem) e.Add(problem);
    }

    /// <summary>The problem of a text id that some shipped language has no text for ("WHERE: text ID has no DE text"), or none.</summary>
    public static string? MissingText(string where, string id)
    {
        // Collects the languages without a text so that one id gives one line, such as "WHERE:
        // text ID has no EN, CHN text".
        var missing = new List<string>();
        if (string.IsNullOrWhiteSpace(EnglishCell(id))) missing.Add("EN");
        foreach (var lang in new[] { LanguageTool.LangType.DE, LanguageTool.LangType.CHN })
        {
            var text = LanguageTool.getTXT(id, lang);
            // A result equal to the id counts as no text, just like a blank one. It follows that a
            // text worded exactly like its own id is reported as missing.
            if (string.IsNullOrWhiteSpace(text) || text == id) missing.Add(lang.ToString());
        }
        return missing.Count > 0 ? where + ": text " + id + " has no " + string.Join(", ", missing) + " text" : null;
    }

    /// <summary>The English cell of a text id in whichever text table holds it.</summary>
    private static string? EnglishCell(string id) =>
        Table.Language.Get(id)?.EN ?? Table.Language_1.Get(id)?.EN ?? Table.Language_2.Get(id)?.EN ?? Table.Language_bubble.Get(id)?.EN;

    /// <summary>The text ids in use, each with the table row that names it.</summary>
    public static IEnumerable<(string where, string id)> TextIds()
    {
        // These ids come from code and not from a table row, so they carry the label "code". As
        // this is an iterator, the tables are read while the caller goes through the result.
        foreach (var id in CodeTextIds.All) yield return ("code", id);
        foreach (var g in Table.Guide.GetAll()) if (!string.IsNullOrEmpty(g.Tip)) yield return ("Table/Guide " + S(g.Id), g.Tip);
        // Lines without a text id are skipped here because Dialogs reports them; an empty id would
        // otherwise be looked up as a text.
        for (var d = Table.Dialog.Head(); d != null; d = d.Next) if (!string.IsNullOrEmpty(d.Content)) yield return ("Table/Dialog " + S(d.Id), d.Content);
        for (var d = Table.Dialog_2.Head(); d != null; d = d.Next) if (!string.IsNullOrEmpty(d.Content)) yield return ("Table/Dialog_2 " + S(d.Id), d.Content);
        foreach (var a in Table.Announcement.GetAll())
        {
            if (!string.IsNullOrEmpty(a.title)) yield return ("Table/Announcement " + S(a.Id), a.title);
            if (!string.IsNullOrEmpty(a.content)) yield return ("Table/Announcement " + S(a.Id), a.content);
        }
        foreach (var h in Table.GameHelp.GetAll()) if (!string.IsNullOrEmpty(h.Title)) yield return ("Table/GameHelp " + S(h.Id), h.Title);
        foreach (var s in Table.FurnitureSuits.GetAll()) if (!string.IsNullOrEmpty(s.SuitName)) yield return ("Table/FurnitureSuits " + S(s.Id), s.SuitName);
        foreach (var s in Table.SkinShop.GetAll()) if (!string.IsNullOrEmpty(s.UnlocKey)) yield return ("Table/SkinShop " + S(s.Id), s.UnlocKey);
        // The three columns share one label, and the message tells them apart by the text id
        // alone.
        foreach (var s in Table.SuitSkinShop.GetAll())
            foreach (var id in new[] { s.SuitName, s.UnlockDesc, s.ProcessDesc })
                if (!string.IsNullOrEmpty(id)) yield return ("Table/SuitSkinShop " + S(s.Id), id);
        // The table holds no text id for a sign-in day, so it is built from the row id: row 3
        // needs the text "ChapterName_3". Adding a day therefore means adding its text too.
        foreach (var s in Table.SigninAward.GetAll()) yield return ("Table/SigninAward " + S(s.Id), "ChapterName_" + S(s.Id));
    }
}
