/*
 * Opens the furniture-suits panel on hand-written tables and works it through its nodes and
 * buttons as a player would. The constructor sets up the shared starting point: level 7, one
 * finished task, and two price ranges for extra levels. Open turns suit ids into table rows, shows
 * the panel and lets time pass before the nodes are read. Results are checked in the texts on
 * screen and in the stored record, because a purchase or a placed piece must change both.
 */
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The furniture-suits window: its tiles' progress, its locked and unlocked pieces, putting a piece in place, and the
/// extra levels bought with premium currency, priced range by range.
/// </summary>
public class FurnitureSuitWindowTests : TopBarTest
{
    /// <summary>
    /// The templates and tables have to be in place before Open, which looks suits up by id and
    /// shows a panel built from them.
    /// </summary>
    public FurnitureSuitWindowTests()
    {
        FurnitureSuitTemplates.RegisterAll();
        // Each furniture depends on one of these tasks: the fence (101) on 1002 and the flowerbed
        // (102) on 1003.
        Write("Task", """[{"Id": 1002, "Type": 1}, {"Id": 1003, "Type": 1}]""");
        Write("MapObj", """[{"Id": "Garden_Fence", "SkinId": 101, "District": "Room1", "TaskIds": "1002"}, {"Id": "Garden_Flowerbed", "SkinId": 102, "District": "Room1", "TaskIds": "1003"}]""");
        Write("MapSkin", """
            [{"Id": 101001, "SkinId": 101, "Idx": 1, "Name": "Skin_101001"}, {"Id": 101002, "SkinId": 101, "Idx": 2, "Name": "Skin_101002"},
             {"Id": 102002, "SkinId": 102, "Idx": 2, "Name": "Skin_102002"}]
            """);
        // five, eight and a hundred levels passed
        Write("Condition", """
            [{"Id": 1, "ConditionType": 1, "Operation": 4, "Param": 5}, {"Id": 2, "ConditionType": 1, "Operation": 4, "Param": 8},
             {"Id": 3, "ConditionType": 1, "Operation": 4, "Param": 100}]
            """);
        // Suit 1 mixes one satisfied condition with two open ones. Suit 3 is empty, suit 4 has two
        // pieces but one condition, and suit 5 holds a piece whose condition is met although its
        // furniture is not built.
        Write("FurnitureSuits", """
            [{"Id": 1, "SuitName": "Suit_1_Name", "Furniture": "101001,101002,102002", "Complete": "1,2,3", "isOpen": true},
             {"Id": 2, "SuitName": "Suit_2_Name", "Furniture": "101002", "Complete": "2", "isOpen": true},
             {"Id": 3, "SuitName": "Suit_3_Name", "Furniture": "", "Complete": "", "isOpen": true},
             {"Id": 4, "SuitName": "Suit_1_Name", "Furniture": "101001,101002", "Complete": "1", "isOpen": true},
             {"Id": 5, "SuitName": "Suit_2_Name", "Furniture": "102002", "Complete": "1", "isOpen": true}]
            """);
        // Levels 1 to 10 cost 5 and are offered four at a time; levels 11 to 20 cost 8 and are
        // offered three at a time. No row covers level 21 and above.
        Write("ACoinBuyLevel", """
            [{"Id": 1, "startLevel": 1, "endLevel": 10, "price": 5, "levelNum": 4},
             {"Id": 2, "startLevel": 11, "endLevel": 20, "price": 8, "levelNum": 3}]
            """);
        // Finishing task 1002 alone makes the fence count as built, while the flowerbed stays
        // unbuilt.
        DataManager.Instance.taskInfo.AddTaskIdToFinishedList(1002);
        // Six passed levels meet condition 1 (five) but miss condition 2 (eight), so four bought
        // levels are enough to unlock the second piece.
        Record.Level = 7; // six levels passed
        CalyxSdk.init("wordhome", "bi-key", "MD5");
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>
    /// The pieces shown at first belong to the first id given; the other suits appear as tiles and
    /// need a click. An id without a row is a mistake in the test, hence the null-forgiving lookup.
    /// </summary>
    private UIFurnitureSuits Open(params int[] suits)
    {
        var rows = suits.Select(id => Table.FurnitureSuits.Get(id)!).ToList();
        var panel = (UIFurnitureSuits)UI.ShowUI(UIFurnitureSuits.PanelName, rows)!;
        // Lets the panel finish opening before a test reads or clicks its nodes.
        Host.Seconds(0.5f);
        return panel;
    }

    private static Transform Body(UIFurnitureSuits p) => p.transform.Find("Body")!;
    private static string Text(Transform t, string path) => t.Find(path)!.GetComponent<Text>()!.text;
    /// <summary>
    /// Finds a piece by its style id, which works only while the suit that holds it is selected.
    /// </summary>
    private static Transform Cell(UIFurnitureSuits p, int style) => Body(p).Find("Furniture/Furniture_" + style)!;

    /// <summary>
    /// The first level paid for is the player's current one. From 9, four levels are 9 and 10 at 5
    /// and 11 and 12 at 8, so 10 + 16 = 26. From 19, levels 19 and 20 cost 16 and the next two add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(9, 4, 26)]    // two levels at 5, two at 8
    [InlineData(10, 3, 21)]   // the last level of a range: one at 5, two at 8
    [InlineData(11, 3, 24)]   // the first level of the next range
    [InlineData(19, 4, 16)]   // past every range the levels cost nothing
    [InlineData(21, 4, 0)]
    [InlineData(5, 0, 0)]
    public void The_price_of_extra_levels_pays_each_level_at_its_own_range(int level, int count, int price)
    {
        Assert.Equal(price, UIFurnitureSuits.GetPerPrice(level, count));
    }

    /// <summary>
    /// The number of levels comes from the range of the current level, the price from the
    /// level-by-level sum. At level 20 three levels are offered: level 20 costs 8, while 21 and 22
    /// lie in no range.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 4)]
    [InlineData(20, 8, 3)]
    [InlineData(21, 0, 0)] // a level in no range offers nothing for nothing
    public void The_offer_takes_the_level_count_of_the_range_of_the_players_level(int level, int price, int count)
    {
        Assert.Equal((price, count), UIFurnitureSuits.GetPrice(level));
    }

    /// <summary>
    /// The number after the slash counts conditions, not pieces: suit 4 shows 0/1 although it has
    /// two pieces, and stays at 0 although its condition holds. Suit 3 must give a fill of 0
    /// instead of dividing zero by zero.
    /// </summary>
    [Theory]
    [InlineData(1, "1/3", 1f / 3)]
    [InlineData(3, "0/0", 0f)]  // no conditions: no progress
    [InlineData(4, "0/1", 0f)]  // lists of different lengths: logged, no progress
    public void A_suit_tile_shows_its_satisfied_conditions_over_their_number(int suit, string text, float fill)
    {
        var p = Open(suit);
        var tile = Body(p).Find("Suits/Suit_" + suit)!;
        Assert.Equal(text, Text(tile, "Progress"));
        Assert.Equal(fill, tile.Find("Bar/Fill")!.GetComponent<Image>()!.fillAmount, 3);
        // Comparing two booleans checks both directions: suit 4 must log the table error and the
        // other suits must not.
        Assert.Equal(suit == 4, Errors.Any(e => e.Contains("检查FurnitureSuit表，ID:4", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Piece one needs five passed levels and is ready at six; piece two needs eight and stays
    /// locked. The offer costs 20 because levels 7 to 10 all lie in the range priced at 5.
    /// </summary>
    [Fact]
    public void The_pieces_show_locked_with_their_condition_or_ready_to_be_put_in_place()
    {
        var p = Open(1, 2);
        Assert.Equal("Ready to place", Text(Cell(p, 101001), "Text"));
        Assert.True(Cell(p, 101001).Find("PutBtn")!.gameObject.activeSelf);
        Assert.Equal("Finish 8 levels", Text(Cell(p, 101002), "Text"));
        Assert.False(Cell(p, 101002).Find("PutBtn")!.gameObject.activeSelf);
        Assert.True(Cell(p, 101002).Find("Lock")!.gameObject.activeSelf);
        Assert.Equal("Your level: 7", Text(Body(p), "LevelText"));
        Assert.Equal("20 gems", Text(Body(p), "PayBtn/Price"));
        Assert.Equal("+4 levels", Text(Body(p), "PayBtn/LevelNum"));
    }

    [Fact]
    public void Putting_a_built_piece_in_place_keeps_it_and_then_shows_it_in_place_while_an_unbuilt_one_shows_the_tip()
    {
        var p = Open(1, 5);
        Cell(p, 101001).Find("PutBtn")!.GetComponent<Button>()!.onClick.Invoke();
        // The record maps furniture to style number, so style 101001 is stored as 1 under 101.
        Assert.Equal(1, Record.Skins[101]);
        Host.Seconds(0.5f);
        // Placing a piece closes the panel after a short time, so the test has to open it again to
        // see the new state.
        Assert.False(UI.IsUIVisible(UIFurnitureSuits.PanelName));

        p = Open(1, 5);
        Assert.True(Cell(p, 101001).Find("Check")!.gameObject.activeSelf);
        Assert.False(Cell(p, 101001).Find("PutBtn")!.gameObject.activeSelf);
        Assert.Equal("In place", Text(Cell(p, 101001), "Text"));
        // Suit 5 is not the selected one after opening, so its tile is clicked before its piece
        // can be found.
        Body(p).Find("Suits/Suit_5")!.GetComponent<Button>()!.onClick.Invoke();
        Cell(p, 102002).Find("PutBtn")!.GetComponent<Button>()!.onClick.Invoke();
        // The condition of this piece is met, so its button works, but task 1003 is unfinished:
        // nothing may be stored and the tip opens instead.
        Assert.False(Record.Skins.ContainsKey(102));
        Assert.True(UI.IsUIVisible(UIModuleEnum.UISkinShopItemLockTip));
    }

    [Fact]
    public void Bought_levels_unlock_a_piece_at_once_count_for_that_suit_only_and_are_saved_with_the_payment()
    {
        User.ACoins = 25;
        var p = Open(1, 2);
        Body(p).Find("PayBtn")!.GetComponent<Button>()!.onClick.Invoke();
        var tips = (UIConfirmTips)UI.GetUI(UIModuleEnum.UIConfirmTips)!;
        Assert.Equal("Buy 4 extra levels for 20 gems? They count toward this suit.", tips.m_StrContent);
        // Confirms the purchase. 25 - 20 leaves 5, and four extra levels are recorded under suit 1
        // alone.
        tips.OkBtnClick(null);
        Assert.Equal(5, User.ACoins);
        Assert.Equal(4, Record.FurnitureSuitsExtraLevel[1]);
        Assert.False(Record.FurnitureSuitsExtraLevel.ContainsKey(2));
        // The open panel must refresh itself: six passed levels plus four bought make ten, which
        // meets the eight required.
        Assert.Equal("Ready to place", Text(Cell(p, 101002), "Text"));
        Assert.Equal("Your level: 7 (+4 bought)", Text(Body(p), "LevelText"));
        Assert.Contains(CalyxDesktopSdk.EventsNamed("Resources"), e => e.Pairs.Take(2).Select(kv => kv.Key + "=" + kv.Value)
            .SequenceEqual(new[] { "Action=25", "SuitID=1" }));

        // one step: the next write holds both, and a restart finds both
        StorageManager.Instance.SaveToLocal(null);
        // Reloads the record from what was just saved, so the checks below read stored values and
        // not those still in memory.
        StorageManager.Instance.Refresh();
        Assert.Equal(5, User.ACoins);
        Assert.Equal(4, Record.FurnitureSuitsExtraLevel[1]);
    }

    [Fact]
    public void A_purchase_short_of_premium_currency_changes_nothing()
    {
        // One less than the 20 that the four levels cost, the closest amount that must still be
        // refused.
        User.ACoins = 19;
        var p = Open(1);
        p.Buy();
        Assert.Equal(19, User.ACoins);
        Assert.False(Record.FurnitureSuitsExtraLevel.ContainsKey(1));
        Assert.Equal("Finish 8 levels", Text(Cell(p, 101002), "Text"));
    }
}
