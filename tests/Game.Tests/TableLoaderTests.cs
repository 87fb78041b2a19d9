/*
 * Tests which asset a table is loaded from for a given ad channel and channel id, and how Res
 * lends assets and takes them back. A test usually writes small table files, calls Boot, sets the
 * channel and reads a table, which triggers the load. Variants stores each file's own name in its
 * row, so the Icon value tells which file was used. A loaded table keeps its rows until
 * Table.Clear, so a new channel takes effect only after that. Lent must be back at 0 once a table
 * has loaded.
 */
using Engine.Content;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The table loader's choice of the channel variant, and the resource cache it reads through.</summary>
public class TableLoaderTests : TableTest
{
    private void Variants(params string[] names)
    {
        foreach (var n in names) Write(n, "[{\"Id\":1,\"Icon\":\"" + n + "\"}]");
    }

    /// <summary>
    /// The first read after Boot or Table.Clear loads the table, so this call is what makes the
    /// loader choose a file.
    /// </summary>
    private static string? Icon() => Table.Task.Get(1)?.Icon;

    /// <summary>
    /// Names are tried from the most specific to the base: Task_c_7, Task_c, Task. A missing file
    /// passes the choice on to the next. With an empty or null id, only Task_c is tried, so an
    /// existing Task_c_ is ignored; without a channel, no variant is used.
    /// </summary>
    [Theory]
    [InlineData("c", "7", new[] { "Task", "Task_c", "Task_c_7" }, "Task_c_7")]
    [InlineData("c", "7", new[] { "Task", "Task_c" }, "Task_c")]
    [InlineData("c", "7", new[] { "Task", "Task_c_7" }, "Task_c_7")]
    [InlineData("c", "7", new[] { "Task" }, "Task")]
    [InlineData("c", "", new[] { "Task", "Task_c_", "Task_c" }, "Task_c")]
    [InlineData("c", null, new[] { "Task", "Task_c_", "Task_c_7" }, "Task")]
    [InlineData("", "7", new[] { "Task", "Task_", "Task__7" }, "Task")]
    [InlineData(null, null, new[] { "Task", "Task_c" }, "Task")]
    public void The_channel_variant_is_preferred_then_the_channel_then_the_base(string? channel, string? id, string[] files, string used)
    {
        Variants(files);
        Boot();
        Channel(channel, id);
        Assert.Equal(used, Icon());
        Assert.Contains("[I]> final table name is :Table/" + used, Infos);
        // The loader has given its asset back, so the rows do not depend on it any longer.
        Assert.Equal(0, Lent);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_warnings_say_which_case_applied()
    {
        Variants("Task", "Task_c");
        Boot();
        Assert.Equal("Task", Icon());
        Channel(null, null);
        // Without this call the next read would return the rows already loaded, and no second
        // warning would be logged.
        Table.Clear();
        Assert.Equal("Task", Icon());
        Channel("c", null);
        Table.Clear();
        Assert.Equal("Task_c", Icon());
        // One warning per load, in order: save not initialised, no channel, variant found.
        Assert.Equal(new[]
        {
            "[W]> StorageManager has not init, but read: Table/Task",
            "[W]> ad channel 为空或者null:",
            "[W]> has new file path: Table/Task====>Table/Task",
        }, Warnings);
    }

    [Fact]
    public void A_table_read_before_the_save_keeps_its_base_asset_until_it_is_cleared()
    {
        Variants("Task", "Task_c_7");
        Boot();
        Assert.Equal("Task", Icon()); // save not initialised: no variant is tried
        Channel("c", "7");
        Assert.Equal("Task", Icon()); // a loaded table is not reloaded by a channel change
        Table.Clear();
        Assert.Equal("Task_c_7", Icon());
        Assert.Equal(0, Lent);
    }

    [Fact]
    public void The_channel_postfix_table_always_reads_its_base_asset()
    {
        // Both files exist and the channel matches the second, so the value shows that this table
        // skips the variant search.
        Write("AdChannelPostfix", "[{\"Id\":\"c\",\"Postfix\":\"base\"}]");
        Write("AdChannelPostfix_c", "[{\"Id\":\"c\",\"Postfix\":\"variant\"}]");
        Boot();
        Channel("c", null);
        Assert.Equal("base", Table.AdChannelPostfix.Get("c")!.Postfix);
        Assert.Equal("[W]> StorageManager has not init, but read: Table/AdChannelPostfix", Assert.Single(Warnings));
    }

    /// <summary>
    /// Path separators, dots, spaces, non-ASCII letters and line breaks are refused. An unusable id
    /// also rules out the plain channel file: c with "7 " gives Task, not Task_c. The warning names
    /// only the table, so text in the channel cannot add a log line.
    /// </summary>
    [Theory]
    [InlineData("../Task", null)]
    [InlineData("c d", null)]
    [InlineData("c/x", null)]
    [InlineData("c.json", null)]
    [InlineData("ç", null)]
    [InlineData("c", "7/../8")]
    [InlineData("c", "7 ")]
    [InlineData("c\n[E]> forged", null)]
    public void A_channel_that_is_no_plain_name_leaves_the_base_table(string channel, string? id)
    {
        Variants("Task", "Task_c", "Task_c_7");
        Boot();
        Channel(channel, id);
        Assert.Equal("Task", Icon());
        Assert.Equal("[W]> ad channel or channel id cannot name a table variant, the base table is used: Table/Task", Assert.Single(Warnings));
        Assert.Empty(Errors);
        Assert.Equal(0, Lent);
    }

    [Fact]
    public void A_channel_of_sixty_four_name_characters_is_used_and_one_of_sixty_five_is_not()
    {
        // 62 letters plus a hyphen and an underscore make 64 characters, which also shows that
        // both signs are allowed. Adding b gives 65, and the base table is used.
        var longest = new string('a', 62) + "-_";
        Variants("Task", "Task_" + longest);
        Boot();
        Channel(longest, null);
        Assert.Equal("Task_" + longest, Icon());
        Channel(longest + "b", null);
        Table.Clear();
        Assert.Equal("Task", Icon());
    }

    [Fact]
    public void A_missing_base_asset_fails_the_load_with_an_error()
    {
        Boot();
        var e = Assert.Throws<TableLoadException>(() => Table.Task.Head());
        Assert.Equal("Table/Task: the text asset Table/Task could not be loaded", e.Message);
        Assert.Contains("[E]> Res.LoadResource(),AssetBundleManager.GueessBundleByAssetName can't find the AssetBundle container the asset :__ Table/Task __", Errors);
        // A failed load must not mark the table as loaded.
        Assert.False(TableTask.Inited);
    }

    [Fact]
    public void Assets_are_found_ignoring_case_and_extension_and_lent_until_given_back()
    {
        Write("Task", "[]");
        Boot();
        var a = Res.LoadResource<TextAsset>("table/TASK");
        var b = Res.LoadResource<TextAsset>("Table/Task");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("Task", a!.name);
        Assert.Equal("[]", a.text);
        // Lent counts assets, not loans: two loads of the same asset give 1. Each load needs its
        // own Recycle, so the count falls to 0 only after the second, and a third is refused.
        Assert.Equal(1, Lent);
        Assert.True(Res.Recycle(a));
        Assert.Equal(1, Lent);
        Assert.True(Res.Recycle(b));
        Assert.Equal(0, Lent);
        Assert.False(Res.Recycle(a));
        Assert.Equal("[E]> Task,   The Object is not in assetBook when Res Recyle", Assert.Single(Errors));
        // Lookup ignores letter case, but a path that includes the extension or uses a backslash
        // finds nothing.
        Assert.Null(Res.LoadResource<TextAsset>("Table/Task.json"));
        Assert.Null(Res.LoadResource<TextAsset>("Table\\Task"));
    }

    [Fact]
    public void Giving_back_nothing_or_a_stranger_is_refused_and_logged()
    {
        Boot();
        Assert.False(Res.Recycle(null));
        Assert.False(Res.Recycle(new TextAsset("Stranger", "")));
        Assert.Equal(new[]
        {
            "[E]> Res Recycle a null Object !!",
            "[E]> Stranger,   The Object is not in assetBook when Res Recyle",
        }, Errors);
    }

    [Fact]
    public void The_cache_refuses_work_before_it_is_initialised()
    {
        Write("Task", "[]");
        const string message = "Res has not initialised,It can be used after initialised in GameController !";
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Res.LoadResource<TextAsset>("Table/Task")).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Res.Recycle(new TextAsset("x", ""))).Message);
        // Table.Init works without Res; only the first read needs it.
        Table.Init();
        // the cache's own error reaches the table's reader unchanged
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Table.Task.Count()).Message);
        Res.Init();
        // The failed read above leaves the table usable: once Res is ready, the same call loads
        // the empty array.
        Assert.Equal(0, Table.Task.Count());
    }

    [Fact]
    public void The_unregistered_server_constants_load_straight_from_their_asset_and_are_never_cleared()
    {
        Write("ServerConst", "{\"FlowerRankStart\":\"a\",\"FlowerRankEnd\":\"b\"}");
        Write("ServerConst_c", "{\"FlowerRankStart\":\"variant\"}");
        Boot();
        Channel("c", null);
        var t = new TableServerConst();
        Assert.Equal("a", t.FlowerRankStart);
        Assert.DoesNotContain(Infos, l => l.Contains("final table name"));
        // The file now has a new start value and no end value. Since a and b are still returned
        // after Table.Clear, the instance keeps what it loaded first.
        Write("ServerConst", "{\"FlowerRankStart\":\"changed\"}");
        Table.Clear();
        Assert.Equal("a", t.FlowerRankStart);
        Assert.Equal("b", t.FlowerRankEnd);
        Assert.Equal(0, Lent);
    }
}
