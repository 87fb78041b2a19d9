/*
 * Checks the play screen as a whole, on small boards entered from the map through Enter. The tests
 * call the screen's own methods (LayoutFit, LockScreen, OverAnim, ExitLevel) and compare
 * positions, flags, animation times and reports with fixed figures. Where timing matters they
 * shorten the host's step and put it back to 1/30 s before going on. Leaving a level is followed
 * until the map scene has finished loading.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The play screen's fitting to the screen, its input lock, its end animation and its way home.</summary>
public class PlayScreenLayoutAndExitTests : PlayScreenTest
{
    private static RectTransform Wheel(BasePlay play) => (RectTransform)play.pan!.transform;

    [Fact]
    public void A_tall_screen_moves_the_wheel_hints_and_status_bar_and_shows_the_wheel_at_full_size()
    {
        var play = Enter(Crossing);
        // Passing true asks for the tall layout directly, so the test does not depend on the size
        // of the host's screen.
        play.LayoutFit(true);
        Assert.Equal(new Vector2(0, -398), Wheel(play).anchoredPosition);
        Assert.Equal(Vector3.One, Wheel(play).localScale);
        // The wheel's background lies outside the wheel and has to move by itself to the same
        // -398, or the two would come apart.
        Assert.Equal(new Vector2(0, -398), ((RectTransform)play.transform.Find("UILayer/PanArea/PanAreaBg")!).anchoredPosition);
        Assert.Equal(new Vector2(0, -65), play.StatusBarRT!.anchoredPosition);
        var s = play.skillController!;
        Assert.Equal(new Vector2(-60, -224), s.multiHintRectTrans!.anchoredPosition);
        Assert.Equal(new Vector2(-60, -519), s.normalHintRectTrans!.anchoredPosition);
        Assert.Equal(new Vector2(-60, -370), s.assignHintRectTrans!.anchoredPosition);
        Assert.Equal(new Vector2(64, -371), s.shuffleRecTrans!.anchoredPosition);
        Assert.Equal(new Vector2(73, -217), s.viedoRecTrans!.anchoredPosition);
        Assert.Equal(new Vector2(-102, 94), ((RectTransform)play.extraWordBtnObj!.transform).anchoredPosition);
        Assert.Contains(Errors, l => l.Contains(BasePlay.TallScreenLog, StringComparison.Ordinal));
    }

    [Fact]
    public void Other_screens_keep_the_wheel_in_its_place_at_0_9_with_the_status_bar_at_the_top()
    {
        // LayoutFit is not called here, so these are the values that entering the level leaves
        // behind.
        var play = Enter(Crossing);
        Assert.Equal(new Vector2(0, PlayTemplates.WheelY), Wheel(play).anchoredPosition);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), Wheel(play).localScale);
        Assert.Equal(Vector2.Zero, play.StatusBarRT!.anchoredPosition);
        Assert.False(play.dicBtnObj!.activeSelf);
        Assert.True(play.extraWordBtnObj!.activeSelf);
        Assert.True(play.flowerInfo!.gameObject.activeSelf);
        Assert.True(play.catObj!.activeSelf);
        Assert.DoesNotContain(Errors, l => l.Contains(BasePlay.TallScreenLog, StringComparison.Ordinal));
    }

    [Fact]
    public void Locking_cancels_the_swipe_and_automatic_play_keeps_swiping_off()
    {
        var play = Enter(Crossing);
        // Gives the board time to accept input; the next two checks confirm that it does before
        // the lock is tried.
        Host.Seconds(1.2f);
        var drawer = play.pan!.lineDrawer!;
        Assert.True(drawer.CanDraw);
        Assert.False(play.forbidenMask!.enabled);
        // Makes a swipe by hand: a press, then the pointer over the first and second letters,
        // which selects two.
        drawer.MouseButtonDownFunc();
        drawer.MouseButtonFunc(play.pan.panLetterList[0].transform.position);
        drawer.MouseButtonFunc(play.pan.panLetterList[1].transform.position);
        Assert.Equal(2, drawer.selectLetterList.Count);
        // Locking in mid-swipe must clear the list and each letter's selected mark, otherwise a
        // half-made word would survive the lock.
        play.LockScreen(true);
        Assert.False(drawer.CanDraw);
        Assert.Empty(drawer.selectLetterList);
        Assert.All(play.pan.panLetterList, l => Assert.False(l.IsSelected));
        Assert.True(play.forbidenMask.enabled);
        play.autoRunLevel = true;
        // While autoRunLevel is set, an unlock changes nothing: drawing stays off and the mask
        // stays on.
        play.LockScreen(false);
        Assert.False(drawer.CanDraw);
        Assert.True(play.forbidenMask.enabled);
        play.autoRunLevel = false;
        // With the flag cleared, the same call now unlocks the screen.
        play.LockScreen(false);
        Assert.True(drawer.CanDraw);
        Assert.False(play.forbidenMask.enabled);
    }

    [Fact]
    public void The_end_animation_drops_the_diagonals_from_the_lower_right_every_0_05_s()
    {
        var play = Enter(FourInARow);
        // A step of one millisecond is fine enough to tell starts 0.05 s apart. At 1/30 s a frame,
        // the measured times would be too coarse.
        const float step = 1f / 1000;
        Host.Step = step;
        var cells = Enumerable.Range(0, 4).Select(c => At(play, 0, c)).ToList();
        // Heights are taken before OverAnim, as a cell counts as started once it is below its own
        // first height.
        var startY = cells.Select(c => c.transform.localPosition.Y).ToList();
        var started = new float?[4];
        play.OverAnim();
        var t = 0f;
        // Ends when all four cells have moved, or after one second so that a cell that never falls
        // cannot hang the test.
        while (t < 1 && started.Any(s => s == null))
        {
            Host.Frame();
            t += step;
            for (var i = 0; i < 4; i++)
                if (started[i] == null && cells[i].transform.localPosition.Y < startY[i]) started[i] = t;
        }
        // the diagonal with the largest row + column first: column 3 at 0.05 s, column 0 at 0.20 s
        Assert.True(started.All(x => x != null), string.Join(",", started));
        // On this one-row board each column is its own diagonal. Column 2 is due at (4 - 2) * 0.05
        // = 0.10 s; the window allows 0.0001 s early for float rounding and three steps late.
        for (var col = 0; col < 4; col++) Assert.InRange(started[col]!.Value, (4 - col) * 0.05f - 0.0001f, (4 - col) * 0.05f + 3 * step);
        Host.Step = 1f / 30;
        Host.Seconds(0.6f);
        Assert.All(cells, c => Assert.False(c.gameObject.activeSelf));
        // The keys come in the order in which the diagonals fall, largest first.
        Assert.Equal(new[] { 3, 2, 1, 0 }, play.colCellDic.Keys);
        Assert.Equal(0, play.wordAreaBg!.GetComponent<Image>()!.color.a, 0.01f);
        Assert.Equal(Vector3.Zero, play.pan!.transform.localScale);
        // nothing of the board's screen stays behind for the end screen: the wheel's disc, the combo strip, the
        // status bar with its settings button
        Assert.Equal(Vector3.Zero, play.pan.deskBg!.transform.localScale);
        Assert.Equal(0, play.comboStrip!.alpha, 0.01f);
        var corners = new Vector3[4];
        play.uiLayerRectTrans!.GetWorldCorners(corners);
        // The top must be kept now, because the next GetWorldCorners call overwrites the same
        // array.
        var screenTop = corners.Max(c => c.Y);
        play.StatusBarRT!.GetWorldCorners(corners);
        // The lowest corner of the status bar has to be at or above the screen's top, so no part
        // of it is still in view.
        Assert.True(corners.Min(c => c.Y) >= screenTop - 0.001f, $"status bar bottom {corners.Min(c => c.Y)}, screen top {screenTop}");
        Assert.False(play.catObj!.activeSelf);
        Assert.False(play.extraWordBtnObj!.activeSelf);
        Assert.Equal(TopBarType.None, UICommonLogic.Instance!.m_UITopBar!.CurrentShowType);
    }

    [Fact]
    public void Leaving_the_level_reports_state_2_keeps_the_statistics_and_loads_the_map()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var play = Enter(Crossing);
        // Adds 5 of goods 1, the coin, during the level. The later check wants UnIncludeCoin at 0
        // once the level is left.
        User.ChangeGoodsCountWithFly(1, 5, 0);
        // Events reported up to here are counted and skipped below, so only those sent by
        // ExitLevel are compared.
        var reports = CalyxDesktopSdk.EventsNamed("LevelByActivity").Count;
        play.ExitLevel();
        var bi = CalyxDesktopSdk.EventsNamed("LevelByActivity").Skip(reports).ToList();
        Assert.Equal(new[] { "actId=0", "state=2", "levelId=1", "totalTime=0" }, Assert.Single(bi).Pairs.Select(p => p.Key + "=" + p.Value));
        Assert.True(Engine.Platform.PlayerPrefs.HasKey(LevelStat.PrefKey(0)));
        Assert.Equal(PlayType.Null, LevelManager.Instance!.playType);
        Assert.Equal(0, User.UnIncludeCoin);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0);
        // Either outcome will do. The destroyed case is asked first, so activeInHierarchy is read
        // only on a living object.
        Assert.True(play.gameObject.IsDestroyed || !play.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_level_started_afresh_puts_coins_on_its_coin_words_only()
    {
        var play = Enter(CoinWord);
        // The coin word TEA runs down column 2, giving these three cells. The T at (0, 2) also
        // belongs to EAT, whose other cells (0, 0) and (0, 1) must stay without coins.
        Assert.Equal(new[] { (0, 2), (1, 2), (2, 2) }, play.GetAllCells().Where(c => c.hasCoin).Select(c => (c.row, c.col)));
        Assert.All(play.GetAllCells().Where(c => c.hasCoin), c => Assert.True(c.coinTrans!.gameObject.activeSelf));
        Assert.Equal("3", play.levelTxt!.text);
    }
}
