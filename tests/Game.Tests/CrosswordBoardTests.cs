/*
 * Checks the crossword board in two layers. BoardGeometryTests feeds sizes straight into
 * BoardGeometry.Fit and compares the numbers, without a screen. CrosswordBoardTests enters a level
 * on the play screen, picks cells with At by row and column, and triggers reveals, hints and
 * effects on them. Letters, coins and pulses move over time, so those tests advance the host by
 * frames or seconds before reading cell, word and wallet state.
 */
using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The board's cell size, letter size and cell places for a grid in an area.</summary>
public class BoardGeometryTests
{
    /// <summary>
    /// The first row, 5 rows by 6 columns in 500 by 600, gives min(500 / 6, 600 / 5) = 83.333. Cell
    /// (0, 0) lies 2.5 cells left of the centre and 2 cells above it: -208.333 and 166.667. In
    /// these rows the font is two thirds of the cell with the fraction dropped, so 83.333 gives 55
    /// and 150 gives 100.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 500, 600, 83.333f, 55, -208.333f, 166.667f)]
    [InlineData(2, 2, 600, 600, 150f, 100, -75f, 75f)] // clamped from 300
    [InlineData(7, 7, 650, 470, 67.143f, 44, -201.429f, 201.429f)]
    [InlineData(1, 4, 650, 470, 150f, 100, -225f, 0f)]
    public void The_cell_is_the_smaller_fit_clamped_to_150_and_the_grid_is_centred_with_row_0_on_top(
        int rows, int cols, float width, float height, float size, int font, float x00, float y00)
    {
        var g = BoardGeometry.Fit(rows, cols, width, height);
        Assert.Equal(size, g.CellSize, 0.001f);
        Assert.Equal(font, g.FontSize);
        var p = g.CellPosition(0, 0);
        Assert.Equal(x00, p.X, 0.001f);
        Assert.Equal(y00, p.Y, 0.001f);
    }

    /// <summary>
    /// Either count at 0 must lead to a size of 0 and not to a division by zero.
    /// </summary>
    [Fact]
    public void A_grid_without_rows_or_columns_has_no_cells_size()
    {
        Assert.Equal(0, BoardGeometry.Fit(0, 5, 600, 600).CellSize);
        Assert.Equal(0, BoardGeometry.Fit(5, 0, 600, 600).FontSize);
    }
}

/// <summary>The board built on the play screen: shared cells, the reveal primitive, letter flights and coin cells.</summary>
public class CrosswordBoardTests : PlayScreenTest
{
    [Fact]
    public void The_board_fits_its_area_and_sizes_each_cell_to_nine_tenths_of_its_square()
    {
        var play = Enter(Crossing);
        var area = play.wordAreaRect!.rect.size;
        var g = BoardGeometry.Fit(3, 3, area.X, area.Y);
        Assert.Equal(g, play.Geometry());
        var cell = At(play, 2, 1);
        Assert.Equal(g.CellPosition(2, 1), cell.transform.localPosition);
        Assert.Equal(new Vector2(0.9f * g.CellSize, 0.9f * g.CellSize), ((Engine.UI.RectTransform)cell.transform).sizeDelta);
        Assert.Equal(g.FontSize, cell.letterTxt!.fontSize);
        // The cell knows its answer in letter from the start, but its text stays empty until the
        // letter is revealed.
        Assert.Equal("", cell.letterTxt.text);
        Assert.Equal("E", cell.letter);
        // Three words of three letters make 9 places; EAT shares (0, 1) with ATE and (0, 2) with
        // TEA, which leaves 7 cells.
        Assert.Equal(7, play.GetAllCells().Count);
    }

    [Fact]
    public void A_crossing_cell_is_one_cell_in_both_words_and_filed_twice_by_row_plus_column()
    {
        var play = Enter(Crossing);
        var words = play.GetAllWords();
        Assert.Equal(new[] { "EAT", "ATE", "TEA" }, words.Select(w => w.answer));
        var crossing = At(play, 0, 1);
        Assert.Same(crossing, words[0].cellList[1]);
        Assert.Same(crossing, words[1].cellList[0]);
        Assert.Equal(new[] { words[0], words[1] }, crossing.AttachWords);
        // The key is row plus column, and a cell is filed once for each word it belongs to. So (0,
        // 1) stands twice under 1, (0, 2) twice under 2, and (1, 1), which is only in ATE, once
        // under 2.
        Assert.Equal(2, play.colCellDic[1].Count(c => c == crossing));
        Assert.Equal(2, play.colCellDic[2].Count(c => c == At(play, 0, 2)));
        Assert.Single(play.colCellDic[2], c => c == At(play, 1, 1));
    }

    /// <summary>
    /// The revealed array is a flat list of row and column pairs: 0, 2, 0, 1 means (0, 2) and then
    /// (0, 1). After the preparation only the two crossings are hidden, so (0, 1) alone completes
    /// ATE, and both together complete all three words.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { "ATE" })]             // EAT still lacks (0, 2)
    [InlineData(new[] { 0, 2, 0, 1 }, new[] { "EAT", "ATE", "TEA" })] // given out of order, returned in layout order
    [InlineData(new int[0], new string[0])]
    public void The_reveal_returns_only_the_words_it_completes_in_layout_order(int[] revealed, string[] completed)
    {
        var play = Enter(Crossing);
        // found before: the lower cells of ATE and TEA, and the E of EAT
        play.MultiCellsHint(new List<Cell> { At(play, 1, 1), At(play, 2, 1), At(play, 1, 2), At(play, 2, 2), At(play, 0, 0) });
        var cells = new List<Cell>();
        for (var i = 0; i < revealed.Length; i += 2) cells.Add(At(play, revealed[i], revealed[i + 1]));
        var done = play.MultiCellsHint(cells);
        Assert.Equal(completed, done.Select(w => w.answer));
        Assert.All(cells, c => Assert.Same(play.cellShowTrans, c.transform.parent));
        // asked again, nothing is new
        Assert.Empty(play.RefreshFindWordsState());
    }

    [Fact]
    public void A_word_with_a_hidden_cell_stays_unfound_and_is_marked_once_all_are_found()
    {
        var play = Enter(Crossing);
        var eat = play.GetAllWords()[0];
        At(play, 0, 0).FindCell();
        At(play, 0, 1).FindCell();
        // The check must leave hasFind false while (0, 2) is hidden, and it is the check itself
        // that sets it once every cell is found.
        Assert.False(eat.CheckHasFind());
        Assert.False(eat.hasFind);
        At(play, 0, 2).FindCell();
        Assert.True(eat.CheckHasFind());
        Assert.True(eat.hasFind);
    }

    [Fact]
    public void The_letters_of_a_four_letter_answer_land_after_0_3_then_every_0_0375_s()
    {
        var play = Enter(FourInARow);
        // Fine steps make the timing measurable: at 1/800 s the first landing is due after 240
        // frames and each later one 30 frames on.
        const float step = 1f / 800;
        Host.Step = step;
        var cells = play.GetAllWords()[0].cellList;
        var landed = new float?[cells.Count];
        Assert.True(play.RevealAnswer("EATS"));
        var t = 0f;
        // The limit of one second keeps a letter that never lands from looping forever; its entry
        // stays null and the test fails below.
        while (t < 1 && landed.Any(l => l == null))
        {
            Host.Frame();
            t += step;
            for (var i = 0; i < cells.Count; i++)
                if (landed[i] == null && cells[i].letterTxt!.text != "") landed[i] = t;
        }
        var expected = new[] { 0.3f, 0.3375f, 0.375f, 0.4125f };
        // The small allowance below covers rounding in the summed time, and the three steps above
        // cover landings noticed a few frames late.
        for (var i = 0; i < 4; i++) Assert.InRange(landed[i]!.Value, expected[i] - 0.0001f, expected[i] + 3 * step);
        Assert.Equal("EATS", string.Concat(cells.Select(c => c.letterTxt!.text)));
        Assert.True(play.isComplete);
    }

    [Fact]
    public void A_coin_cell_revealed_twice_before_it_lands_pays_once_and_its_coin_flies_to_the_top_bar()
    {
        var play = Enter(CoinWord);
        var shared = At(play, 0, 2);
        Assert.True(shared.hasCoin);
        Assert.Equal(3, play.GetAloneWordCoin());
        var before = User.GetGoodsCount(1);
        // a hint's reveal, then within its 0.5 s flight the crossing answer reveals the same cell
        shared.PlayHint(Vector3.Zero);
        // The cell's coin must pay once although two reveals reach it. The flight lasts 0.5 s and
        // the answer comes after 0.2 s, so the cell is not yet shown when the second reveal
        // arrives.
        play.OneCellHint(shared);
        Host.Seconds(0.2f);
        Assert.True(play.RevealAnswer("EAT"));
        // No time passes after the answer, so the wallet already holds the 5 coins while the
        // flight is still running.
        Assert.Equal(before + 5, User.GetGoodsCount(1));
        Host.Seconds(1f);
        Assert.True(shared.bShow);
        Assert.False(shared.hasCoin);
        Assert.False(shared.coinTrans!.gameObject.activeSelf);
        Assert.Equal(2, play.GetAloneWordCoin());
        Assert.Equal(5, play.totalGetCoins);
        Assert.Equal(TopBarType.Coin, UICommonLogic.Instance!.m_UITopBar!.CurrentShowType);
        Assert.Equal(0, User.UnIncludeCoin); // the coin has landed in the top bar
        // revealed again later: nothing more
        shared.PlayShow(0, Vector3.Zero, 40, 1);
        Host.Seconds(1f);
        Assert.Equal(before + 5, User.GetGoodsCount(1));
        Assert.Equal(5, play.totalGetCoins);
    }

    [Fact]
    public void Hiding_a_coin_takes_its_cell_out_of_the_coin_count()
    {
        var play = Enter(CoinWord);
        var cell = At(play, 2, 2);
        cell.ShowCoin(false);
        Assert.False(cell.hasCoin);
        Assert.False(cell.coinTrans!.gameObject.activeSelf);
        Assert.Equal(2, play.GetAloneWordCoin());
    }

    [Fact]
    public void The_directed_hints_mark_shows_the_unknown_background_over_the_cell_and_goes_again()
    {
        var play = Enter(Crossing);
        var cell = At(play, 2, 1);
        var tile = cell.GetComponent<Engine.UI.Image>()!;
        cell.AssginHintStatus(true);
        Assert.NotNull(cell.directedEffObj);
        Assert.Same(cell.transform, cell.directedEffObj!.transform.parent);
        // The mark scales with the cell: a cellSize of 100 gives 1.4.
        Assert.Equal(Vector3.One * (cell.cellSize / 100f * 1.4f), cell.directedEffObj.transform.localScale);
        Assert.True(cell.unknowBg!.enabled);
        Assert.True(cell.letterBg!.enabled);
        Assert.False(tile.enabled);
        // Kept in a local because switching the mark off clears the field, and the old object
        // still has to be checked afterwards.
        var mark = cell.directedEffObj;
        cell.AssginHintStatus(false);
        Host.Frame();
        Assert.Null(cell.directedEffObj);
        Assert.False(mark.activeInHierarchy && mark.transform.parent == cell.transform);
        Assert.False(cell.unknowBg.enabled);
        Assert.True(tile.enabled);
    }

    [Fact]
    public void The_last_word_pulse_breathes_over_its_cell_and_fades_away_leaving_the_cells_own_colour()
    {
        var play = Enter(Crossing);
        var cell = At(play, 0, 0);
        cell.LastWordEff();
        var glow = cell.lastWordEffObj!.transform.Find("Glow")!.GetComponent<Engine.UI.Image>()!;
        Host.Frame();
        // The pulse runs once. A quarter of the way in, its alpha is near one half; after 1.25
        // periods a repeating pulse would be back at that level, so reading 0 proves that it has
        // ended.
        Host.Seconds(PlayScreenTemplate.LastWordPulseTime * 0.25f);
        Assert.InRange(glow.color.a, 0.4f, 0.56f);
        Host.Seconds(PlayScreenTemplate.LastWordPulseTime);
        Assert.Equal(0, glow.color.a, 3);
        // a later reminder plays again, and fades away again
        cell.LastWordEff();
        Host.Frame();
        // The replay is read on the other side of its peak, at three quarters, where the glow is
        // still above 0.4 before it fades out again.
        Host.Seconds(PlayScreenTemplate.LastWordPulseTime * 0.75f);
        Assert.True(glow.color.a > 0.4f);
        Host.Seconds(PlayScreenTemplate.LastWordPulseTime);
        Assert.Equal(0, glow.color.a, 3);
    }

    [Fact]
    public void The_last_word_pulse_is_laid_over_its_cell_until_the_cell_is_reset()
    {
        var play = Enter(Crossing);
        var cell = At(play, 0, 0);
        cell.LastWordEff();
        var pulse = cell.lastWordEffObj!;
        Assert.Same(cell.transform, pulse.transform.parent);
        // The last sibling is drawn over the others, so the pulse covers everything else in the
        // cell.
        Assert.Equal(cell.transform.childCount - 1, pulse.transform.GetSiblingIndex());
        // A second call while the pulse exists reuses the same object instead of stacking another;
        // Reset lets go of it.
        cell.LastWordEff();
        Assert.Same(pulse, cell.lastWordEffObj);
        cell.Reset();
        Assert.Null(cell.lastWordEffObj);
    }
}
