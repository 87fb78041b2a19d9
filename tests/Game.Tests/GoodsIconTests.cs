/*
 * Checks how a goods triple (goods id, count, item id) is turned into a picture path and a sprite.
 * The first class writes a handful of table rows itself, so that the folder rules, missing rows
 * and log lines can be pinned exactly. The second loads the shipped tables and packs and walks
 * through their rows, proving that a sprite exists behind each path. Sprites taken in that walk
 * are handed back with Res.Recycle, because the tests end by requiring a lent count of zero.
 */
using Engine.Platform;
using Engine.Rendering;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Which picture shows a goods triple: the folders by goods kind and the skin icons' base and addition folders.</summary>
public class GoodsIconTests : GoodsTableTest
{
    /// <summary>
    /// The rows are chosen to reach different branches: goods 1, 102 and 302 carry icons of their
    /// own, while 301 to 304 are resolved through the item id in another table. Skin 102001 has an
    /// empty icon and no name, and only skin 101002 has a Language row.
    /// </summary>
    public GoodsIconTests() => Tables(
        ("Goods", """[{"Id": 1, "Icon": "Item_1"}, {"Id": 102, "Icon": "Item_102"}, {"Id": 302, "Icon": "Item_302"}]"""),
        ("Gift", """[{"Id": 3, "GiftIcon": "GiftBox_Gold", "GiftGoods": "1:1:0"}]"""),
        ("MapSkin", """
            [{"Id": 101002, "SkinId": 101, "Idx": 2, "Name": "Skin_101002", "Icon": "Garden_Fence_2"},
             {"Id": 1021002, "SkinId": 1021, "Idx": 2, "Name": "Skin_1021002", "Icon": "Pool_1021_2"},
             {"Id": 102001, "SkinId": 102, "Idx": 1, "Icon": ""}]
            """),
        ("Avatar", """[{"Id": 2, "Icon": "Avatar_2"}]"""),
        ("PaidCutSceneConfig", """[{"Id": 1, "Icon": "PaidCutScene_1"}]"""),
        ("Language", """[{"Id": "Skin_101002", "EN": "White picket fence", "DE": "Weißer Lattenzaun"}]"""));

    /// <summary>
    /// The addition folder needs at least three parts split at the underscore and a second part
    /// that is a number above 1020. Pool_1021_2 passes, Pool_1020_2 fails on the number, Pool_1021
    /// on the part count, and x1021 and -5000 fall back to the base folder. A null or empty name
    /// gives an empty path, not a bare folder.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Garden_Fence_1", "Texture/SkinIcons/Base/Garden_Fence_1")]
    [InlineData("Pool_1021_2", "Texture/SkinIcons/Addition/Pool_1021_2")]
    [InlineData("Pool_1020_2", "Texture/SkinIcons/Base/Pool_1020_2")]
    [InlineData("Pool_1021", "Texture/SkinIcons/Base/Pool_1021")]        // two parts only
    [InlineData("Pool_2000_a_b", "Texture/SkinIcons/Addition/Pool_2000_a_b")]
    [InlineData("Pool_x1021_2", "Texture/SkinIcons/Base/Pool_x1021_2")]
    [InlineData("Pool_-5000_2", "Texture/SkinIcons/Base/Pool_-5000_2")]
    public void A_skin_icon_lies_in_the_base_or_the_addition_folder(string? name, string path)
        => Assert.Equal(path, PathMapper.getSkinIconByName(name));

    /// <summary>
    /// For 301 to 304 the third number picks the row, so 302:1:3 reads gift 3 and ignores the
    /// Item_302 icon of its own goods row. Paid cutscenes share the ItemIcon folder with plain
    /// goods.
    /// </summary>
    [Theory]
    [InlineData(1, 500, 0, "Texture/ItemIcon/Item_1")]
    [InlineData(102, 2, 0, "Texture/ItemIcon/Item_102")]
    [InlineData(301, 1, 101002, "Texture/SkinIcons/Base/Garden_Fence_2")]
    [InlineData(301, 1, 1021002, "Texture/SkinIcons/Addition/Pool_1021_2")]
    [InlineData(302, 1, 3, "Texture/GiftIcon/GiftBox_Gold")]
    [InlineData(303, 1, 2, "Texture/AvatarIcon/Avatar_2")]
    [InlineData(304, 1, 1, "Texture/ItemIcon/PaidCutScene_1")]
    public void A_goods_triple_finds_its_icon_by_its_kind(int goods, int count, int item, string path)
    {
        Assert.Equal(path, CommonUtil.GetItemSpritePath(T(goods, count, item)));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(301, 5, "[E]> can not find skin in table id:5")]
    [InlineData(302, 5, "[E]> can not find gift in table id:5")]
    [InlineData(303, 5, "[E]> can not find avatar in table id:5")]
    [InlineData(304, 5, "[E]> can not find paid cutscene in table id:5")]
    public void A_missing_row_gives_no_icon_and_a_debug_line(int goods, int item, string line)
    {
        Assert.Null(CommonUtil.GetItemSpritePath(T(goods, 1, item)));
        Assert.Null(CommonUtil.GetItemSprite(T(goods, 1, item)));
        // The path lookup and the sprite lookup each log the missing row once, hence the same line
        // twice.
        Assert.Equal(new[] { line, line }, Errors);
    }

    [Fact]
    public void Missing_plain_goods_go_to_the_engine_log_even_with_debug_logging_off()
    {
        // With the flag off, the missing skin 5 leaves no line, while the two lookups of goods 77
        // still log. That is why three failed calls give only two errors.
        DebugFlag(false);
        Assert.Null(CommonUtil.GetItemSprite(77));
        Assert.Null(CommonUtil.GetItemSprite(T(77, 1, 0)));
        Assert.Null(CommonUtil.GetSkinSprite(5));
        Assert.Equal(new[] { "good id not found!!!", "good id not found!!!" }, Errors);
    }

    [Fact]
    public void A_skin_name_is_its_localised_text_and_no_skin_has_none()
    {
        Assert.Equal("White picket fence", CommonUtil.GetSkinName(101002));
        Assert.Null(CommonUtil.GetSkinName(5));
        Assert.Equal(new[] { "[E]> can not find skin in table id:5" }, Errors);
    }

    [Fact]
    public void A_skin_without_an_icon_name_gives_no_sprite()
    {
        // An existing row with an empty icon gives an empty path, whereas a missing row gives
        // null; neither yields a sprite, but only the missing row logs an error.
        Assert.Equal("", CommonUtil.GetItemSpritePath(T(301, 1, 102001)));
        Assert.Null(CommonUtil.GetSkinSprite(102001));
        Assert.Empty(Errors);
    }
}

/// <summary>Every goods, gift, skin, avatar and paid-cutscene row of the shipped tables has a picture in the shipped packs.</summary>
public class ShippedGoodsIconTests : CoreTest
{
    private IEnumerable<string> Errors => Lines(Engine.Runtime.LogType.Error);

    public ShippedGoodsIconTests()
    {
        // A new folder name for each test instance keeps downloads of one run from being seen by
        // another.
        var downloads = Path.Combine(Path.GetTempPath(), "wordhome-core4-" + Guid.NewGuid().ToString("N"));
        FilePathTools.SetRoots(downloads, TestPacks.ShippedStreamingAssets, AppContext.BaseDirectory);
        Res.Init();
        Table.Init();
        // Debug logging must be on, or a missing skin would leave no error line and the check for
        // an empty error list would prove less.
        DebugFlag(true);
    }

    /// <summary>
    /// Yields one triple per table row. The four kinds resolved by item id are left out of the
    /// plain goods, since with item id 0 they would name no particular row; their own tables supply
    /// them afterwards.
    /// </summary>
    private static IEnumerable<Triangle<int, int, int>> EveryTriple()
    {
        var ids = Table.GoodsId;
        var byItem = new[] { ids.Skin, ids.Gift, ids.Avatar, ids.PaidCutScene };
        foreach (var g in Table.Goods.GetAll())
            if (!byItem.Contains(g.Id)) yield return new(g.Id, 1, 0);
        foreach (var g in Table.Gift.GetAll()) yield return new(ids.Gift, 1, g.Id);
        foreach (var s in Table.MapSkin.GetAll()) yield return new(ids.Skin, 1, s.Id);
        foreach (var a in Table.Avatar.GetAll()) yield return new(ids.Avatar, 1, a.Id);
        foreach (var p in Table.PaidCutSceneConfig.GetAll()) yield return new(ids.PaidCutScene, 1, p.Id);
    }

    [Fact]
    public void Every_shipped_goods_triple_has_a_square_icon_in_its_folder()
    {
        var triples = EveryTriple().ToList();
        // Guards against passing on nothing: with tables that failed to load, the loop below would
        // have no triples to reject.
        Assert.True(triples.Count > 50);
        var missing = new List<string>();
        foreach (var t in triples)
        {
            var path = CommonUtil.GetItemSpritePath(t);
            var sprite = CommonUtil.GetItemSprite(t);
            // Misses are collected instead of asserted at once, so that one run reports all the
            // rows without a picture.
            if (sprite == null) { missing.Add($"{t.V1}:{t.V2}:{t.V3} {path}"); continue; }
            // The sprite must bear the last part of the path, so a placeholder under another name
            // would not pass.
            Assert.Equal(path!.Substring(path.LastIndexOf('/') + 1), sprite.name);
            Assert.Equal((128f, 128f), (sprite.rect.width, sprite.rect.height));
            Assert.True(Res.Recycle(sprite));
        }
        Assert.Empty(missing);
        Assert.Empty(Errors);
        Assert.Equal(0, Res.Instance.LentCount);
    }

    [Fact]
    public void The_single_id_icons_load_the_same_pictures()
    {
        foreach (var goods in Table.Goods.GetAll())
        {
            var s = CommonUtil.GetItemSprite(goods.Id);
            Assert.True(s != null, goods.Icon);
            Res.Recycle(s);
        }
        // These getters take a bare id and no triple, so each is tried with one known row of its
        // table.
        foreach (var sprite in new[] { CommonUtil.GetSkinSprite(101001), CommonUtil.GetAvatarSprite(1), CommonUtil.GetPaidCutSceneSprite(1) })
        {
            Assert.NotNull(sprite);
            Res.Recycle(sprite);
        }
        Assert.Equal(0, Res.Instance.LentCount);
    }
}
