/*
 * Opens the confirm dialog, the titled notice and the toast, then checks their texts, sizes,
 * callbacks and closing. The constructor prepares the sound and the common UI logic before each
 * test, since xUnit makes a new instance of the class for every test case. The confirm dialog is
 * filled in two steps, ShowUI and then SetData, while the titled notice takes its texts and
 * callback as arguments of ShowUI. Tests that tap first let 0.6 seconds pass so that the show is
 * over.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The confirm dialog, the titled notice and the toast, built from the game's own templates.</summary>
public class UIDialogTests : UITest
{
    public UIDialogTests()
    {
        SoundPlay.Init();
        UICommonLogic.Instance!.Init();
    }

    /// <summary>
    /// A null cancel callback selects the layout with one button; the button keys are looked up as
    /// localised labels.
    /// </summary>
    private UIConfirmTips Confirm(Action? ok, Action? cancel, string content = "Sure?", string okKey = "Button_ok", string cancelKey = "Button_No")
    {
        var tips = (UIConfirmTips)UI.ShowUI(UIModuleEnum.UIConfirmTips)!;
        tips.SetData(ok, cancel, content, okKey, cancelKey);
        return tips;
    }

    /// <summary>
    /// Plays are counted through the error that a missing clip logs. The match is exact, down to
    /// the space at the end, so a change to that message makes the counts drop to 0.
    /// </summary>
    private int Sounds(string clip) => Errors.Count(l => l == $"[E]> Sound [Audios/Sound/{clip}] is not exist ");

    [Fact]
    public void With_only_an_OK_callback_one_wide_OK_button_shows_with_its_localised_label()
    {
        var tips = Confirm(() => { }, null, okKey: "button_Retry");
        Assert.True(tips.m_OkBtn!.activeSelf);
        Assert.False(tips.m_CancelBtn!.activeSelf);
        // A lone OK button is 305 wide; when both buttons show, they get 203 each.
        Assert.Equal(305, tips.m_OkBtnsRectTrans!.sizeDelta.X);
        Assert.Equal("Retry", tips.okBtnText!.text);
    }

    [Fact]
    public void With_both_callbacks_both_buttons_share_the_row()
    {
        // The keys are crossed on purpose: the label must come from the key passed in, not from
        // the button's role.
        var tips = Confirm(() => { }, () => { }, okKey: "button_Cancel", cancelKey: "Button_ok");
        Assert.True(tips.m_OkBtn!.activeSelf && tips.m_CancelBtn!.activeSelf);
        Assert.Equal(203, tips.m_OkBtnsRectTrans!.sizeDelta.X);
        Assert.Equal(203, tips.m_CancelBtnsRectTrans!.sizeDelta.X);
        Assert.Equal(("Cancel", "OK"), (tips.okBtnText!.text, tips.cancelBtnText!.text));
    }

    [Theory]
    [InlineData(1, 260f)]
    [InlineData(400, 1280f)]
    public void The_message_area_is_never_below_260_nor_above_1280(int lines, float height)
    {
        var text = string.Join("\n", Enumerable.Repeat("line", lines));
        var tips = Confirm(() => { }, null, text);
        Assert.Equal(height, tips.m_ContentRectTrans!.sizeDelta.Y);
        var row = tips.m_BtnsRectTrans!;
        // The dialog's height is worked out from the live layout: the message area, a fixed 15,
        // the message's distance from the top, the bottom offset of the button row and the row's
        // own height. Abs is needed because a top offset that points inwards is negative.
        var expected = height + 15 + (MathF.Abs(tips.m_ContentRectTrans.offsetMax.Y) + row.offsetMin.Y) + row.rect.height;
        Assert.Equal(expected, tips.m_RectTrans!.sizeDelta.Y, 2);
    }

    [Fact]
    public void Tapping_OK_runs_its_callback_once_and_hides_a_second_tap_only_plays_the_sound()
    {
        var oks = 0;
        var tips = Confirm(() => oks++, () => { });
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, tips.m_OkBtn!);
        Assert.Equal(1, oks);
        Assert.Equal(UILifeCircle.HideBegin, tips.m_CurrentStage);
        // The handler is called directly while the dialog is hiding. The sound count reaches 2 but
        // the callback count stays at 1, so the guard sits after the sound.
        tips.OkBtnClick(tips.m_OkBtn);
        Assert.Equal(1, oks);
        Assert.Equal(2, Sounds("sfx_btn_normal"));
        Host.Seconds(0.6f);
        Assert.Null(UI.GetUI(UIModuleEnum.UIConfirmTips));
    }

    [Fact]
    public void The_confirm_dialog_opens_over_the_dimmed_background_which_does_not_close_it()
    {
        var tips = Confirm(() => { }, () => { });
        Host.Seconds(0.6f);
        Assert.Equal(UILifeCircle.ShowEnd, tips.m_CurrentStage);
        Assert.True(UIAutomation.IsVisible(tips.m_OkBtn));
        Assert.Equal(0.6f, Dim.MaskBg!.color.a, 3);
        // The tap lands on the background, outside the dialog, and the stage must stay at ShowEnd.
        UIAutomation.Click(Host, new Vector2(10, 10));
        Assert.Equal(UILifeCircle.ShowEnd, tips.m_CurrentStage);
    }

    [Fact]
    public void The_titled_notice_with_three_arguments_closes_without_a_callback()
    {
        // No fourth argument is passed, so _callBack stays null and closing has to work without
        // it.
        var notice = (UICommonTipWithTitle)UI.ShowUI(UIModuleEnum.UICommonTipWithTitle, "Title", "Body", "Fine")!;
        Assert.Equal(("Title", "Body", "Fine"), (notice.titleText!.text, notice.contentText!.text, notice.buttonText!.text));
        Assert.Null(notice._callBack);
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, notice.btn!.gameObject);
        Assert.False(notice.gameObject.activeSelf);
        Assert.Equal(1, Sounds("sfx_common_btn"));
    }

    [Fact]
    public void The_titled_notice_with_a_callback_runs_it_before_it_hides_and_always_hides_at_once()
    {
        var log = new List<string>();
        var notice = (UICommonTipWithTitle)UI.ShowUI(UIModuleEnum.UICommonTipWithTitle, "T", "C", "OK", (Action)(() => log.Add("callback")))!;
        EventUtil.EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, _ => log.Add("hide"));
        // False asks for a hide with animation, yet the stage is HideEnd as soon as the call
        // returns. The listener shares the log with the callback, which makes their order visible.
        notice.Hide(false);
        Assert.Equal(new[] { "callback", "hide" }, log);
        Assert.Equal(UILifeCircle.HideEnd, notice.m_CurrentStage);
    }

    [Fact]
    public void A_tap_on_the_background_closes_the_titled_notice_and_runs_its_callback()
    {
        var calls = 0;
        UI.ShowUI(UIModuleEnum.UICommonTipWithTitle, "T", "C", "OK", (Action)(() => calls++));
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, new Vector2(10, 10));
        Assert.Equal(1, calls);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UICommonTipWithTitle));
    }

    [Fact]
    public void An_asset_notice_opens_the_titled_notice_and_closes_once_when_it_is_tapped_away()
    {
        var calls = 0;
        Assert.True(Framework.Asset.AssetNotices.Raise(new Framework.Asset.AssetNotice("T", "No space", "OK", () => calls++)));
        Assert.True(UI.IsUIVisible(UIModuleEnum.UICommonTipWithTitle));
        Host.Seconds(0.6f);
        // Tapping the background runs the notice's own close action, and the count shows that it
        // runs once.
        UIAutomation.Click(Host, new Vector2(10, 10));
        Assert.Equal(1, calls);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UICommonTipWithTitle));
    }

    [Fact]
    public void A_toast_rises_300_units_and_goes_and_a_second_one_replaces_it()
    {
        var logic = UICommonLogic.Instance!;
        logic.ShowMessage("first");
        var toast = logic.message!;
        Assert.Equal("first", toast.textMessage!.text);
        Assert.Same(UI.GetLayerParent(UILayer.TIPS), toast.transform.parent);
        Host.Seconds(0.4f);
        // At 0.4 seconds the toast is on its way, clear of both the start and the full 300 units.
        Assert.InRange(toast.transform.localPosition.Y, 50, 290);
        logic.ShowMessage("second");
        // The second message reuses the same object and puts it back to height 0 instead of
        // stacking another toast.
        Assert.Same(toast, logic.message);
        Assert.Equal("second", toast.textMessage.text);
        Assert.Equal(0, toast.transform.localPosition.Y, 3);
        // This is 0.9 seconds after the first message, and the toast is still there because the
        // second one restarted its run. Another 0.4 seconds ends that run too.
        Host.Seconds(0.5f);
        Assert.NotNull(logic.message);
        Host.Seconds(0.4f);
        Assert.Null(logic.message);
        Assert.False(toast.gameObject.activeInHierarchy);
        // The toast's instance has been handed back, so no asset remains on loan.
        Assert.Equal(0, GameAssets.LentCount);
    }

    [Fact]
    public void Panels_that_ask_for_it_play_the_common_show_sound()
    {
        UI.ShowUI(UIModuleEnum.UIConfirmTips);
        Assert.Equal(1, Sounds("sfx_common_panel_show"));
        // This panel does not ask for the sound, so the count stays at 1.
        Panel("Quiet");
        UI.ShowUI("Quiet");
        Assert.Equal(1, Sounds("sfx_common_panel_show"));
    }
}
