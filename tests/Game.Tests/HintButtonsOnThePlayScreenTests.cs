/*
 * Presses the hint buttons on a started level and checks stock, coins, opened cells and requests
 * to the shop. The constructor fixes the prices, opens the buttons from level 0 and records each
 * coin shortage as a price and a code; Start then enters the board and sets the player's goods.
 * Normal, multi and combo hints act within the click. The directed hint takes two steps: a click
 * lifts the board into the shade layer and remembers the price, and a tap on a cell reveals it,
 * pays and puts the board back.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The hint buttons on the real play screen of the crossing board (EAT across, ATE and TEA down): payment from stock
/// before coins, the shop asked when coins are short, the cells each hint opens, the directed hint's shade and
/// choice, and the continue-combo hint.
/// </summary>
public class HintButtonsOnThePlayScreenTests : PlayScreenTest
{
    /// <summary>
    /// Price and code of each request to the shop, in order. Comparing the whole list also proves
    /// that no further request was made.
    /// </summary>
    private readonly List<(int price, int code)> _asked = new();

    public HintButtonsOnThePlayScreenTests()
    {
        Write("GameConst", """
            { "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "aloneLetterAwardCoin": 5,
              "RandomHintCoin": 60, "AppointedHintCoin": 100, "MultiHintCoin": 150, "ComboHintCoin": 80 }
            """);
        Write("UnlockConfig", """{ "Hint_Open_Level": 0, "MultiHint_Open_Level": 0, "DirectHint_Open_Level": 0, "ComboHint_Open_Level": 0, "WatchVideo_Open_Level": 0 }""");
        // Drops rows that were read before the two writes above; otherwise the old prices and
        // levels could stay in use.
        Table.GameConst.Clear();
        Table.UnlockConfig.Clear();
        EventDispatcher.AddEventListener<int, int>(EventKey.OnCoinInadequate, (p, c) => _asked.Add((p, c)));
    }

    private static SkillController Skills(BasePlay play) => play.skillController!;
    private static int Coins => User.Coins;

    /// <summary>
    /// Goods are set after the level has been entered, so a test that looks at badges or prices has
    /// to refresh the buttons itself.
    /// </summary>
    private CommonPlay Start(int normal = 0, int multi = 0, int directed = 0, int combo = 0, int coins = 200)
    {
        var play = Enter(Crossing);
        User.SetGoodsCount(Table.GoodsId.RandomHint, normal);
        User.SetGoodsCount(Table.GoodsId.MultiHint, multi);
        User.SetGoodsCount(Table.GoodsId.AppointedHint, directed);
        User.SetGoodsCount(Table.GoodsId.ComboHint, combo);
        User.SetGoodsCount(Table.GoodsId.Coin, coins);
        return play;
    }

    [Theory]
    [InlineData(1, 200, 0, 200, true, 0)]  // stock first, coins untouched
    [InlineData(0, 200, 0, 140, true, 0)]  // no stock: 60 coins
    [InlineData(0, 59, 0, 59, false, 7)]   // too few coins: the shop is asked for 60 with code 7
    public void The_normal_hint_uses_stock_before_coins_and_opens_the_first_hidden_cell(int stock, int coins, int stockAfter, int coinsAfter, bool opened, int code)
    {
        var play = Start(normal: stock, coins: coins);
        var hint = Skills(play).normalHint!;
        hint.OnClickBtn(hint.gameObject);
        Assert.Equal(stockAfter, User.GetGoodsCount(Table.GoodsId.RandomHint));
        Assert.Equal(coinsAfter, Coins);
        Assert.Equal(opened, At(play, 0, 0).hasFind);
        Assert.Equal(code == 0 ? Array.Empty<(int, int)>() : new[] { (60, code) }, _asked);
    }

    /// <summary>
    /// The last case has 100 coins against a price of 150: nothing is taken, nothing opens, and the
    /// shop is asked for the full 150 with code 6, not for the missing 50.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 200)]
    [InlineData(0, 200, 50)]
    [InlineData(0, 100, 100)]
    public void The_multi_hint_pays_stock_then_150_coins_and_asks_the_shop_when_short(int stock, int coins, int coinsAfter)
    {
        var play = Start(multi: stock, coins: coins);
        var hint = Skills(play).multiHint!;
        hint.OnClickBtn(hint.gameObject);
        Assert.Equal(0, User.GetGoodsCount(Table.GoodsId.MultiHint));
        Assert.Equal(coinsAfter, Coins);
        // Coins alone do not tell whether the hint was paid for, since the stock case leaves them
        // at 200. The board has seven cells, so a paid hint opens six and leaves one hidden.
        var paid = coinsAfter != coins || stock > 0;
        Assert.Equal(paid ? 6 : 0, play.GetAllCells().Count(c => c.hasFind));
        Assert.Equal(paid ? Array.Empty<(int, int)>() : new[] { (150, 6) }, _asked);
    }

    [Fact]
    public void The_multi_hint_chooses_one_cell_per_unfound_word_then_more_of_the_first_words()
    {
        // Words share cells here. EAT gives (0,0), ATE gives (0,1) and TEA gives (0,2), which uses
        // up EAT. The second round therefore goes on with ATE, taking (1,1) and (2,1), and reaches
        // six with (1,2) of TEA.
        var play = Start(multi: 1);
        var chosen = Skills(play).multiHint!.FindMultiCells(MultiHint.CellCount);
        Assert.Equal(new[] { At(play, 0, 0), At(play, 0, 1), At(play, 0, 2), At(play, 1, 1), At(play, 2, 1), At(play, 1, 2) }, chosen);
    }

    /// <summary>
    /// The first round takes one cell from each word and is not cut off at the count, so 8 words
    /// give 8 cells. Only when it yields too few are the words gone through again from the first,
    /// each emptied before the next one is touched.
    /// </summary>
    [Theory]
    [InlineData(4, 6, new[] { 0, 1, 2, 3, 0, 0 }, new[] { 0, 0, 0, 0, 1, 2 })] // 4 words: one each, then two more of the first
    [InlineData(8, 6, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[] { 0, 0, 0, 0, 0, 0, 0, 0 })] // 8 words: one per word, more than 6
    [InlineData(1, 6, new[] { 0, 0, 0 }, new[] { 0, 1, 2 })] // fewer hidden cells than asked
    public void The_multi_hint_cell_choice(int wordCount, int count, int[] words, int[] cells)
    {
        // Builds words of three separate hidden cells with no crossings, so a choice can be
        // written as a word index and a cell index.
        var board = Enumerable.Range(0, wordCount).Select(w =>
        {
            var word = new Word { answer = "W" + w };
            word.cellList.AddRange(Enumerable.Range(0, 3).Select(i => new GameObject($"c{w}{i}").AddComponent<Cell>()));
            return word;
        }).ToList();
        var chosen = BaseHint.ChooseCells(board, count);
        // Pairs the two index arrays: entry i is cell cells[i] of word words[i], and the order
        // counts.
        Assert.Equal(words.Zip(cells, (w, c) => board[w].cellList[c]), chosen);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("multi")]
    [InlineData("directed")]
    public void Nothing_is_charged_when_no_hidden_cell_is_left(string which)
    {
        var play = Start(normal: 0, multi: 0, directed: 0, coins: 500);
        // Opens the whole board first. With 500 coins each hint is affordable, so unchanged coins
        // can only come from there being nothing to open.
        play.MultiCellsHint(play.GetAllCells().ToList());
        BaseHint hint = which switch { "normal" => Skills(play).normalHint!, "multi" => Skills(play).multiHint!, _ => Skills(play).assignHint! };
        hint.OnClickBtn(hint.gameObject);
        Assert.Equal(500, Coins);
        Assert.False(Skills(play).assignHint!.isActive);
    }

    [Fact]
    public void A_hint_that_completes_the_last_word_completes_the_level()
    {
        var play = Start(normal: 1);
        // Leaves just (0,0) hidden. That cell belongs to EAT alone, so the other two words are
        // complete and EAT is the last one.
        play.MultiCellsHint(play.GetAllCells().Skip(1).ToList());
        Assert.False(play.isComplete);
        var hint = Skills(play).normalHint!;
        hint.OnClickBtn(hint.gameObject);
        Assert.True(play.isComplete);
        Assert.Contains("EAT", play.alreadyFindAllWordList);
    }

    [Fact]
    public void The_directed_hint_lifts_the_board_marks_the_hidden_cells_and_pays_after_the_tap_at_the_price_of_the_click()
    {
        var play = Start(coins: 150);
        var assign = Skills(play).assignHint!;
        // Remembered before the click, because the click moves the board to another parent and the
        // end of the hint has to bring it back to this one.
        var layer = play.wordArea!.parent;
        assign.OnClickBtn(assign.gameObject);
        Assert.True(assign.isActive);
        Assert.Same(play.shadeLayerTrans, play.wordArea.parent);
        Assert.Same(play.shadeLayerTrans, assign.transform.parent);
        Assert.True(assign.shadeMask!.enabled);
        Assert.False(play.pan!.lineDrawer!.CanDraw);
        Assert.All(play.GetAllCells(), c => Assert.NotNull(c.directedEffObj));
        Assert.Equal(150, Coins); // nothing paid yet

        // Halves the price to 50 between click and tap. Charging the new price would leave 100
        // coins; the price held since the click leaves 50.
        DataManager.Instance.skillInfo.AddDirectedHintDiscountData(0.5f, 60); // the price drops meanwhile
        play.AssignHintCellClick(At(play, 1, 1));
        Assert.True(At(play, 1, 1).hasFind);
        Assert.Equal(50, Coins); // the 100 of the click
        Assert.False(assign.isActive);
        Assert.Same(layer, play.wordArea.parent);
        // The parent alone is not enough: siblings are drawn in order, so the board also has to
        // return to the first place.
        Assert.Equal(0, play.wordArea.GetSiblingIndex());
        Assert.Empty(play.shadeLayerRecords);
        Assert.False(assign.shadeMask.enabled);
        Assert.All(play.GetAllCells(), c => Assert.Null(c.directedEffObj));
        // The discount sits in the DataManager singleton and would otherwise outlast this test.
        DataManager.Instance.skillInfo.clear();
    }

    [Fact]
    public void A_directed_hint_that_completes_the_level_leaves_swiping_off()
    {
        var play = Start(directed: 1);
        // Leaves only (2,2), the last letter of TEA, so the tap on it finishes the level. Swiping,
        // which the click turned off, then stays off, whereas a cancelled hint turns it on again.
        play.MultiCellsHint(play.GetAllCells().Where(c => c != At(play, 2, 2)).ToList());
        var assign = Skills(play).assignHint!;
        assign.OnClickBtn(assign.gameObject);
        play.AssignHintCellClick(At(play, 2, 2));
        Assert.True(play.isComplete);
        Assert.False(play.pan!.lineDrawer!.CanDraw);
        Assert.Equal(0, User.GetGoodsCount(Table.GoodsId.AppointedHint));
    }

    [Theory]
    [InlineData(1, 200, 0, 200)] // stock: one item
    [InlineData(0, 200, 0, 100)] // coins
    public void The_directed_hint_is_paid_from_stock_or_coins_once_the_cell_is_revealed(int stock, int coins, int stockAfter, int coinsAfter)
    {
        var play = Start(directed: stock, coins: coins);
        var assign = Skills(play).assignHint!;
        assign.OnClickBtn(assign.gameObject);
        // Between click and tap both stock and coins are untouched, so a hint that is cancelled
        // has nothing to give back.
        Assert.Equal((stock, coins), (User.GetGoodsCount(Table.GoodsId.AppointedHint), Coins));
        play.AssignHintCellClick(At(play, 2, 2));
        Assert.Equal((stockAfter, coinsAfter), (User.GetGoodsCount(Table.GoodsId.AppointedHint), Coins));
    }

    [Fact]
    public void A_second_click_cancels_the_directed_hint_without_payment_and_too_few_coins_ask_the_shop()
    {
        var play = Start(coins: 120);
        var assign = Skills(play).assignHint!;
        assign.OnClickBtn(assign.gameObject);
        // The same button starts and cancels: a click while the hint is active ends it.
        assign.OnClickBtn(assign.gameObject);
        Assert.False(assign.isActive);
        Assert.Equal(120, Coins);
        Assert.DoesNotContain(play.GetAllCells(), c => c.hasFind);
        Assert.True(play.pan!.lineDrawer!.CanDraw);

        // coins that fell below the price of the click by the tap: revealed, not paid
        assign.OnClickBtn(assign.gameObject);
        // The click passed with 120 coins against a price of 100. With 30 left at the tap the cell
        // still opens, the coins stay as they are, and the shop is not asked.
        User.SetGoodsCount(Table.GoodsId.Coin, 30);
        play.AssignHintCellClick(At(play, 0, 0));
        Assert.True(At(play, 0, 0).hasFind);
        Assert.Equal(30, Coins);

        assign.OnClickBtn(assign.gameObject);
        Assert.False(assign.isActive);
        // A single entry, from the last click: 30 coins do not cover 100, so the hint does not
        // start.
        Assert.Equal(new[] { (100, 8) }, _asked);
    }

    [Theory]
    [InlineData(1, false, 200, 200, true, 0)]  // stock continues even without a waiting combo
    [InlineData(0, false, 200, 200, false, 0)] // nothing waits: nothing paid
    [InlineData(0, true, 200, 120, true, 0)]   // 80 coins
    [InlineData(0, true, 50, 50, false, 10)]   // too few: the shop for 80, code 10
    public void The_combo_hint_charge_rules(int stock, bool waiting, int coins, int coinsAfter, bool continued, int code)
    {
        var play = Start(combo: stock, coins: coins);
        var combo = Skills(play).comboHint!;
        combo.InitData(play);
        // A first number of 1 means that a combo waits, -1 that none does. It is set after Start
        // so that entering the level cannot overwrite it.
        LevelStat.StatLevel["WaitCombo"] = new Int2(waiting ? 1 : -1, 0);
        play.m_HighestCombo = 3;
        combo.OnClickBtn(combo.gameObject);
        Assert.Equal(0, User.GetGoodsCount(Table.GoodsId.ComboHint));
        Assert.Equal(coinsAfter, Coins);
        // Continuing sets the combo to one more than the highest, here 3 + 1 = 4; otherwise it
        // stays at 0.
        Assert.Equal(continued ? 4 : 0, play.comboTimes);
        // A continued combo no longer waits. When the hint is refused the waiting state is kept,
        // so the player can still continue after buying coins.
        Assert.Equal(continued ? false : waiting, LevelStat.IsWaitCombo());
        Assert.Equal(code == 0 ? Array.Empty<(int, int)>() : new[] { (80, code) }, _asked);
    }

    [Fact]
    public void The_buttons_show_stock_badges_and_prices()
    {
        var play = Start(normal: 12, directed: 3);
        var c = Skills(play);
        // Start changed the stock after the buttons were set up, so they have to be brought up to
        // date before they are read.
        foreach (var h in new BaseHint[] { c.normalHint!, c.assignHint!, c.multiHint! }) h.UpdateCount();
        Assert.Equal("12", c.normalHint!.countTxt!.text);
        // The badge widens with its text: 57 for the two digits of "12", 48 for the single digit
        // of "3".
        Assert.Equal(new Vector2(57, 39), c.normalHint.redBg!.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(48, 39), c.assignHint!.redBg!.rectTransform.sizeDelta);
        Assert.False(c.assignHint.costObj!.activeSelf);
        Assert.True(c.multiHint!.costObj!.activeSelf);
        Assert.False(c.multiHint.countObj!.activeSelf);
        Assert.Equal("150", c.multiHint.coinTxt!.text);
        Assert.False(c.multiHint.timeObj!.activeSelf);

        // a discount shows its count-down; when it runs out the full price comes back
        var clock = new FixedDeviceClock(DeviceClock.UtcNow);
        // From here time moves only through Advance, which makes the count-down texts exact.
        DeviceClock.Current = clock;
        // The second argument is in minutes: 1 shows as 00:01:00. Half of 150 gives 75, and the
        // button shows it without a call to UpdateCount.
        DataManager.Instance.skillInfo.AddMultiHintDiscountData(0.5f, 1);
        Assert.Equal("75", c.multiHint.coinTxt.text);
        Assert.True(c.multiHint.timeObj.activeSelf);
        Assert.Equal("00:01:00", c.multiHint.timeTxt!.text);
        Assert.True(c.multiHint.IsCountingDown);
        clock.Advance(TimeSpan.FromSeconds(20));
        c.multiHint.UpdateDiscountTime();
        Assert.Equal("00:00:40", c.multiHint.timeTxt.text);
        clock.Advance(TimeSpan.FromSeconds(40));
        // 20 + 40 seconds is exactly the full minute, so a discount with zero seconds left has
        // already run out.
        c.multiHint.UpdateDiscountTime();
        Assert.Equal("150", c.multiHint.coinTxt.text);
        Assert.False(c.multiHint.timeObj.activeSelf);
        Assert.False(c.multiHint.IsCountingDown);
    }

    [Fact]
    public void A_button_below_its_unlock_level_is_hidden_at_level_start()
    {
        // Any level would pass a plain comparison with -1, so the hidden normal hint shows that -1
        // keeps a button closed. The table must be in place before Enter, since visibility is
        // settled at level start.
        Write("UnlockConfig", """{ "Hint_Open_Level": -1, "MultiHint_Open_Level": 1, "DirectHint_Open_Level": 0, "ComboHint_Open_Level": 0, "WatchVideo_Open_Level": 0 }""");
        Table.UnlockConfig.Clear();
        var play = Enter(Crossing);
        Assert.False(Skills(play).normalHint!.gameObject.activeSelf);
        Assert.False(Skills(play).multiHint!.gameObject.activeSelf);
        Assert.True(Skills(play).assignHint!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(LanguageTool.LangType.DE, true)]
    [InlineData(LanguageTool.LangType.EN, false)]
    public void A_tapped_cell_in_a_German_game_logs_that_there_is_no_dictionary(LanguageTool.LangType lang, bool warned)
    {
        var play = Start();
        LanguageTool.SetLangType(lang);
        try
        {
            play.CellClick(At(play, 0, 0)); // nothing found through it yet: nothing at all
            Assert.DoesNotContain(Warnings, l => l.Contains(BasePlay.NoGermanDictionaryLog, StringComparison.Ordinal));
            // Makes (0,0) part of a found word; the same tap now looks for a dictionary entry, and
            // only the German game logs a warning.
            play.RevealAnswer("EAT");
            play.CellClick(At(play, 0, 0));
            Assert.Equal(warned, Warnings.Any(l => l.Contains(BasePlay.NoGermanDictionaryLog, StringComparison.Ordinal)));
        }
        finally
        {
            // The language is shared by the whole process, so it is put back even when an
            // assertion fails.
            LanguageTool.SetLangType(LanguageTool.LangType.EN);
        }
    }

    [Fact]
    public void Lifting_keeps_the_first_parent_and_recovering_puts_the_object_back_first()
    {
        var play = Start();
        var area = play.wordArea!;
        var layer = area.parent;
        play.JoinToShadeLayer(area);
        // The second lift finds the board already in the shade layer. If it recorded the parent
        // again, the record would name the shade layer itself and the board could never get back.
        play.JoinToShadeLayer(area);
        Assert.Same(layer, play.shadeLayerRecords[area.gameObject.name]);
        Assert.Same(play.shadeLayerTrans, area.parent);
        play.RecoverFromShadeLayer(area);
        Assert.Same(layer, area.parent);
        Assert.Equal(0, area.GetSiblingIndex());
        Assert.Empty(play.shadeLayerRecords);

        var skills = (Transform)play.skillsRT!;
        // Without a record there is no parent to return to, so the call has to leave the object
        // alone. The skills area shares its parent with the board, hence the same expected layer.
        play.RecoverFromShadeLayer(skills); // never lifted: stays where it is
        Assert.Same(layer, skills.parent);
    }

    [Fact]
    public void Two_swaps_bring_the_shuffle_button_back_and_leave_the_combo_hint_at_its_place()
    {
        // Call the starting places S for shuffle and C for combo. The first swap puts shuffle at C
        // and combo at S. The second brings shuffle back to S but does not move combo, so both end
        // at S.
        var play = Start();
        var shuffle = Skills(play).shuffleRecTrans!;
        var combo = (RectTransform)Skills(play).comboHint!.transform;
        var (shufflePlace, comboPlace) = (shuffle.anchoredPosition, combo.anchoredPosition);
        play.SwapComboAndShuffle(false);
        // Gives the movement time to finish; the positions are compared exactly.
        Host.Seconds(0.5f);
        Assert.Equal(comboPlace, shuffle.anchoredPosition);
        Assert.Equal(shufflePlace, combo.anchoredPosition);
        play.SwapComboAndShuffle(false);
        Host.Seconds(0.5f);
        Assert.Equal(shufflePlace, shuffle.anchoredPosition);
        Assert.Equal(shufflePlace, combo.anchoredPosition);
    }

    [Theory]
    [InlineData(101, "multi")]
    [InlineData(102, "normal")]
    [InlineData(103, "directed")]
    [InlineData(104, "")]
    public void The_video_offer_is_queued_for_a_hint_button_by_its_skill_id(int skillId, string which)
    {
        var play = Start();
        var c = Skills(play);
        BaseHint? hint = which switch { "multi" => c.multiHint, "normal" => c.normalHint, "directed" => c.assignHint, _ => null };
        var at = play.CheckAdSkill(skillId);
        // The button's position comes back as the result, and zero for 104, which no hint button
        // answers to. In that case no callback is queued either.
        Assert.Equal(hint?.transform.position ?? Vector3.Zero, at);
        Assert.Equal(hint != null, play.adSkillCallback != null);
    }

    [Fact]
    public void A_free_directed_hint_after_a_video_lifts_only_the_board_and_pays_nothing()
    {
        // Both an item and enough coins are at hand, so a charge of either kind would show up at
        // the end.
        var play = Start(directed: 1, coins: 200);
        var assign = Skills(play).assignHint!;
        // Starts the hint without a click on its button. The button therefore stays under its own
        // parent, while an ordinary click lifts it together with the board.
        assign.AdSkill();
        Assert.Same(play.shadeLayerTrans, play.wordArea!.parent);
        Assert.NotSame(play.shadeLayerTrans, assign.transform.parent);
        play.AssignHintCellClick(At(play, 0, 1));
        Assert.True(At(play, 0, 1).hasFind);
        Assert.Equal((1, 200), (User.GetGoodsCount(Table.GoodsId.AppointedHint), Coins));
    }
}
