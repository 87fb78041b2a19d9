/*
 * Checks how tables load on first use, report failures and reload. A test writes JSON with Write,
 * calls Boot to initialise the resource cache and then the registry, and the first member access
 * on a table triggers its load. Load state such as Inited, First and dic is read from the table
 * type, not from an instance, so it outlives any one object. Writing a file again does not change
 * a loaded table; Table.Clear must drop the rows before the new text is read.
 */
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The registry, the row-table and constant-table contracts, failed loads and reloads.</summary>
public class TableRegistryTests : TableTest
{
    /// <summary>
    /// Compared for equality with the thrown message, so its spelling and punctuation must match
    /// the registry's text character for character.
    /// </summary>
    private const string NotInitialised = "Tabele has not been initialised,it is intialised in GameController";

    [Fact]
    public void The_registry_holds_seventy_one_tables_in_its_order()
    {
        // The plain count and the distinct count must agree, which also proves that no file name
        // is registered twice.
        Assert.Equal(71, Table.Registered.Count);
        Assert.Equal(71, Table.Registered.Select(t => t.FileName).Distinct().Count());
        Assert.Equal("Table/Photo", Table.Registered[0].FileName);
        Assert.Equal("Table/LocalNotification", Table.Registered[1].FileName);
        Assert.Equal("Table/CycleActivity", Table.Registered[^1].FileName);
        // With 71 entries this is the next to last position, just before Table/CycleActivity at
        // index 70.
        Assert.Same(Table.GameConst, Table.Registered[69]);
        // IsGenericType is tested first because GetGenericTypeDefinition throws on a type that is
        // not generic. The check looks one level up, so a constant table has to derive directly
        // from ConstTable to be counted here.
        var constants = Table.Registered.Where(t => t.GetType().BaseType!.IsGenericType && t.GetType().BaseType!.GetGenericTypeDefinition() == typeof(ConstTable<>));
        Assert.Equal(new[] { "Table/GoodsId", "Table/Sound", "Table/UnlockConfig", "Table/ServerRankTimeSpan", "Table/GameConst" }, constants.Select(t => t.FileName));
        Assert.Equal("Table/Language_2", TableLanguage_2.FileName);
    }

    [Fact]
    public void Every_table_refuses_to_load_before_the_registry_is_initialised()
    {
        Write("Task", "[{\"Id\":1}]");
        Write("GoodsId", "{\"Coin\":1}");
        Write("DinnerParty", "[]");
        // The resource cache is ready and the files exist, so the registry is the one missing step
        // and the exception can be blamed on it.
        Res.Init();
        Assert.Equal(NotInitialised, Assert.Throws<InvalidOperationException>(() => Table.Task.Get(1)).Message);
        Assert.Equal(NotInitialised, Assert.Throws<InvalidOperationException>(() => Table.Task.Head()).Message);
        Assert.Equal(NotInitialised, Assert.Throws<InvalidOperationException>(() => Table.GoodsId.Coin).Message);
        Assert.Equal(NotInitialised, Assert.Throws<InvalidOperationException>(() => Table.DinnerParty.GetAll()).Message);
        Assert.False(TableTask.Inited);
        // This line is logged during a load, so its absence shows that the refusal comes before
        // the load gets that far.
        Assert.DoesNotContain(Infos, l => l.Contains("final table name"));
        Table.Init();
        Assert.Equal(1, Table.Task.Get(1)!.Id);
        Assert.Equal(1, Table.GoodsId.Coin);
    }

    [Fact]
    public void An_empty_array_is_an_empty_loaded_table()
    {
        Write("Task", "[]");
        Boot();
        // Head is null for a loaded table without rows, so a null head does not mean "not loaded";
        // Inited tells the two apart.
        Assert.Null(Table.Task.Head());
        Assert.Equal(0, Table.Task.Count());
        Assert.Empty(Table.Task.GetAll());
        Assert.True(TableTask.Inited);
    }

    [Fact]
    public void Repeated_ids_are_logged_and_kept_out_of_the_lookup_but_stay_in_the_chain()
    {
        // Three rows with two distinct ids: the lookup, Count and GetAll keep the first row of id
        // 1, while the Next chain links all three.
        Write("Task", "[{\"Id\":1,\"Icon\":\"a\"},{\"Id\":1,\"Icon\":\"b\"},{\"Id\":2,\"Icon\":\"c\"}]");
        Boot();
        Assert.Equal(2, Table.Task.Count());
        Assert.Equal("a", Table.Task.Get(1)!.Icon);
        Assert.Equal(new[] { "a", "c" }, Table.Task.GetAll().Select(t => t.Icon));
        var head = Table.Task.Head()!;
        Assert.Equal(new[] { "a", "b", "c" }, new[] { head, head.Next!, head.Next!.Next! }.Select(t => t.Icon));
        Assert.Null(head.Next!.Next!.Next);
        Assert.Equal("[E]> Table/Task id duplicate :1", Assert.Single(Errors));
    }

    [Fact]
    public void A_root_object_gives_its_member_values_as_rows_in_document_order()
    {
        // Sorting by member name or by Id would both give 1, 2, 3, so the expected 2, 1, 3 can
        // come from document order alone.
        Write("Task", "{\"b\":{\"Id\":2},\"a\":{\"Id\":1},\"c\":{\"Id\":3}}");
        Boot();
        Assert.Equal(new[] { 2, 1, 3 }, Table.Task.GetAll().Select(t => t.Id));
    }

    [Fact]
    public void Rows_read_their_columns_and_missing_members_take_neutral_values()
    {
        // The row mixes forms on purpose: a quoted number, a fraction that is cut from 1.9 to 1,
        // an unquoted word read as text, and comma lists inside strings.
        Write("Task", "[{\"Id\":\"5\",\"Type\":1.9,\"Active\":\"3,4\",\"Icon\":TaskIcon_5,\"CamPosSize\":\"1,2,3\",\"Star\":\"12\"}, 7, {}]");
        Boot();
        var t = Table.Task.Get(5)!;
        Assert.Equal((1, "TaskIcon_5", 12), (t.Type, t.Icon, t.Star));
        Assert.Equal(new[] { 3, 4 }, t.Active);
        Assert.Equal(new[] { 1f, 2f, 3f }, t.CamPosSize);
        Assert.Null(t.EndBuild);
        var zero = Table.Task.Get(0)!; // a child that is not an object, and one without "Id"
        Assert.Empty(zero.Active);
        Assert.Equal(0, zero.chapterGift);
        // Both the 7 and the {} become rows with Id 0, so the second one is the logged duplicate
        // and the lookup holds ids 5 and 0.
        Assert.Equal(2, Table.Task.Count());
        Assert.Equal("[E]> Table/Task id duplicate :0", Assert.Single(Errors));
    }

    [Fact]
    public void A_text_keyed_row_without_an_id_fails_the_load()
    {
        Write("MapObj", "[{\"Id\":\"sofa\"},{\"SkinId\":3}]");
        Boot();
        var e = Assert.Throws<TableLoadException>(() => Table.MapObj.Head());
        Assert.Equal("Table/MapObj row 2: the row has no Id", e.Message);
        // The valid first row was read before the failure, yet neither the chain nor the lookup
        // may keep it.
        Assert.False(TableMapObj.Inited);
        Assert.Null(TableMapObj.First);
        Assert.Empty(TableMapObj.dic);
    }

    [Fact]
    public void Text_ids_compare_exactly_and_a_lookup_error_is_logged()
    {
        Write("MapObj", "[{\"Id\":\"Sofa\"},{\"Id\":\"sofa\"},{\"Id\":12}]");
        Boot();
        Assert.Equal(3, Table.MapObj.Count());
        Assert.NotSame(Table.MapObj.Get("Sofa"), Table.MapObj.Get("sofa"));
        Assert.NotNull(Table.MapObj.Get("12"));
        Assert.Null(Table.MapObj.Get("012"));
        // Checked before the null key is tried: the miss on "012" returns null silently, while a
        // null key returns null and logs an error.
        Assert.Empty(Errors);
        Assert.Null(Table.MapObj.Get(null));
        Assert.StartsWith("[E]> TableMapObj get value with key ____,error:", Assert.Single(Errors));
    }

    [Fact]
    public void A_corrupt_table_throws_and_once_fixed_loads_cleanly()
    {
        Write("Role", "[{\"Id\":\"r1\",\"RoldId\":\"old\"},{\"Id\":\"r2\",\"RoleTask\":\"1:x\"}]");
        Boot();
        var e = Assert.Throws<TableLoadException>(() => Table.Role.Head());
        Assert.Equal("Table/Role row 2: 'x' is not a whole number", e.Message);
        Assert.False(TableRole.Inited);
        Assert.Null(TableRole.First);
        Assert.Empty(TableRole.Items);
        // A load that throws must still hand back the asset it borrowed, or the count of lent
        // assets would stay above zero.
        Assert.Equal(0, Lent);

        // still broken: the next use tries again and fails the same way
        Assert.Throws<TableLoadException>(() => Table.Role.Count());

        Write("Role", "[{\"Id\":\"r1\",\"RoldId\":\"new\"},{\"Id\":\"r2\",\"RoleTask\":\"1:7,0:9\"}]");
        // A leftover r1 from the failed attempts would show up here as a duplicate error or as the
        // old RoldId at the head.
        Assert.Equal(2, Table.Role.Count());
        Assert.Equal("new", Table.Role.Head()!.RoldId);
        Assert.Same(Table.Role.Get("r2"), Table.Role.Head()!.Next);
        Assert.Equal(new Dictionary<int, int> { [1] = 7, [0] = 9 }, Table.Role.Get("r2")!.RoleTask);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_malformed_text_fails_the_load_and_a_fixed_one_loads()
    {
        // The text is 19 characters long and stops after a comma, so the parser reports the end at
        // column 20.
        Write("Task", "[{\"Id\":1},{\"Id\":2},");
        Boot();
        var e = Assert.Throws<TableLoadException>(() => Table.Task.Get(1));
        Assert.Equal("Table/Task: unexpected end of text inside an array at line 1, column 20", e.Message);
        Write("Task", "[{\"Id\":1},{\"Id\":2}]");
        Assert.Equal(2, Table.Task.Count());
        Assert.DoesNotContain(Errors, l => l.Contains("duplicate"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("\"text\"")]
    public void A_text_with_no_root_object_or_array_fails_the_load(string text)
    {
        // The same text goes to a row table and to a constant table, since each kind has its own
        // way of reading the root.
        Write("Task", text);
        Write("GameConst", text);
        Boot();
        Assert.Throws<TableLoadException>(() => Table.Task.Head());
        Assert.Throws<TableLoadException>(() => Table.GameConst.defaultCoin);
        Assert.False(TableTask.Inited);
        Assert.False(TableGameConst.Inited);
    }

    [Fact]
    public void Clear_empties_every_registered_table_and_the_next_use_reads_the_asset_again()
    {
        Write("Task", "[{\"Id\":1,\"Icon\":\"before\"}]");
        Write("GameConst", "{\"defaultCoin\":100,\"ComboFlower\":0.5}");
        Boot();
        var row = Table.Task.Get(1)!;
        var all = Table.Task.GetAll();
        Assert.Equal(100, Table.GameConst.defaultCoin);

        Write("Task", "[{\"Id\":1,\"Icon\":\"after\"}]");
        Write("GameConst", "{\"defaultCoin\":250}");
        Assert.Equal("before", Table.Task.Get(1)!.Icon); // loaded tables keep their rows
        Assert.Equal(100, Table.GameConst.defaultCoin);

        // Clear resets the tables but leaves the registry initialised, so the next access loads
        // without another Table.Init.
        Table.Clear();
        Assert.True(Table.Inited);
        Assert.False(TableTask.Inited);
        Assert.False(TableGameConst.Inited);
        Assert.Equal("before", row.Icon); // rows handed out stay readable
        Assert.Single(all);

        var again = Table.Task.Get(1)!;
        Assert.NotSame(row, again);
        Assert.Equal("after", again.Icon);
        Assert.Equal(250, Table.GameConst.defaultCoin);
        // The first file set this to 0.5, so 0 proves that the reload does not carry over old
        // values.
        Assert.Equal(0f, Table.GameConst.ComboFlower); // a key missing from the file reads 0
        Assert.Null(Table.GameConst.ServiceMailbox);
        // One line per load: one before Clear and one after it. The reads in between are served
        // from the loaded rows.
        Assert.Equal(2, Infos.Count(l => l == "[I]> final table name is :Table/Task"));
        Assert.Equal(2, Infos.Count(l => l == "[I]> final table name is :Table/GameConst"));
    }

    [Fact]
    public void Clear_does_not_reach_the_unregistered_tables()
    {
        Write("Word", "[{\"Id\":1,\"Layout\":\"CAT\",\"Star\":\"2:3\"}]");
        Boot();
        // Built directly rather than reached through Table, so Clear, which works on the
        // registered tables, leaves its type-wide state loaded.
        var word = new TableWord();
        Assert.Equal("CAT", word.Get(1)!.Layout);
        Assert.Equal((2, 3, 0), (word.Get(1)!.Star.V1, word.Get(1)!.Star.V2, word.Get(1)!.Star.V3));
        Table.Clear();
        Assert.True(TableWord.Inited);
    }

    [Fact]
    public void A_constant_table_reads_its_members_and_a_root_array_leaves_every_value_neutral()
    {
        // Quoted 2 reads as 2, 3.9 is cut to 3, true is not taken as a number and gives 0, and the
        // absent Skin gives 0.
        Write("GoodsId", "{\"Coin\":1,\"Star\":\"2\",\"Flower\":3.9,\"Crown\":true}");
        Write("Sound", "[]");
        Boot();
        Assert.Equal((1, 2, 3, 0, 0), (Table.GoodsId.Coin, Table.GoodsId.Star, Table.GoodsId.Flower, Table.GoodsId.Crown, Table.GoodsId.Skin));
        Assert.Null(Table.Sound.sfx_common_btn);
        Assert.True(TableSound.Inited);
    }

    [Fact]
    public void A_failed_constant_load_keeps_the_values_and_stays_unloaded()
    {
        Write("UnlockConfig", "{\"Hint_Open_Level\":-1}");
        Boot();
        Assert.Equal(-1, Table.UnlockConfig.Hint_Open_Level);
        // The closing brace is missing, so the parse fails. Clear has to follow, because a loaded
        // table would go on answering -1 without reading this text.
        Write("UnlockConfig", "{\"Hint_Open_Level\":3");
        Table.Clear();
        Assert.Throws<TableLoadException>(() => Table.UnlockConfig.Hint_Open_Level);
        Assert.False(TableUnlockConfig.Inited);
        Write("UnlockConfig", "{\"Hint_Open_Level\":3}");
        Assert.Equal(3, Table.UnlockConfig.Hint_Open_Level);
    }
}
