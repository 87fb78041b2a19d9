/*
 * Checks how sheet text becomes rows in the static tables behind GMTable. GMTable.Init picks a
 * table by its exact sheet name and parses the JSON into it, after which Get, Head, GetAll and
 * Count answer from that table. Rows are reachable in three ways, by id, through a shared list and
 * along a chain of Next links, and the three differ when an id repeats or the list is sorted. The
 * storage belongs to the class, not to a handle, so a loaded table refuses further sheets until
 * GMTable.Clear, and each test relies on starting with empty tables. GMTableSprint stands apart:
 * it is filled through its own Init and only after Table.Init.
 */
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The tables the game server fills: empty until a sheet arrives, filled once per run, dispatched by sheet name.</summary>
public class ServerTableTests : CoreTest
{
    public ServerTableTests() => DebugFlag(true);

    private IEnumerable<string> Errors => Lines(LogType.Error);

    /// <summary>
    /// Id 1 appears twice with different ranks, 1 to 1 and 9 to 9, so a test can tell which of the
    /// two rows an answer came from.
    /// </summary>
    private const string ThreeRanks = "[{\"Id\":1,\"RankStart\":1,\"RankEnd\":1},{\"Id\":2,\"RankStart\":2,\"RankEnd\":5},{\"Id\":1,\"RankStart\":9,\"RankEnd\":9}]";

    /// <summary>What each holder field answers: (count, head, all) as one comparable value.</summary>
    private static (int count, bool head, bool all) State(string sheet) => sheet switch
    {
        "ActivityConfig" => (GMTable.ActivityConfig.Count(), GMTable.ActivityConfig.Head() != null, GMTable.ActivityConfig.GetAll() != null),
        "Accumulation" => (GMTable.Accumulation.Count(), GMTable.Accumulation.Head() != null, GMTable.Accumulation.GetAll() != null),
        "Ball" => (GMTable.Ball.Count(), GMTable.Ball.Head() != null, GMTable.Ball.GetAll() != null),
        "DailyChallenge" => (GMTable.DailyChallenge.Count(), GMTable.DailyChallenge.Head() != null, GMTable.DailyChallenge.GetAll() != null),
        "LimitLevelConfig" => (GMTable.LimitLevelConfig.Count(), GMTable.LimitLevelConfig.Head() != null, GMTable.LimitLevelConfig.GetAll() != null),
        "Rank" => (GMTable.Rank.Count(), GMTable.Rank.Head() != null, GMTable.Rank.GetAll() != null),
        "Theme" => (GMTable.Theme.Count(), GMTable.Theme.Head() != null, GMTable.Theme.GetAll() != null),
        "Trade" => (GMTable.Trade.Count(), GMTable.Trade.Head() != null, GMTable.Trade.GetAll() != null),
        "TraffickingSell" => (GMTable.TraffickingSell.Count(), GMTable.TraffickingSell.Head() != null, GMTable.TraffickingSell.GetAll() != null),
        _ => throw new ArgumentException(sheet),
    };

    /// <summary>
    /// Each name here needs a case in State, which throws ArgumentException for a name it does not
    /// know. A new server table has to be added in both places.
    /// </summary>
    private static readonly string[] Sheets =
        { "ActivityConfig", "Accumulation", "Ball", "DailyChallenge", "LimitLevelConfig", "Rank", "Theme", "Trade", "TraffickingSell" };

    public static TheoryData<string> SheetNames() => new(Sheets);

    [Theory]
    [MemberData(nameof(SheetNames))]
    public void Each_sheet_name_fills_exactly_its_own_table_and_the_registry_need_not_be_initialised(string sheet)
    {
        // The registry is left uninitialised on purpose: these nine tables load without it, unlike
        // the sprint table further down.
        Assert.False(Table.Inited);
        foreach (var s in Sheets) Assert.Equal((0, false, false), State(s));
        GMTable.Init(sheet, "[{\"Id\":7},{\"Id\":8}]");
        // All nine tables are compared after each load, so a sheet that lands in a wrong table, or
        // in two, fails here as well as one that does not load.
        foreach (var s in Sheets) Assert.Equal(s == sheet ? (2, true, true) : (0, false, false), State(s));
    }

    [Theory]
    [InlineData("rank")]
    [InlineData("Rank_101")]
    [InlineData(" Rank")]
    [InlineData("Sprint")]
    [InlineData("")]
    public void A_sheet_name_that_is_not_exactly_a_table_name_is_ignored(string sheet)
    {
        // Another case, a suffix, a leading space and an unknown name are all passed over without
        // an exception. "Sprint" is among them although GMTableSprint exists, because GMTable.Init
        // does not dispatch to it.
        GMTable.Init(sheet, ThreeRanks);
        foreach (var s in Sheets) Assert.Equal((0, false, false), State(s));
    }

    [Fact]
    public void Before_a_sheet_arrives_every_read_gives_nothing()
    {
        // Reading too early is allowed: it gives null or 0 and logs no error. Callers must
        // therefore be ready for a null list from GetAll.
        Assert.Null(GMTable.Rank.Head());
        Assert.Null(GMTable.Rank.GetAll());
        Assert.Null(GMTable.Rank.Get(5));
        Assert.Equal(0, GMTable.Rank.Count());
        Assert.False(GMTableRank.Inited);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    public void An_empty_sheet_loads_a_table_without_rows(string text)
    {
        GMTable.Init("Theme", text);
        // An empty sheet still counts as loaded. GetAll now gives an empty list where an unloaded
        // table gives null, while Head and Count answer the same in both states.
        Assert.True(GMTableTheme.Inited);
        Assert.Empty(GMTable.Theme.GetAll()!);
        Assert.Null(GMTable.Theme.Head());
        Assert.Equal(0, GMTable.Theme.Count());
    }

    [Fact]
    public void The_first_sheet_stays_for_the_run_and_only_Clear_lets_another_in()
    {
        GMTable.Init("Rank", "[{\"Id\":1,\"RewardIcon\":\"first\"}]");
        // This sheet is dropped without an exception. It has two rows, so the count of 1 below
        // shows that nothing was merged in either.
        GMTable.Init("Rank", "[{\"Id\":1,\"RewardIcon\":\"second\"},{\"Id\":2}]");
        new GMTableRank().Init("[{\"Id\":3}]"); // a fresh handle fills the same class-wide table
        Assert.Equal("first", GMTable.Rank.Get(1)!.RewardIcon);
        Assert.Equal(1, GMTable.Rank.Count());
        // Both handles return the very same list object, not equal copies.
        Assert.Same(GMTable.Rank.GetAll(), new GMTableRank().GetAll());

        // Clear empties the table and also lifts the refusal, so the sheet that was ignored before
        // is now accepted.
        GMTable.Clear();
        Assert.Null(GMTable.Rank.Head());
        GMTable.Init("Rank", "[{\"Id\":1,\"RewardIcon\":\"second\"},{\"Id\":2}]");
        Assert.Equal("second", GMTable.Rank.Get(1)!.RewardIcon);
        Assert.Equal(2, GMTable.Rank.Count());
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_row_out_of_the_index_but_in_the_chain()
    {
        // The first row with an id wins: Get(1) has RankEnd 1, not 9. The repeated row is missing
        // from GetAll and Count but is still linked into the chain, so walking Next visits three
        // rows, starting at ranks 1, 2 and 9, where Count says 2. One error line names the
        // repeated id.
        GMTable.Init("Rank", ThreeRanks);
        Assert.Equal(2, GMTable.Rank.Count());
        Assert.Equal(new[] { 1, 2 }, GMTable.Rank.GetAll()!.Select(r => r.Id));
        Assert.Equal(1, GMTable.Rank.Get(1)!.RankEnd);
        var walked = new List<int>();
        for (var r = GMTable.Rank.Head(); r != null; r = r.Next) walked.Add(r.RankStart);
        Assert.Equal(new[] { 1, 2, 9 }, walked);
        Assert.Equal("[E]> GMTable/Rank id duplicate :1", Assert.Single(Errors));
    }

    [Fact]
    public void A_root_object_gives_its_member_values_as_rows_in_order()
    {
        // The member names "b" and "a" play no part in the result. Rows come in the order of the
        // text, so id 2 is first although both its name and its id sort after the other.
        GMTable.Init("Ball", "{\"b\":{\"Id\":2,\"ProcessNum\":10},\"a\":{\"Id\":1,\"ProcessNum\":5}}");
        Assert.Equal(new[] { 2, 1 }, GMTable.Ball.GetAll()!.Select(r => r.Id));
        Assert.Equal(10, GMTable.Ball.Head()!.ProcessNum);
    }

    [Fact]
    public void GetAll_hands_out_the_shared_list_so_a_reader_that_sorts_it_sorts_it_for_everyone()
    {
        GMTable.Init("Theme", "[{\"Id\":201003,\"Order\":2},{\"Id\":202003,\"Order\":1},{\"Id\":203003,\"Order\":3}]");
        // The orders 2, 1, 3 put 202003 first after the sort, and a new handle sees that order
        // too. Code that needs an order of its own has to sort a copy.
        GMTable.Theme.GetAll()!.Sort((a, b) => a.Order.CompareTo(b.Order));
        Assert.Equal(new[] { 202003, 201003, 203003 }, new GMTableTheme().GetAll()!.Select(r => r.Id));
        Assert.Equal(201003, GMTable.Theme.Head()!.Id); // the chain keeps the sheet order
    }

    [Theory]
    [InlineData("[{\"Id\":1},{\"Id\":2")]
    [InlineData("12")]
    [InlineData("")]
    public void A_sheet_that_cannot_be_read_reaches_the_caller_and_leaves_the_table_empty(string text)
    {
        // Text that breaks off, a bare number and empty text all throw, unlike "[]" and "{}",
        // which load as a table without rows.
        Assert.Throws<TableLoadException>(() => GMTable.Init("Trade", text));
        // A failed load does not count as loaded, which is what lets a later sheet in.
        Assert.False(GMTableTrade.Inited);
        Assert.Null(GMTable.Trade.Head());
        Assert.Null(GMTable.Trade.GetAll());
    }

    [Fact]
    public void After_a_failed_sheet_the_next_one_is_read_afresh_without_leftovers()
    {
        // Two complete rows come before the point where the text breaks off, so a loader that
        // stored rows while reading would already hold ids 1 and 2.
        Assert.Throws<TableLoadException>(() => GMTable.Init("Trade", "[{\"Id\":1,\"Name\":\"old\"},{\"Id\":2,\"Name\":\"old\"},"));
        GMTable.Init("Trade", "[{\"Id\":2,\"Name\":\"new\"},{\"Id\":1,\"Name\":\"new\"}]");
        Assert.Equal(new[] { 2, 1 }, GMTable.Trade.GetAll()!.Select(r => r.Id));
        Assert.Equal("new", GMTable.Trade.Head()!.Name);
        // The second row must end the chain. Leftover rows would make it longer, or show up as
        // duplicate ids in the log, since the new sheet uses the same two ids.
        Assert.Null(GMTable.Trade.Head()!.Next!.Next);
        Assert.DoesNotContain(Errors, e => e.Contains("duplicate"));
    }

    [Fact]
    public void The_sprint_table_alone_waits_for_the_registry()
    {
        var sprint = new GMTableSprint();
        // The exception comes before anything is stored, so GetAll stays null and the same handle
        // can be filled once Table.Init has run.
        var e = Assert.Throws<InvalidOperationException>(() => sprint.Init("[{\"Id\":1}]"));
        // The message is compared letter by letter, its spelling included.
        Assert.Equal("Tabele has not been initialised,it is intialised in GameController", e.Message);
        Assert.Null(sprint.GetAll());
        Table.Init();
        sprint.Init("[{\"Id\":1,\"ProcessNum\":4,\"Reward\":\"1:20:0\"}]");
        Assert.Equal(4, sprint.Get(1)!.ProcessNum);
        Assert.Equal("GMTable/Sprint", GMTableSprint.FileName);
    }

    [Fact]
    public void The_activity_settings_read_every_column_under_its_own_key()
    {
        // Nearly every column has a value of its own, so two columns read under each other's key
        // would show. Some numbers are written as text, such as "901" and "113", and must still
        // arrive as integers. Rank 2.7 becomes 2, which means it is cut and not rounded.
        GMTable.Init("ActivityConfig", """
            [{"Id":"901","sheet":"Ball_901","LevelSheet":"Word","name":"n","Condition":"113","ActivityType":9,"Title":"t",
              "HelpDesc":"h","Rank":2.7,"EnterIcon":"BallRace","PopAnnouncementType":2,"AnnouncementImagePath":"p",
              "AnnouncementText":"a","PreTaskId":1001,"LastTaskId":1002,"CurrencyID":201,"FlyStartPath":"s","FlyTargetPath":"f",
              "PreGoodSkin":"301:1:101002,301:1:102002","TransitionAnim":"purple","CamPosSize":"1,2,3","LevelUI":"A,B",
              "UIName":"UIBallSelect,UIBallRace","ExtraParams":"30,Red,Blue"}]
            """);
        var r = GMTable.ActivityConfig.Get(901)!;
        Assert.Equal(("Ball_901", "Word", "n", 113, 9, "t", "h", 2), (r.sheet, r.LevelSheet, r.name, r.Condition, r.ActivityType, r.Title, r.HelpDesc, r.Rank));
        Assert.Equal(("BallRace", 2, "p", "a", 1001, 1002, 201), (r.EnterIcon, r.PopAnnouncementType, r.AnnouncementImagePath, r.AnnouncementText, r.PreTaskId, r.LastTaskId, r.CurrencyID));
        Assert.Equal(("s", "f", "purple", "UIBallSelect,UIBallRace", "30,Red,Blue"), (r.FlyStartPath, r.FlyTargetPath, r.TransitionAnim, r.UIName, r.ExtraParams));
        // The cell holds two goods split by a comma, each made of three numbers split by colons;
        // V3 is the last of the three, 101002 in "301:1:101002".
        Assert.Equal(new[] { 101002, 102002 }, r.PreGoodSkin.Select(t => t.V3));
        Assert.Equal(new[] { 1f, 2f, 3f }, r.CamPosSize); // three numbers: no reader takes it as a camera
        Assert.Equal(new[] { "A", "B" }, r.LevelUI);
        // A loaded table also answers an unknown id with null.
        Assert.Null(GMTable.ActivityConfig.Get(902));
    }

    [Fact]
    public void Missing_cells_read_as_their_neutral_values_and_a_bad_goods_cell_is_logged_but_kept()
    {
        // Only the first part of the price is unreadable, so that part becomes 0 and the other two
        // survive: "x:20:0" reads as 0, 20, 0. The missing OriginalPrice gives three zeros.
        GMTable.Init("TraffickingSell", "[{\"Id\":4,\"Price\":\"x:20:0\"}]");
        var r = GMTable.TraffickingSell.Get(4)!;
        // A missing text is null, but a missing list is empty, so readers may loop over Content
        // and HideList without a null check.
        Assert.Null(r.Name);
        Assert.Empty(r.Content);
        Assert.Empty(r.HideList);
        Assert.Equal((0, 20, 0), (r.Price.V1, r.Price.V2, r.Price.V3));
        Assert.Equal((0, 0, 0), (r.OriginalPrice.V1, r.OriginalPrice.V2, r.OriginalPrice.V3));
        Assert.False(r.IsRecommend);
        Assert.Contains(Errors, e => e.Contains("string2Triangle_int_int_int parse error"));
    }

    [Fact]
    public void Every_server_table_names_its_file_after_its_sheet()
    {
        // The two arrays are matched by position, so a new table has to go into the same place in
        // both.
        Assert.Equal(new[]
        {
            "GMTable/ActivityConfig", "GMTable/Accumulation", "GMTable/Ball", "GMTable/DailyChallenge", "GMTable/LimitLevelConfig",
            "GMTable/Rank", "GMTable/Theme", "GMTable/Trade", "GMTable/TraffickingSell",
        }, new[]
        {
            GMTableActivityConfig.FileName, GMTableAccumulation.FileName, GMTableBall.FileName, GMTableDailyChallenge.FileName,
            GMTableLimitLevelConfig.FileName, GMTableRank.FileName, GMTableTheme.FileName, GMTableTrade.FileName, GMTableTraffickingSell.FileName,
        });
    }
}
