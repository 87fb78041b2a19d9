/*
 * Drives the costume screen (UIAvatar) and its list panel (UISetAvatar) through their buttons, on
 * a small costume table written for each test. The constructor writes preview files and tables,
 * drops tables already read, starts storage and registers the templates. A test then prepares the
 * player's record and calls Open, which loads the costume logic from that record and shows the
 * screen, with the list coming up on its own. From there, clicks change Logic.CurSelectAvatarIds,
 * the working selection, while User.RoleUseAvatar holds the saved one, and the tests compare both
 * with what the two panels show.
 */
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The costume screen and list as the player uses them: what the list shows and clicks on opening, the preview
/// following clicks and cancel, sure buying and closing both panels, and the tips of a shortfall.
/// </summary>
public class CostumeScreenTests : UITest
{
    // 1 is the default; 2 (part 1, 800 coins, new), 3 (parts 1 and 2, 30 of goods 5, hot), 5 (part 3, 20 of goods 5,
    // a mark of its own), 6 (part 4, 40 of goods 6), 4 (part 3) is not sold, 7 is free
    private const string Rows = """
        [ { "Id": 1, "RoleId": "1", "CurrencyType": 1, "Price": 0, "Name": "Avatar_1", "Icon": "A1", "AvatarSpinePath": "Emma_1_Avatar", "ActorModelPath": "Emma_1", "Mark": "no", "Part": "1,2" },
          { "Id": 2, "RoleId": "1", "CurrencyType": 1, "Price": 800, "Name": "Avatar_2", "Icon": "A2", "AvatarSpinePath": "Emma_2_Avatar", "ActorModelPath": "Emma_2", "Mark": "new", "Part": "1" },
          { "Id": 3, "RoleId": "1", "CurrencyType": 5, "Price": 30, "Name": "Avatar_3", "Icon": "A3", "AvatarSpinePath": "Emma_3_Avatar", "ActorModelPath": "Emma_3", "Mark": "hot", "Part": "1,2" },
          { "Id": 4, "RoleId": "1", "CurrencyType": 0, "Price": 0, "Name": "Avatar_4", "Icon": "A4", "AvatarSpinePath": "Emma_4_Avatar", "ActorModelPath": "Emma_4", "Mark": "no", "Part": "3" },
          { "Id": 5, "RoleId": "1", "CurrencyType": 5, "Price": 20, "Name": "Avatar_5", "Icon": "A5", "AvatarSpinePath": "Emma_5_Avatar", "ActorModelPath": "Emma_5", "Mark": "sale", "Part": "3" },
          { "Id": 6, "RoleId": "1", "CurrencyType": 6, "Price": 40, "Name": "Avatar_5", "Icon": "A6", "AvatarSpinePath": "Emma_6_Avatar", "ActorModelPath": "Emma_6", "Mark": "hot", "Part": "4" },
          { "Id": 7, "RoleId": "1", "CurrencyType": 1, "Price": 0, "Name": "Avatar_1", "Icon": "A7", "AvatarSpinePath": "Emma_7_Avatar", "ActorModelPath": "Emma_7", "Mark": "hot", "Part": "5" },
          { "Id": 9, "RoleId": "2", "CurrencyType": 1, "Price": 10, "Name": "Avatar_1", "Icon": "A9", "AvatarSpinePath": "Emma_9_Avatar", "ActorModelPath": "Otto_9", "Mark": "no", "Part": "1" } ]
        """;

    /// <summary>
    /// The CurrencyType values in the costume rows are ids from this table: 1 is Coin, 5 is ACoin
    /// and 6 is Card. A shortfall of goods 5 therefore leads to the ACoin text.
    /// </summary>
    private const string Goods = """
        {"Coin": 1, "Star": 2, "Flower": 3, "Crown": 4, "ACoin": 5, "Card": 6, "MultiHint": 101, "RandomHint": 102,
         "AppointedHint": 103, "NoInterstitialAd": 104, "ComboHint": 105, "Skin": 301, "Gift": 302, "Avatar": 303, "PaidCutScene": 304}
        """;

    private const string SetAvatar = "UISystem/MainCanvas/CommonLayer/UISetAvatar/Bottom/";

    /// <summary>
    /// xUnit accepts one public constructor on a test class, so the one taking other rows is
    /// protected and left to derived classes.
    /// </summary>
    public CostumeScreenTests() : this(Rows) { }

    protected CostumeScreenTests(string rows)
    {
        // One preview for each costume of role "1". Costume 9 gets none, because it dresses role
        // "2" and is not listed here.
        foreach (var n in new[] { 1, 2, 3, 4, 5, 6, 7 }) Preview("Emma_" + n + "_Avatar");
        File.WriteAllText(Path.Combine(Root, "Table", "GoodsId.json"), Goods);
        File.WriteAllText(Path.Combine(Root, "Table", "Goods.json"), """[ { "Id": 1, "Type": 1 }, { "Id": 5, "Type": 1 }, { "Id": 6, "Type": 2 }, { "Id": 303, "Type": 3 } ]""");
        Write("Avatar", rows);
        // Must follow the writes above: rows read earlier are dropped, so the next access reads
        // the new files.
        Table.Clear();
        StorageManager.Instance.Init();
        AvatarTemplates.RegisterAll();
        Host.Frame();
    }

    /// <summary>
    /// Writes a minimal skeleton whose inner name equals its file name, so that a test can tell
    /// from the loaded data which preview is on show. With three dollar signs only triple braces
    /// interpolate, and the JSON's own braces stay literal.
    /// </summary>
    private void Preview(string name)
    {
        var file = Path.Combine(Root, "AvatarSpines", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$$"""
            {"name": "{{{name}}}", "scale": 0.01,
             "images": {"body": {"pixel": 10, "pivot": [0.5, 0], "palette": {"g": "#6DBE45"}, "rows": ["gg", "gg"] } },
             "slots": [{"name": "root"}, {"name": "body", "parent": "root", "attachment": "body"}],
             "skins": {}, "animations": {"idle": {"duration": 1, "slots": {"body": {"rotate": [[0, 0], [1, 0]] } } } } }
            """);
    }

    private static StorageUserInfo User => StorageManager.Instance.GetStorage<StorageUserInfo>();
    private static AvatarLogic Logic => ActivityManager.Instance.AvatarLogic_;

    /// <summary>
    /// Init takes the working selection from the save, so a test has to set RoleUseAvatar,
    /// ExistAvatar and any changed rows before calling this. The 40 frames let the screen and then
    /// the list finish opening; the list is reached through the List property.
    /// </summary>
    private UIAvatar Open()
    {
        Logic.Init();
        var screen = (UIAvatar)UI.ShowUI(UIAvatar.PanelName)!;
        Host.Frame(40);
        return screen;
    }

    private UISetAvatar List => (UISetAvatar)UI.GetUI(UISetAvatar.PanelName)!;

    /// <summary>
    /// Gives the name inside the loaded skeleton, which is the file name written by the
    /// constructor, or null while the screen has no preview loaded.
    /// </summary>
    private string? Preview(UIAvatar screen) => screen.roleObjectSpine?.Skeleton?.Data.Name;

    /// <summary>
    /// Inactive items are passed over, since they may still carry an id. Single makes the test fail
    /// both when the costume is not listed and when it is listed twice.
    /// </summary>
    private UISetAvatar.AvatarItem Entry(int id) => List.avatarItems.Single(i => i.Go.activeSelf && i.curAvatarId == id);

    private void Click(int id)
    {
        Entry(id).button!.onClick.Invoke();
        Host.Frame();
    }

    /// <summary>
    /// The order of the ids in opened matters, because a click puts its costume last. The name
    /// comes from the last id and the preview from the first: a result of 3, 5 shows the name of
    /// costume 5 over the preview of costume 3, and a result of 5, 3 the reverse.
    /// </summary>
    [Theory]
    // 3 listed before 5: clicked 3 (5, 3), then 5 (3, 5)
    [InlineData(false, "3,5", new[] { 3, 5 })]
    [InlineData(false, "5,3", new[] { 3, 5 })]
    // 5 listed before 3: clicked 3 only (5, 3)
    [InlineData(true, "3,5", new[] { 5, 3 })]
    [InlineData(false, "2", new[] { 2 })]
    public void Opening_the_list_clicks_the_first_selected_entry_as_a_player_would(bool fiveFirst, string saved, int[] opened)
    {
        if (fiveFirst)
        {
            // Indexes 2 and 4 hold costumes 3 and 5, so the swap lists 5 first. The table is
            // cleared after the rewrite, and both happen before Open reads it.
            var rows = System.Text.Json.Nodes.JsonNode.Parse(Rows)!.AsArray().Select(r => r!.ToJsonString()).ToList();
            (rows[2], rows[4]) = (rows[4], rows[2]);
            Write("Avatar", "[" + string.Join(",", rows) + "]");
            Table.Avatar.Clear();
        }
        User.RoleUseAvatar["1"] = saved;
        var screen = Open();
        Assert.Equal(opened, Logic.CurSelectAvatarIds);
        Assert.True(UI.IsUIVisible(UISetAvatar.PanelName));
        // The back control is hidden for as long as the list is open; cancelling the list brings
        // it back.
        Assert.False(screen.backBtn!.gameObject.activeSelf);
        Assert.Equal(LanguageTool.Get("Avatar_" + opened[^1]), List.curSelectNameText!.text);
        Assert.Equal("Emma_" + opened[0] + "_Avatar", Preview(screen));
        Assert.All(List.avatarItems.Where(i => i.Go.activeSelf), i => Assert.Equal(opened.Contains(i.curAvatarId), i.selectImage!.activeSelf));
    }

    [Fact]
    public void The_list_shows_sold_and_owned_costumes_with_price_and_marks_only_for_those_to_buy()
    {
        User.ExistAvatar.Add(3);
        // No row has id 99, so an owned costume that the table does not know must add no entry and
        // cause no failure.
        User.ExistAvatar.Add(99);
        Open();
        // Reads each visible entry as a tuple, in list order. A dash stands for a hidden currency
        // icon, so a price text left in a hidden label is not mistaken for a shown price.
        var shown = List.avatarItems.Where(i => i.Go.activeSelf).Select(i => (
            i.curAvatarId, coin: i.moneyIcon!.gameObject.activeSelf ? i.moneyText!.text : "-", isNew: i.newObj!.activeSelf, hot: i.hotObj!.activeSelf));
        // 4 is not sold and not owned; 9 dresses another role; 3 is owned and 7 free: no price, no marks;
        // 5's own mark leaves both marks as the template has them
        Assert.Equal(new[] { (1, "-", false, false), (2, "800", true, false), (3, "-", false, false), (5, "20", false, false), (6, "40", false, true), (7, "-", false, false) }, shown);
        Assert.Equal(LanguageTool.Get("Avatar_1"), List.curSelectNameText!.text);
    }

    [Fact]
    public void A_costume_not_sold_is_listed_once_owned()
    {
        // Costume 4 has currency 0, which keeps it off the list until it is owned; the test above
        // covers the same row without ownership.
        User.ExistAvatar.Add(4);
        Open();
        Assert.Contains(4, List.avatarItems.Where(i => i.Go.activeSelf).Select(i => i.curAvatarId));
    }

    [Fact]
    public void Clicks_move_the_preview_the_marks_and_the_name_and_cancel_returns_to_the_saved_costume()
    {
        var screen = Open();
        // The selection starts as 1, which covers parts 1 and 2. Costume 2 takes part 1 and
        // displaces it, then costume 5 on part 3 clashes with nothing and is added, giving 2, 5.
        // The preview stays on costume 2, the first id, while the name moves to costume 5, the
        // last.
        Click(2);
        Click(5);
        Assert.Equal(new[] { 2, 5 }, Logic.CurSelectAvatarIds);
        Assert.Equal("Emma_2_Avatar", Preview(screen));
        Assert.Equal(LanguageTool.Get("Avatar_5"), List.curSelectNameText!.text);
        Assert.False(Entry(1).selectImage!.activeSelf);
        Assert.True(Entry(2).selectImage!.activeSelf && Entry(5).selectImage!.activeSelf);

        // Cancel closes only the list and puts the selection back to the saved costume. The clicks
        // before it never reached the saved record, which still reads "1".
        List.cancelBtn!.onClick.Invoke();
        Host.Frame(40);
        Assert.False(UI.IsUIVisible(UISetAvatar.PanelName));
        Assert.True(UI.IsUIVisible(UIAvatar.PanelName));
        Assert.True(screen.backBtn!.gameObject.activeSelf);
        Assert.Equal(new[] { 1 }, Logic.CurSelectAvatarIds);
        Assert.Equal("Emma_1_Avatar", Preview(screen));
        Assert.Equal("1", User.RoleUseAvatar["1"]);

        // a tap on the preview opens the list again; the back control closes the screen at once
        screen.roleBtn!.onClick.Invoke();
        Host.Frame(40);
        Assert.True(UI.IsUIVisible(UISetAvatar.PanelName));
        List.cancelBtn!.onClick.Invoke();
        Host.Frame(40);
        screen.backBtn!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UIAvatar.PanelName));
    }

    [Fact]
    public void Sure_with_enough_currency_buys_and_closes_both_panels_without_a_heroine_on_the_map()
    {
        // The balances equal the two prices exactly, 800 coins and 20 of goods 5, so both must end
        // at 0 and a balance equal to the price has to count as enough.
        User.GoodsCount[1] = 800;
        User.GoodsCount[5] = 20;
        Open();
        Click(2);
        Click(5);
        List.sureBtn!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UISetAvatar.PanelName));
        Assert.False(UI.IsUIVisible(UIAvatar.PanelName));
        Assert.Equal(("2,5", 0, 0), (User.RoleUseAvatar["1"], User.GoodsCount[1], User.GoodsCount[5]));
        // Sorted because the order in which costumes were added to the owned list is not part of
        // the rule.
        Assert.Equal(new[] { 1, 2, 5 }, User.ExistAvatar.OrderBy(i => i));
        // Passes both when the tip was never created and when it exists but is hidden.
        Assert.Null(UI.GetUI(UIModuleEnum.UICommonTipWithTitle) is { } tip && UI.IsUIVisible(tip) ? tip : null);
    }

    [Fact]
    public void Sure_on_the_saved_costume_leaves_the_record_and_closes_both_panels()
    {
        User.RoleUseAvatar["1"] = "1";
        Open();
        // Read after opening, so that only what the sure button does is measured. An unchanged
        // version shows that confirming the saved costume writes nothing to storage.
        var version = StorageManager.Instance.LocalVersion;
        List.sureBtn!.onClick.Invoke();
        Host.Frame();
        Assert.False(UI.IsUIVisible(UISetAvatar.PanelName));
        Assert.False(UI.IsUIVisible(UIAvatar.PanelName));
        Assert.Equal(("1", version), (User.RoleUseAvatar["1"], StorageManager.Instance.LocalVersion));
    }

    /// <summary>
    /// Each row buys one costume with an empty purse. Costume 2 lacks coins, and its tip's button
    /// raises the coin event with the price 800 and a 3; costume 3 lacks goods 5, and its button
    /// opens the shop; costume 6 is paid in goods 6, for which no tip appears, hence the nulls.
    /// </summary>
    [Theory]
    [InlineData(2, "NotEnough_Coin_Content02", "ask 800 3")]
    [InlineData(3, "NotEnough_ACoin_Content02", "shop")]
    [InlineData(6, null, null)]
    public void A_shortfall_charges_nothing_and_opens_the_tip_of_its_currency(int costume, string? content, string? button)
    {
        // Both listeners write to the same list, so comparing it with a single entry proves that
        // one route ran, ran once, and the other did not.
        var asked = new List<string>();
        EventDispatcher.AddEventListener<int, int>(EventKey.OnCoinInadequate, (p, c) => asked.Add("ask " + p + " " + c));
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowBegine, p => { if (p.m_PanelName == UIModuleEnum.UIShop) asked.Add("shop"); });
        UIShop.RegisterTemplate();
        Open();
        Click(costume);
        List.sureBtn!.onClick.Invoke();
        Host.Frame(40);
        // After a shortfall the list stays open with the saved costume unchanged, unlike a
        // successful purchase, which closes both panels.
        Assert.True(UI.IsUIVisible(UISetAvatar.PanelName));
        Assert.Equal(("1", 0), (User.RoleUseAvatar["1"], User.GoodsCount[1]));
        var tip = UI.GetUI(UIModuleEnum.UICommonTipWithTitle) as UICommonTipWithTitle;
        if (content == null)
        {
            Assert.False(tip != null && UI.IsUIVisible(tip));
            return;
        }
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal((LanguageTool.Get("Tips_Title"), LanguageTool.Get(content), LanguageTool.Get("Recharge_Title")), (tip!.titleText!.text, tip.contentText!.text, tip.buttonText!.text));
        tip.btn!.onClick.Invoke();
        Host.Frame(40);
        Assert.Equal(new[] { button }, asked);
    }

    [Fact]
    public void A_preview_that_does_not_load_is_logged_and_the_preview_stays()
    {
        // With its file gone, the preview of costume 2 cannot load. The selection must still move
        // to 2; only the picture stays on costume 1, and an error is logged.
        File.Delete(Path.Combine(Root, "AvatarSpines", "Emma_2_Avatar.json"));
        Write("Avatar", Rows);
        var screen = Open();
        Click(2);
        Assert.Equal("Emma_1_Avatar", Preview(screen));
        Assert.Contains(Errors, l => l.Contains("UIAvatar: the preview AvatarSpines/Emma_2_Avatar does not load; the preview stays"));
        Assert.Equal(new[] { 2 }, Logic.CurSelectAvatarIds);
    }
}
