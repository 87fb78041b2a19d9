/*
 * Loads the shipped tables through the validator and the normal start-up, then checks rules that
 * span several tables, such as goods ids against skill weights. The last test copies the tables to
 * a temporary folder, breaks three of them and expects exact reports. Tests that read tables
 * directly call Res.Init and then Table.Init first.
 */
using Engine.Platform;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The tables shipped in content/Table.</summary>
public class TableContentTests : CoreTest
{
    private static string ShippedTables => Path.Combine(Res.ContentRoot, "Table");

    [Fact]
    public void Every_registered_table_has_a_file_and_all_load_without_errors()
    {
        // Looks for the files before the validator runs, so a missing one is reported by its table
        // name.
        foreach (var t in Table.Registered)
            Assert.True(File.Exists(Path.Combine(Res.ContentRoot, t.FileName + ".json")), t.FileName);
        var result = TableValidator.Run();
        Assert.Empty(result.Errors);
        // The count is exact: registering or removing a table means changing it here, and also the
        // 69 in the broken-content test.
        Assert.Equal("tables: 71 loaded, 0 errors", result.Summary);
        Assert.False(GameConfig.Instance.DebugEnable); // the check leaves the flag as it was
        Assert.Equal(0, Res.Instance.LentCount);
    }

    [Fact]
    public void The_game_controller_readies_the_cache_and_the_registry_so_tables_load_on_first_use()
    {
        // Checked before the boot, so the true that follows can only come from BootGame.
        Assert.False(Table.Inited);
        BootGame();
        Assert.True(Table.Inited);
        Assert.False(TableMapSkin.Inited); // nothing is loaded ahead of its first use
        Host.Frame(2);
        // The baseline is taken after the start-up has borrowed its own assets; only the
        // difference made by reading the goods table matters.
        var lent = Res.Instance.LentCount; // what the start-up's panels and sounds hold
        Assert.Equal(1, Table.GoodsId.Coin);
        Host.Frame(2);
        Assert.Equal(lent, Res.Instance.LentCount); // reading a table holds nothing
    }

    [Fact]
    public void The_goods_ids_are_distinct_and_the_hint_ids_agree_with_the_skill_tables()
    {
        Res.Init();
        Table.Init();
        var g = Table.GoodsId;
        // Collected by reflection, so a new int property joins the checks by itself, but the
        // expected count of 21 must then be raised.
        var ids = typeof(TableGoodsId).GetProperties().Where(p => p.PropertyType == typeof(int)).Select(p => (int)p.GetValue(g)!).ToList();
        Assert.Equal(21, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(0, ids);
        // the level-skill weights count skills from 101 and the level art names the hint buttons Skill_101 ... Skill_105
        Assert.Equal((101, 102, 103, 105), (g.MultiHint, g.RandomHint, g.AppointedHint, g.ComboHint));
        // Position i in Skills stands for skill 101 + i, so a weight at index 2 needs 103 among
        // the hints. As 104 is not one, index 3 may carry no positive weight.
        var hints = new[] { g.MultiHint, g.RandomHint, g.AppointedHint, g.ComboHint };
        foreach (var rule in Table.LevelAdSkill.GetAll())
            for (var i = 0; i < rule.Skills.Length; i++)
                if (rule.Skills[i] > 0) Assert.Contains(101 + i, hints);
        // "Skill_" is six characters long, so Substring(6, 3) takes the number out of a key:
        // "Skill_101Icon" gives 101.
        foreach (var set in Table.LevelResource.GetAll())
            foreach (var role in set.LevelResurces.Keys.Where(k => k.StartsWith("Skill_")))
                Assert.Contains(int.Parse(role.Substring(6, 3)), hints);
    }

    [Fact]
    public void The_game_constants_fit_together()
    {
        Res.Init();
        Table.Init();
        var c = Table.GameConst;
        // Three distinct values are needed, or two kinds of goods could not be told apart.
        Assert.Equal(3, new[] { c.CurrencyType, c.ItemType, c.SkinType }.Distinct().Count());
        Assert.False(string.IsNullOrEmpty(c.ServiceMailbox));
        Assert.True(c.defaultCoin > 0 && c.RandomHintCoin > 0 && c.AppointedHintCoin > 0 && c.MultiHintCoin > 0 && c.ComboHintCoin > 0);
        Assert.InRange(c.payRatio, 0.01f, 1f);
        // Walks every string property, so a new sound is covered without a change here; the
        // property name is the failure message.
        foreach (var p in typeof(TableSound).GetProperties().Where(p => p.PropertyType == typeof(string)))
            Assert.False(string.IsNullOrEmpty((string?)p.GetValue(Table.Sound)), p.Name);
        Assert.True(Table.UnlockConfig.MainUI_Unlock_ExchangeShop >= Table.UnlockConfig.MainUI_ExchangeShop);
        Assert.Equal(Table.ServerRankTimeSpan.FlowerRankStart, new TableServerConst().FlowerRankStart);
        Assert.True(Table.CheatWhite.Count() > 0);
    }

    [Fact]
    public void The_content_check_lists_a_broken_table_and_what_went_wrong()
    {
        // The random suffix keeps parallel or repeated runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "wordhome-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Table"));
            foreach (var f in Directory.GetFiles(ShippedTables))
                File.Copy(f, Path.Combine(root, "Table", Path.GetFileName(f)));
            // Three different faults: a repeated Id, text cut off inside an object and a missing
            // file. They have to be in place before the pack is built from the folder.
            File.WriteAllText(Path.Combine(root, "Table", "Task.json"), "[{\"Id\":1},{\"Id\":1}]");
            File.WriteAllText(Path.Combine(root, "Table", "Role.json"), "[{\"Id\":\"r\"");
            File.Delete(Path.Combine(root, "Table", "Head.json"));
            // The roots must point at the copy before the pack is made and the validator runs, or
            // the shipped tables would be checked instead.
            FilePathTools.SetRoots(root + "/.data", root + "/.StreamingAssets", root);
            TestPacks.FromFolder(root, FilePathTools.streamingAssetsPath_Platform);
            var result = TableValidator.Run();
            // Only Role and Head fail to load, hence 71 - 2 = 69. Task still counts as loaded
            // despite its duplicate, which adds the third error.
            Assert.Equal("tables: 69 loaded, 3 errors", result.Summary);
            // The order is part of the check. Role's text is ten characters long, so its end is
            // reported at column 11.
            Assert.Equal(new[]
            {
                // the table pack exists but holds no Head: nothing is logged for an asset missing from its bundle
                "Table/Head: the text asset Table/Head could not be loaded",
                "[E]> Table/Task id duplicate :1",
                "Table/Role: unexpected end of text inside an object at line 1, column 11",
            }, result.Errors);
            // Even a run with errors must leave no debug setting stored.
            Assert.False(PlayerPrefs.HasKey(GameConfig.DebugEnableKey));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
