/*
 * Checks that the shipped tables agree with each other, with the level configurations and with the
 * server's JSON sheet fixtures. Tests on the shipped data call Boot and then read rows through
 * Table. The negative cases go through ValidateWith, which copies the table folder to a temp
 * directory, lets a callback change one file, packs the copy and returns the errors TableValidator
 * finds. The fixture tests hand each file to GMTable.Init under the name SheetOf gives and require
 * an empty error log before they look at rows. Table, Res, GMTable and FilePathTools hold static
 * state, so their setup has to come before the first read.
 */
using System.Text.Json.Nodes;
using Framework.Asset;
using Framework.Tables;
using static LanguageTool;
using static LanguageToolTables;

namespace Game.Tests;

/// <summary>The shipped tables agree with each other, the content check finds each kind of disagreement, and the server's sheet fixtures fit the game.</summary>
public class TableCrossCheckTests : CoreTest
{
    /// <summary>
    /// ValidateWith copies from here and makes its edits in a temp folder, so the shipped files
    /// themselves stay unchanged.
    /// </summary>
    private static string ShippedTables => Path.Combine(Res.ContentRoot, "Table");

    private static string FixtureFolder => Path.Combine(LevelValidatorTests.RepoRoot(), "src", "Server", "Fixtures", "ActivityConfig");

    /// <summary>
    /// Tables load their text through Res, which throws InvalidOperationException until it is
    /// initialised, so both calls must be done before the first row is read.
    /// </summary>
    private static void Boot()
    {
        Res.Init();
        Table.Init();
    }

    [Fact]
    public void The_shipped_tables_agree_with_each_other()
    {
        Boot();
        Table.LoadAll();
        Assert.Empty(TableCrossChecks.Run());
        // the tutorial steps and the group the code knows by number
        foreach (var id in new[] { 1003, 1005, 1007, 1012 }) Assert.NotNull(Table.Guide.Get(id));
        Assert.Contains(Table.Guide.GetAll(), g => g.Group == 10002);
        // every single-row table and every table a reader takes row 1 or row 2 of has it
        Assert.NotNull(Table.AdsReward.Get(1));
        Assert.NotNull(Table.TaskAdsCondition.Get(1));
        Assert.NotNull(Table.ActivityConfig.Get(2));
        Assert.True(Table.BindFb.Count() > 0 && Table.FbFans.Count() > 0 && Table.LocalNotification.Count() > 0 && Table.Rate.Count() > 0);
        // Row 1 is taken by position. Should Head return null, the test stops with a
        // NullReferenceException, not with an assertion message.
        Assert.True(Table.Announcement.Head()!.isAlert == 1);
        // Sequences are compared element by element, so the rows must be stored in the order 1, 2,
        // 3; a swapped, missing or extra row fails.
        Assert.Equal(new[] { 1, 2, 3 }, Table.GameHelp.GetAll().Select(h => h.Type));
        Assert.Equal(7, Table.SigninAward.Count());
    }

    [Fact]
    public void The_level_tables_agree_with_the_level_sheets_and_the_hint_goods()
    {
        Boot();
        // The same LevelDegree rows are held against both configurations, so a level that only one
        // of them has makes the test fail.
        foreach (var path in new[] { LevelConfig.DefaultPath, LevelConfig.GermanPath })
        {
            var cfg = LevelConfig.FromJson(LevelDataSource.PackText(path)!, path)!;
            var main = cfg.GetLevel("Word")!;
            foreach (var d in Table.LevelDegree.GetAll())
            {
                // The row id is itself the main level number. It must lie between 1 and the
                // configuration's highest level, both ends included.
                Assert.InRange(d.Id, 1, cfg.GetMaxLevel("Word"));
                Assert.True(d.Id <= main.Max, path + " has level " + d.Id);
                // Difficulty doubles as a row id of LevelResource: a level with difficulty 2 needs
                // LevelResource row 2.
                Assert.NotNull(Table.LevelResource.Get(d.Difficulty));
            }
        }
        // The loop above would pass on an empty table; these two lines demand at least one level
        // of difficulty 1 and one of difficulty 2.
        Assert.Contains(Table.LevelDegree.GetAll(), d => d.Difficulty == 1);
        Assert.Contains(Table.LevelDegree.GetAll(), d => d.Difficulty == 2);
        var g = Table.GoodsId;
        // Skills is a list of weights in which the position decides the hint: LevelAdSkillGoods
        // turns index i into a goods id. Entries of weight 0 are dropped before ids are collected.
        // The weights 0,0,0,5, for example, leave only index 3, which the content check below
        // reports as goods 104.
        var skills = Table.LevelAdSkill.GetAll().SelectMany(r => r.Skills.Select((w, i) => (w, id: TableRules.LevelAdSkillGoods(i)))).Where(s => s.w > 0).Select(s => s.id).Distinct().OrderBy(i => i);
        // the ad skills are the three hints a level's buttons offer for a video; the combo hint is none of them
        Assert.Equal(new[] { g.MultiHint, g.RandomHint, g.AppointedHint }, skills);
        // "Skill_" is six characters long, so Substring(6, 3) takes the three digits after it: a
        // key starting with Skill_104 gives 104. Several keys may name the same goods, hence
        // Distinct. A key with fewer than three characters after the prefix would throw.
        var roles = Table.LevelResource.Get(1)!.LevelResurces.Keys.Where(k => k.StartsWith("Skill_")).Select(k => int.Parse(k.Substring(6, 3))).Distinct().OrderBy(i => i);
        Assert.Equal(new[] { g.MultiHint, g.RandomHint, g.AppointedHint, g.ComboHint }, roles);
        // bonus-word stages fall due at rising counts
        var thresholds = TableRules.ExtraWordThresholds(Table.ExtraWordAward.GetAll());
        // Comparing with a sorted copy rejects a drop but lets equal neighbours pass: 5, 10, 10 is
        // accepted, 10, 5 is not.
        Assert.Equal(thresholds.OrderBy(t => t), thresholds);
    }

    // ------------------------------------------------------------------ the content check on broken copies

    /// <summary>Runs the content check over a copy of the shipped tables with one file changed.</summary>
    private static List<string> ValidateWith(string table, Action<JsonArray> change)
    {
        // A new GUID per call gives every case an empty folder of its own. File.Copy below is
        // called without overwrite and would throw on a file left over from another run.
        var root = Path.Combine(Path.GetTempPath(), "wordhome-tables2-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in Directory.GetFiles(ShippedTables, "*", SearchOption.AllDirectories))
            {
                // The path relative to the source is kept, so a table in a subfolder ends up in
                // the same subfolder of the copy. Its directory is created first because File.Copy
                // does not create one.
                var target = Path.Combine(root, "Table", Path.GetRelativePath(ShippedTables, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
            var file = Path.Combine(root, "Table", table + ".json");
            // AsArray throws if the root is an object, so only tables stored as an array of rows
            // can be used here.
            var rows = JsonNode.Parse(File.ReadAllText(file))!.AsArray();
            change(rows);
            // The changed rows must be on disk before the pack is built below, since the pack is
            // made from this folder.
            File.WriteAllText(file, rows.ToJsonString());
            // The roots are moved to the copy first, because the pack's target path on the next
            // line is read from FilePathTools.
            FilePathTools.SetRoots(root + "/.data", root + "/.StreamingAssets", root);
            TestPacks.FromFolder(root, FilePathTools.streamingAssetsPath_Platform);
            // The messages are put into a list of their own while the folder still exists; the
            // finally block deletes it on the way out.
            return TableValidator.Run().Errors.ToList();
        }
        finally
        {
            // Runs as well when the change or the check throws, so a failing case does not leave
            // its copy behind. The recursive flag is needed because the folder has contents.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Parses a new node on each call. A JsonNode can have only one parent, so a shared row could
    /// not be added to a second array. Text that is not a JSON object throws.
    /// </summary>
    private static JsonObject Row(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Each case gives the file to break, the change and the exact message expected. Changes
    /// address rows by position, so reordering a shipped table can break a case: rows[5] of
    /// Condition has to be condition 6. The error may name another table than the changed one:
    /// removing a row from Head is reported for Table/Role 4, and blanking a text in Language for
    /// Table/Guide 1001. Store cases rest on the rule that a platform 2 row has the base id plus
    /// 10000, so StoreId 777 needs row 10777.
    /// </summary>
    public static TheoryData<string, Action<JsonArray>, string> BrokenTables() => new()
    {
        { "Goods", rows => rows.Add(Row("{\"Id\":3,\"Name\":\"Flowers again\"}")), "Table/Goods: goods id 3 is used by more than one row" },
        { "Store", rows => rows.Add(Row("{\"Id\":105,\"Platform\":2,\"ProductId\":\"p105\"}")), "Table/Store: row 105 of platform 2 is not a base id + 10000" },
        { "PiggyBank", rows => rows.Add(Row("{\"Id\":91,\"StoreId\":777}")), "Table/PiggyBank 91: store base id 777 has no row 10777 with Platform 2 in Table/Store" },
        { "PiggyBank", rows => rows[0]!["RewardCoinList"] = "", "Table/PiggyBank 1: its RewardCoinList is empty" },
        { "PiggyBank", rows => rows[1]!["RewardCoinList"] = "2000,1000,3000", "Table/PiggyBank 2: its RewardCoinList is not ascending (2000,1000,3000)" },
        { "PiggyBank", rows => rows[0]!["Des"] = "Piggy_Des_1,Piggy_Des_9", "Table/PiggyBank 1 Des: text Piggy_Des_9 has no EN, DE, CHN text" },
        { "PaidCutSceneConfig", rows => rows.Add(Row("{\"Id\":91,\"StoreId\":109,\"ConditionID\":101}")), "Table/PaidCutSceneConfig 91: store base id 109 has no row 10109 with Platform 2 in Table/Store" },
        { "PaidCutSceneConfig", rows => rows[0]!["Tasks"] = "5001,5999", "Table/PaidCutSceneConfig 1 (its pay tasks): task 5999 has no row in Table/Task" },
        { "PaidCutSceneConfig", rows => rows[0]!["PreCutScene"] = 4999, "Table/PaidCutSceneConfig 1 (its preview): task 4999 has no row in Table/Task" },
        { "PaidCutSceneConfig", rows => rows[0]!["AnnouncementImagePath"] = "/etc/passwd", "Table/PaidCutSceneConfig 1: the announcement image '/etc/passwd' is not an asset name" },
        { "Language_RandomName", rows => rows.RemoveAt(2), "Table/Language_RandomName: row 3 has the id 4, expected 3" },
        { "FurnitureSuits", rows => rows[0]!["Active"] = 999, "Table/FurnitureSuits 1 Active: condition 999 has no row in Table/Condition" },
        { "FurnitureSuits", rows => rows[0]!["Complete"] = "102,103,108", "Table/FurnitureSuits 1: condition 108 is not a level condition (type 1 or 7)" },
        { "FurnitureSuits", rows => rows[1]!["Furniture"] = "201002,202002,299002", "Table/FurnitureSuits 2: style 299002 has no row in Table/MapSkin" },
        { "Condition", rows => rows[5]!["Param"] = 101, "Table/Condition 6: skin condition names style 101, which has no row in Table/MapSkin" },
        { "ActivityConfig", rows => rows[1]!["Condition"] = 0, "Table/ActivityConfig 2: condition 0 has no row in Table/Condition" },
        { "MapObj", rows => rows[1]!["TaskIds"] = "1002,4242", "Table/MapObj Garden_Fence: task 4242 has no row in Table/Task" },
        { "MapPoint", rows => rows[0]!["UnActiveTaskIds"] = "4243", "Table/MapPoint P_Emma_Gate: task 4243 has no row in Table/Task" },
        { "LevelLimitGift", rows =>
            {
                // The chain runs 91, 92, 93 and back to 92, so the loop does not contain its
                // starting row. A walk that only compared with 91 would never end; the visited ids
                // have to be remembered. The message names the start, 91, and the first repeated
                // id, 92.
                rows.Add(Row("{\"Id\":91,\"RefPrevGroup\":92,\"StoreId\":\"101\"}"));
                rows.Add(Row("{\"Id\":92,\"RefPrevGroup\":93,\"StoreId\":\"101\"}"));
                rows.Add(Row("{\"Id\":93,\"RefPrevGroup\":92,\"StoreId\":\"101\"}"));
            }, "Table/LevelLimitGift 91: the RefPrevGroup chain leads back to 92" },
        { "PreciousAdsAward", rows => { var first = rows[0]!.DeepClone(); rows.RemoveAt(0); rows.Add(first); }, "Table/PreciousAdsAward: row 1 has the id 2, expected 1" },
        { "Guide", rows => rows[3]!["arg"] = "1001", "Table/Guide 1005: an EndGuide step must name its predecessor 1004 in arg" },
        { "Guide", rows => { var step = rows[2]!.DeepClone(); rows.RemoveAt(2); rows.Add(step); }, "Table/Guide 1004: pre 1003 is not the step before it in group 10001" },
        { "Guide", rows => rows[0]!["Tip"] = "Guide_404", "Table/Guide 1001: text Guide_404 has no EN, DE, CHN text" },
        { "Language", rows => rows.First(r => (string)r!["Id"]! == "Guide_1")!["EN"] = "", "Table/Guide 1001: text Guide_1 has no EN text" },
        { "SigninAward", rows => rows.RemoveAt(0), "Table/SigninAward: row 1 has the id 2, expected 1" },
        { "LevelDegree", rows => rows.Add(Row("{\"Id\":101,\"Difficulty\":1}")), "Table/LevelDegree 101: no main level 101 in every level configuration" },
        { "LevelAdSkill", rows => rows[0]!["Skills"] = "0,0,0,5", "Table/LevelAdSkill 1: weight for 104, which is no hint" },
        { "Head", rows => rows.RemoveAt(3), "Table/Role 4: portrait 4 has no row in Table/Head" },
        { "SkinShop", rows => rows[0]!["GoodId"] = 999001, "Table/SkinShop 1: style 999001 has no row in Table/MapSkin" },
        { "SkinShop", rows => rows[0]!["GoodId"] = 102002, "Table/SkinShop 1: style 102002 is also granted by Table/FurnitureSuits 1" },
        { "FurnitureSuits", rows => rows[1]!["Furniture"] = "201002,202003,203002", "Table/SkinShop 2: style 202003 is also granted by Table/FurnitureSuits 2" },
        { "SuitSkinShop", rows => rows[0]!["GoodId"] = "301003,999003", "Table/SuitSkinShop 1: style 999003 has no row in Table/MapSkin" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_content_check_names_each_disagreement_between_tables(string table, Action<JsonArray> change, string error)
    {
        var errors = ValidateWith(table, change);
        // Looks for the whole message as one element of the list. Further errors caused by the
        // same change are tolerated, but rewording a validator message breaks its case.
        Assert.Contains(error, errors);
    }

    /// <summary>
    /// The control for the cases above: Guide is parsed and written back without a change, and no
    /// error may appear. It shows that copying, rewriting and packing add no errors of their own.
    /// </summary>
    [Fact]
    public void A_copy_of_the_shipped_tables_passes_the_content_check()
    {
        Assert.Empty(ValidateWith("Guide", _ => { }));
    }

    // ------------------------------------------------------------------ the server's sheet fixtures

    private static Dictionary<string, string> Fixtures() => Directory.GetFiles(FixtureFolder, "*.json")
        .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);

    /// <summary>The sheet name a fixture file is handed over under: the master list, or the part of a branch key before "_".</summary>
    private static string SheetOf(string key) => key == "ActivityConfig" ? key : key.Split('_')[0];

    [Fact]
    public void The_activity_settings_fixture_names_every_column_and_each_activity_kind_has_its_sheet()
    {
        // Files are keyed by name without extension, which is the same form as the sheet values in
        // the master rows, so the two can be compared directly.
        var files = Fixtures();
        var master = JsonNode.Parse(files["ActivityConfig"])!.AsArray();
        // The expected columns are the public properties of GMTableActivityConfig, found by
        // reflection, except Next. Adding a property therefore requires a new column in every
        // fixture row and a new count below.
        var columns = typeof(GMTableActivityConfig).GetProperties().Select(p => p.Name).Where(n => n != "Next").ToHashSet();
        Assert.Equal(24, columns.Count);
        // Both sides are sorted, so the order of members in the file is free, while a missing or
        // an extra column fails.
        foreach (var row in master)
            Assert.Equal(columns.OrderBy(c => c), row!.AsObject().Select(m => m.Key).OrderBy(c => c));
        var types = master.Select(r => (int)r!["ActivityType"]!).ToHashSet();
        // The first argument is the required subset: every listed kind must occur, and further
        // kinds are allowed.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5, 7, 9, 11 }, types);
        foreach (var row in master)
            Assert.True(files.ContainsKey((string)row!["sheet"]!), "no sheet " + row["sheet"]);
        // every branch file is the sheet of one master row, or a sheet of its own without an activity id
        var sheets = master.Select(r => (string)r!["sheet"]!).ToHashSet();
        // LimitLevelConfig passes without a master row because it has no underscore, whereas a key
        // such as Rank_5 must be the sheet value of some row.
        foreach (var key in files.Keys.Where(k => k != "ActivityConfig"))
            Assert.True(sheets.Contains(key) || !key.Contains('_'), key);
        Assert.Contains("LimitLevelConfig", files.Keys);
        foreach (var kind in new[] { "Accumulation", "Ball", "DailyChallenge", "Rank", "Theme", "Trade", "TraffickingSell" })
            Assert.Contains(files.Keys, k => SheetOf(k) == kind);
    }

    [Fact]
    public void The_garden_fair_fixture_loads_and_names_shipped_tasks_styles_goods_and_texts()
    {
        Boot();
        var folder = Path.Combine(LevelValidatorTests.RepoRoot(), "src", "Server", "Fixtures", "AccumulationFixture");
        // The part of the file name before the first underscore selects the sheet, and the name
        // ActivityConfig is passed on whole.
        foreach (var f in Directory.GetFiles(folder, "*.json")) GMTable.Init(SheetOf(Path.GetFileNameWithoutExtension(f)), File.ReadAllText(f));
        // Loading is judged by the log, so this comes before any row is read.
        Assert.Empty(Lines(Engine.Runtime.LogType.Error));
        // Fails on no row as well as on two, and returns the only one for the checks below.
        var a = Assert.Single(GMTable.ActivityConfig.GetAll()!);
        Assert.Equal(3, a.ActivityType);
        Assert.NotNull(Table.Condition.Get(a.Condition));
        Assert.NotNull(Table.Goods.Get(a.CurrencyID));
        // The null-conditional access makes a missing task and a task without EndBuild fail the
        // same assertion.
        foreach (var task in new[] { a.PreTaskId, a.LastTaskId }) Assert.False(string.IsNullOrEmpty(Table.Task.Get(task)?.EndBuild), "task " + task);
        foreach (var s in a.PreGoodSkin) Assert.NotNull(Table.MapSkin.Get(s.V3));
        // A lookup that hands back the id itself counts as a missing text, so both texts need an
        // entry in all three languages.
        foreach (var id in new[] { a.AnnouncementText, a.HelpDesc })
            foreach (var lang in new[] { LangType.EN, LangType.DE, LangType.CHN }) Assert.NotEqual(id, getTXT(id!, lang));
        var nodes = GMTable.Accumulation.GetAll()!;
        Assert.Equal(5, nodes.Count);
        // Nodes must already be stored by rising RewardCondition; equal values would pass.
        Assert.Equal(nodes.Select(n => n.RewardCondition).Order(), nodes.Select(n => n.RewardCondition));
        Assert.Equal(2, nodes.Count(n => n.IsFurnitureUpgrade));
        foreach (var n in nodes)
        {
            Assert.NotNull(Table.Goods.Get(n.Reward.V1));
            // Only furniture upgrades must also name a style, in V3 of the reward, and a task with
            // an EndBuild.
            if (!n.IsFurnitureUpgrade) continue;
            Assert.NotNull(Table.MapSkin.Get(n.Reward.V3));
            Assert.False(string.IsNullOrEmpty(Table.Task.Get(n.task)?.EndBuild), "task " + n.task);
        }
    }

    [Fact]
    public void The_sales_cart_fixture_loads_and_names_shipped_goods_styles_and_texts()
    {
        Boot();
        var folder = Path.Combine(LevelValidatorTests.RepoRoot(), "src", "Server", "Fixtures", "SalesCartFixture");
        foreach (var f in Directory.GetFiles(folder, "*.json")) GMTable.Init(SheetOf(Path.GetFileNameWithoutExtension(f)), File.ReadAllText(f));
        Assert.Empty(Lines(Engine.Runtime.LogType.Error));
        var offers = GMTable.TraffickingSell.GetAll()!;
        Assert.InRange(offers.Count, 8, 12);
        Assert.Single(offers, o => o.IsRecommend);
        foreach (var o in offers)
        {
            // V1 is the goods id and V2 the amount. Prices are positive here, while the daily
            // challenge costs checked further down are negative.
            Assert.True(Table.Goods.Get(o.Price.V1) != null && o.Price.V2 > 0, o.Id + " price");
            foreach (var g in o.Content)
            {
                Assert.True(Table.Goods.Get(g.V1) != null, o.Id + " goods " + g.V1);
                // V3 is looked up as a style only if the goods id is the skin id.
                if (g.V1 == Table.GoodsId.Skin) Assert.True(Table.MapSkin.Get(g.V3) != null, o.Id + " style " + g.V3);
            }
            // An offer without a name shows the name of its first content's style, so that content
            // must carry a valid style id in V3.
            var name = string.IsNullOrEmpty(o.Name) ? Table.MapSkin.Get(o.Content[0].V3)!.Name! : o.Name!;
            foreach (var lang in new[] { LangType.EN, LangType.DE, LangType.CHN }) Assert.NotEqual(name, getTXT(name, lang));
        }
        // the festival's configuration row and the row its levels are read under
        foreach (var id in new[] { HalloweenActivityLogic.ID, 0 })
            Assert.Contains(GMTable.ActivityConfig.Get(id)!.LevelSheet, LevelConfig.FromJson(LevelDataSource.PackText(LevelConfig.DefaultPath)!)!.LevelName);
    }

    [Fact]
    public void The_server_sheet_fixtures_load_and_agree_with_the_shipped_tables()
    {
        Boot();
        // Keys that differ only after the underscore are handed over under the same sheet name.
        foreach (var (key, text) in Fixtures()) GMTable.Init(SheetOf(key), text);
        Assert.Empty(Lines(Engine.Runtime.LogType.Error));
        // The loops below dereference these lists, so a sheet that did not load is caught here
        // first. An empty list still passes.
        foreach (var t in new object?[] { GMTable.ActivityConfig.GetAll(), GMTable.Accumulation.GetAll(), GMTable.Ball.GetAll(), GMTable.DailyChallenge.GetAll(),
                     GMTable.LimitLevelConfig.GetAll(), GMTable.Rank.GetAll(), GMTable.Theme.GetAll(), GMTable.Trade.GetAll(), GMTable.TraffickingSell.GetAll() })
            Assert.NotNull(t);

        // Requires an id that is set and has a text of its own in each of the three languages.
        void Text(string? id)
        {
            Assert.False(string.IsNullOrEmpty(id));
            foreach (var lang in new[] { LangType.EN, LangType.DE, LangType.CHN }) Assert.NotEqual(id, getTXT(id!, lang));
        }
        // Checks one goods entry: V1 must be a known goods id, and V3 a known style if V1 is the
        // skin id. V2 is left to the callers, whose amounts follow different rules.
        void Goods(Triangle<int, int, int> g)
        {
            Assert.True(Table.Goods.Get(g.V1) != null, "goods " + g.V1);
            if (g.V1 == Table.GoodsId.Skin) Assert.True(Table.MapSkin.Get(g.V3) != null, "style " + g.V3);
        }
        var en = LevelConfig.FromJson(LevelDataSource.PackText(LevelConfig.DefaultPath)!)!;
        var de = LevelConfig.FromJson(LevelDataSource.PackText(LevelConfig.GermanPath)!)!;
        foreach (var a in GMTable.ActivityConfig.GetAll()!)
        {
            Assert.True(Table.Condition.Get(a.Condition) != null, a.Id + " condition");
            Assert.NotNull(TableRules.ActivitySheetName(a.sheet));
            // A currency id of 0 is accepted as no currency, as a task id of 0 is accepted as no
            // task in the checks below.
            Assert.True(a.CurrencyID == 0 || Table.Goods.Get(a.CurrencyID) != null, a.Id + " currency");
            // A sheet name is optional, but once given it must exist in the default and the German
            // configuration alike.
            if (!string.IsNullOrEmpty(a.LevelSheet)) { Assert.Contains(a.LevelSheet, en.LevelName); Assert.Contains(a.LevelSheet, de.LevelName); }
            foreach (var task in new[] { a.PreTaskId, a.LastTaskId }) Assert.True(task == 0 || Table.Task.Get(task) != null);
            foreach (var s in a.PreGoodSkin) Goods(s);
            // Camera settings are either absent or complete with four numbers.
            Assert.True(a.CamPosSize.Length is 0 or 4, a.Id + " camera");
            if (a.PopAnnouncementType != 0) Text(a.AnnouncementText);
            if (a.ActivityType is 3 or 7) Text(a.HelpDesc);
            // UIName is a single name for type 1, but exactly two names separated by a comma for
            // type 9.
            if (a.ActivityType == 1) Assert.DoesNotContain(",", a.UIName);
            if (a.ActivityType == 9)
            {
                Assert.Equal(2, a.UIName!.Split(',').Length);
                // A cap of int.MaxValue would mean no limit was read from ExtraParams, so a
                // smaller number is required.
                Assert.True(TableRules.BallProgressCap(a.ExtraParams) < int.MaxValue);
                Assert.NotEmpty(TableRules.BallTextures(a.ExtraParams));
            }
            // the art set of an activity's levels: row 0 for the Halloween and trade levels, 100 times the id for accumulation and theme
            if (a.ActivityType is 2 or 7) Assert.NotNull(Table.LevelResource.Get(0));
            // An accumulation or theme activity with id 12, for example, needs LevelResource row
            // 1200.
            if (a.ActivityType is 3 or 4) Assert.NotNull(Table.LevelResource.Get(a.Id * 100));
        }
        var milestones = GMTable.Accumulation.GetAll()!;
        Assert.Equal(milestones.Select(m => m.RewardCondition).OrderBy(c => c), milestones.Select(m => m.RewardCondition));
        foreach (var m in milestones) { Goods(m.Reward); Assert.True(m.task == 0 || Table.Task.Get(m.task) != null); }
        // The last element is the highest milestone only because the ascending order was checked
        // just above.
        Assert.Equal(Table.GoodsId.Skin, milestones[^1].Reward.V1); // the last milestone's skin is previewed
        foreach (var b in GMTable.Ball.GetAll()!) b.Reward.ForEach(Goods);
        // A cost is stored as a negative amount, so a zero or positive V2 fails.
        foreach (var d in GMTable.DailyChallenge.GetAll()!) { Goods(d.Reward); Goods(d.Cost); Assert.True(d.Cost.V2 < 0); Assert.True(d.LevelNum > 0); }
        // Start and end may be equal, which gives a band of a single rank.
        foreach (var r in GMTable.Rank.GetAll()!) { r.Reward.ForEach(Goods); Assert.True(r.RankStart <= r.RankEnd); }
        // The id of a Theme row is itself a style id.
        foreach (var t in GMTable.Theme.GetAll()!) { Assert.NotNull(Table.MapSkin.Get(t.Id)); Assert.True(t.TaskID == 0 || Table.Task.Get(t.TaskID) != null); }
        var trade = GMTable.Trade.GetAll()!;
        // Equal counts mean that no two trade rows share a rank.
        Assert.Equal(trade.Count, trade.Select(t => t.Rank).Distinct().Count());
        foreach (var t in trade) { Goods(t.Reward); Text(t.Name); Text(t.Desc); Assert.True(t.TaskID3 == 0 || Table.Task.Get(t.TaskID3) != null); }
        foreach (var s in GMTable.TraffickingSell.GetAll()!)
        {
            s.Content.ForEach(Goods);
            Goods(s.Price);
            Goods(s.OriginalPrice);
            if (string.IsNullOrEmpty(s.Name)) Assert.NotNull(Table.MapSkin.Get(s.Content[0].V3)); // the name comes from the first content's style
            else Text(s.Name);
        }
        Assert.All(GMTable.LimitLevelConfig.GetAll()!, l => Assert.True(l.LimitLevel > 0 && l.ServerTime > 0));
    }
}
