/*
 * Opens the start-up, cover, update and notice panels from registered templates and checks what
 * they show after a chosen number of frames or seconds. Time moves only when a test pumps the
 * host, so tweens can be stopped part way and measured. Addresses a panel tries to open go to a
 * replaced launcher that notes them in a list, which the link tests compare with the presses made.
 * Most tests show a panel, let time pass, act on it and then read its fields or its visibility.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Framework.Asset;

namespace Game.Tests;

/// <summary>The start-up loading panel, the scene-change cover, the update panels and the notice panel, from the game's own templates.</summary>
public class LoadingPanelTests : UITest
{
    private readonly List<string> _opened = new();

    public LoadingPanelTests()
    {
        LoadingTemplates.RegisterAll();
        // Claims success for every address and keeps the first argument, so a press leaves a trace
        // in _opened and no real browser starts.
        UrlOpener.Launcher = (_, args) => { _opened.Add(args[0]); return true; };
    }

    /// <summary>
    /// The frame after showing lets the panel run once, so callers start from a settled empty bar.
    /// </summary>
    private UIGameLoading ShowLoading()
    {
        var panel = UI.ShowUI<UIGameLoading>(UIModuleEnum.UIGameLoading, Const.BasicUIPath)!;
        Host.Frame();
        return panel;
    }

    private static float MarkerX(UIGameLoading p) => p.m_InnerImageRectTrans!.anchoredPosition.X;

    [Fact]
    public void The_loading_panel_opens_from_the_basic_folder_with_an_empty_bar_and_zero_percent()
    {
        var panel = ShowLoading();
        Assert.Equal(0f, panel.m_ProgressBar!.fillAmount);
        Assert.Equal("0%", panel.m_ProgressText!.text);
        Assert.Equal(LoadingTemplates.BarFillSize, panel.m_ProgressBarRectTrans);
        // The marker sits 31 units left of the fill's end, so an empty bar puts it at -31.
        Assert.Equal(-31f, MarkerX(panel), 3);
    }

    /// <summary>
    /// The bar shows finished items plus the current one's share: progress 50 at index 2 of 4 gives
    /// (2 + 0.5) / 4 = 0.625, written as 62%. With a total of 0 the progress is used directly, 35
    /// giving 0.35, and the text has no "loading..." prefix.
    /// </summary>
    [Theory]
    [InlineData(50, 2, 4, "loading...62%", 0.625f)]
    [InlineData(35, 0, 0, "35%", 0.35f)]
    [InlineData(100, 3, 4, "loading...100%", 1f)]
    public void Item_progress_fills_the_bar_moves_the_marker_and_writes_the_text(int progress, int index, int total, string text, float value)
    {
        var panel = ShowLoading();
        panel.SetProgressValue(progress, index, total);
        Assert.Equal(text, panel.m_ProgressText!.text);
        Assert.Equal(value, panel.m_ProgressBar!.fillAmount, 4);
        // Same 31 unit offset as at zero: the marker's x is the full fill width times the value,
        // minus 31.
        Assert.Equal(LoadingTemplates.BarFillSize.X * value - 31, MarkerX(panel), 2);
    }

    [Fact]
    public void The_imitated_login_reaches_60_in_3_s_and_the_end_goes_on_from_where_it_stood_to_100_in_1_s()
    {
        var panel = ShowLoading();
        panel.mockLoginProgressStart();
        while (panel.mockLoginProgress < 40) Host.Frame();
        // Taken while the login tween is still running, somewhere from 40 up and short of its end
        // at 60, so the closing run has a real position to continue from.
        var reached = panel.mockLoginProgress;
        Assert.Equal("Logging in...", panel.m_ProgressText!.text);

        var end = panel.StartCoroutine(panel.mockLoginProgressEnd());
        // The tween is gone as soon as the coroutine starts, before another frame runs. Otherwise
        // two animations would drive the same bar.
        Assert.Null(panel.loginTwnner);
        Host.Frame();
        // One frame into the closing run the bar may have moved by at most a tenth. A restart from
        // 0 or a jump to 100 would fall outside this range.
        Assert.InRange(panel.m_ProgressBar!.fillAmount, reached / 100f, reached / 100f + 0.1f);
        Assert.Equal("Logging in ...", panel.m_ProgressText.text);
        // The second covers the run's whole length, and the extra frame lets the coroutine notice
        // the end and finish.
        Host.Seconds(1f);
        Host.Frame();
        Assert.True(end.IsDone);
        Assert.Equal(1f, panel.m_ProgressBar.fillAmount, 4);
        // the killed login tween never comes back
        Host.Seconds(3f);
        Assert.Equal(1f, panel.m_ProgressBar.fillAmount, 4);
        Assert.Equal("Logging in ...", panel.m_ProgressText.text);
    }

    /// <summary>
    /// The two phases differ by a space before the dots, so the text alone tells whether the login
    /// is still running or is being closed.
    /// </summary>
    [Theory]
    [InlineData(LanguageTool.LangType.EN, "Logging in...", "Logging in ...")]
    [InlineData(LanguageTool.LangType.DE, "Einloggen...", "Einloggen ...")]
    [InlineData(LanguageTool.LangType.CHN, "登录中...", "登录中 ...")]
    public void The_imitated_login_speaks_the_players_language(LanguageTool.LangType lang, string during, string end)
    {
        LanguageTool.SetLangType(lang);
        var panel = ShowLoading();
        panel.mockLoginProgressStart();
        Host.Frame(3);
        Assert.Equal(during, panel.m_ProgressText!.text);
        panel.StartCoroutine(panel.mockLoginProgressEnd());
        Host.Frame();
        Assert.Equal(end, panel.m_ProgressText.text);
    }

    [Fact]
    public void The_imitated_login_left_alone_ends_at_60_and_clears_its_tween()
    {
        var panel = ShowLoading();
        panel.mockLoginProgressStart();
        // Slightly more than the tween's 3 s, so its completion step has run too and has cleared
        // loginTwnner.
        Host.Seconds(3.1f);
        Assert.Equal(0.6f, panel.m_ProgressBar!.fillAmount, 4);
        Assert.Equal(60f, panel.mockLoginProgress, 3);
        Assert.Null(panel.loginTwnner);
    }

    /// <summary>
    /// 1080 / 1920 is exactly 9 / 16 = 0.5625 and does not count as wider; 1080 / 1800 = 0.6 does.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1800, true)]
    public void Only_a_screen_wider_than_9_to_16_switches_the_canvas_to_shrink(int width, int height, bool shrink)
    {
        Screen.width = width;
        Screen.height = height;
        // Set to Expand first, so a Shrink found afterwards can come only from showing the panel,
        // and an Expand means the panel left the mode alone.
        UI.m_CanvasScaler!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        ShowLoading();
        Assert.Equal(shrink ? CanvasScaler.ScreenMatchMode.Shrink : CanvasScaler.ScreenMatchMode.Expand, UI.m_CanvasScaler.screenMatchMode);
    }

    [Fact]
    public void A_followed_download_shows_once_started_and_is_left_alone_once_it_has_ended()
    {
        var panel = ShowLoading();
        // The second of two items, half done: (1 + 0.5) / 2 = 0.75. The panel must keep showing 0%
        // until start is set, although these numbers are already there.
        var info = new ProgressInfo { totalCount = 2, curIndex = 1, curProgress = 0.5f };
        panel.StartProgress(info);
        Host.Frame();
        Assert.Equal("0%", panel.m_ProgressText!.text);
        info.start = true;
        Host.Frame();
        Assert.Equal("loading...75%", panel.m_ProgressText.text);
        // The frame between setting sucess and changing curProgress lets the panel see the end.
        // The later 0.9 would give 95% if it were still followed, but the text stays at 75%.
        info.sucess = true;
        Host.Frame();
        info.curProgress = 0.9f;
        Host.Frame();
        Assert.Equal("loading...75%", panel.m_ProgressText.text);
        // The panel stops reading the finished download but keeps its reference to it.
        Assert.Same(info, panel.progressInfo);
    }

    [Fact]
    public void The_cover_fades_in_with_an_in_circular_ease_and_fading_out_runs_the_callback_then_hides_the_panel()
    {
        var cover = UI.ShowUI<UILoading>(UIModuleEnum.UILOADING)!;
        Assert.Equal(0f, cover.FadeImg!.color.a);
        var faded = 0;
        cover.FadeIn(0.2f, 1f, () => faded++);
        Host.Frame(3);
        // The in-circular ease is 1 - sqrt(1 - t²), so at t = 0.5 it gives 1 - sqrt(0.75), about
        // 0.134. A linear fade would stand near 0.5. The comparison is to one decimal, which
        // leaves room for frame timing.
        Assert.Equal(1 - MathF.Sqrt(0.75f), cover.FadeImg.color.a, 1);
        Host.Seconds(0.2f);
        Assert.Equal((1, 1f), (faded, cover.FadeImg.color.a));

        var hidden = false;
        // Visibility is sampled inside the callback, which is how the test proves the order: true
        // here means the panel was still up when the callback ran.
        cover.FadeOut(0.3f, 0f, () => hidden = UI.IsUIVisible(cover));
        Host.Seconds(0.4f);
        Assert.True(hidden, "the callback runs before the panel hides");
        Assert.False(UI.IsUIVisible(UIModuleEnum.UILOADING));
        // After the fade the panel is not merely invisible: looking it up by name gives null.
        Assert.Null(UI.GetUI(UIModuleEnum.UILOADING));
    }

    [Fact]
    public void Reset_makes_the_cover_opaque_black()
    {
        var cover = UI.ShowUI<UILoading>(UIModuleEnum.UILOADING)!;
        cover.Reset();
        Assert.Equal(Color.black, cover.FadeImg!.color);
    }

    [Fact]
    public void The_app_update_panel_shows_its_three_texts_and_opens_the_store_page_on_every_press()
    {
        const string url = "https://store.example/app?id=7";
        var panel = (UIAppUpgrade)UI.ShowUI("UIAppUpgrade", url)!;
        Host.Seconds(0.6f);
        Assert.Equal(("Tips", "OK"), (panel.titleText!.text, panel.buttonText!.text));
        Assert.StartsWith("A new version", panel.contentText!.text);
        UIAutomation.Click(Host, panel.btn!.gameObject);
        // The second press shows that the first neither closed the panel nor disabled its button,
        // since both must reach the launcher.
        UIAutomation.Click(Host, panel.btn.gameObject);
        Assert.Equal(new[] { url, url }, _opened);
        Assert.True(UI.IsUIVisible(panel));
    }

    [Fact]
    public void The_app_update_panel_without_a_store_page_hides_its_button()
    {
        var panel = (UIAppUpgrade)UI.ShowUI("UIAppUpgrade")!;
        Assert.False(panel.btn!.gameObject.activeSelf);
        // The button is inactive and cannot be clicked, so the handler is called directly to show
        // that it opens nothing without an address.
        panel.onClick();
        Assert.Empty(_opened);
    }

    /// <summary>
    /// An absent third argument and an empty one both count as no address and give the closing
    /// label; the url of the first row is not passed on at all.
    /// </summary>
    [Theory]
    [InlineData(false, null, UIAnnouncement.LabelClose)]
    [InlineData(true, "", UIAnnouncement.LabelClose)]
    [InlineData(true, "https://store.example/app", UIAnnouncement.LabelUpdate)]
    public void The_notice_label_follows_the_update_address(bool third, string? url, string label)
    {
        var args = third ? new object?[] { "News", "Fresh rooms", url } : new object?[] { "News", "Fresh rooms" };
        var panel = (UIAnnouncement)UI.ShowUI(UIModuleEnum.UIAnnouncement, args)!;
        Assert.Equal(("News", "Fresh rooms", label), (panel.txt_Title!.text, panel.txt_Content!.text, panel.txt_Complete!.text));
    }

    [Fact]
    public void The_notice_with_an_address_opens_it_on_every_press_and_stays_open()
    {
        const string url = "https://store.example/app";
        var panel = (UIAnnouncement)UI.ShowUI(UIModuleEnum.UIAnnouncement, "News", "Update!", url)!;
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, panel.btn_Complete!.gameObject);
        UIAutomation.Click(Host, panel.btn_Complete.gameObject);
        // Gives a hide, if the press had wrongly started one, time to finish before visibility is
        // checked.
        Host.Seconds(0.6f);
        Assert.Equal(new[] { url, url }, _opened);
        Assert.True(UI.IsUIVisible(panel));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("ftp://example.com/app.apk")]
    public void A_notice_address_that_is_not_http_is_refused_and_logged(string url)
    {
        var panel = (UIAnnouncement)UI.ShowUI(UIModuleEnum.UIAnnouncement, "News", "Update!", url)!;
        Host.Seconds(0.6f);
        UIAutomation.Click(Host, panel.btn_Complete!.gameObject);
        Assert.Empty(_opened);
        Assert.Contains(Errors, l => l.Contains("UIAnnouncement: the address", StringComparison.Ordinal));
        Assert.True(UI.IsUIVisible(panel));
    }

    [Fact]
    public void A_notice_without_an_address_closes_even_when_its_panel_last_showed_one()
    {
        // The first showing leaves an address behind. The second passes none and must fall back to
        // closing, so the panel has to reset its address each time it is shown.
        var first = (UIAnnouncement)UI.ShowUI(UIModuleEnum.UIAnnouncement, "News", "Update!", "https://store.example/app")!;
        first.Hide(true);
        var panel = (UIAnnouncement)UI.ShowUI(UIModuleEnum.UIAnnouncement, "News", "Fresh rooms")!;
        Host.Seconds(0.6f);
        Assert.Equal(UIAnnouncement.LabelClose, panel.txt_Complete!.text);
        UIAutomation.Click(Host, panel.btn_Complete!.gameObject);
        Host.Seconds(0.6f);
        Assert.Empty(_opened);
        Assert.False(UI.IsUIVisible(UIModuleEnum.UIAnnouncement));
    }

    [Fact]
    public void The_asset_update_notice_shows_its_template_as_it_is()
    {
        var panel = UI.ShowUI(UIModuleEnum.UIAssetUpdate)!;
        Assert.IsType<UIAssetUpdate>(panel);
        Assert.Equal("New content", panel.transform.Find("Body/titleText")!.GetComponent<Text>()!.text);
    }
}
