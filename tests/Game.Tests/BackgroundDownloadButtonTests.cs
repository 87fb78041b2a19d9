using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The background download as the player sees it: the home's side button shows while a run exists, and the progress
/// panel counts the run's bundles ("i/N") and fills its bar every 15 frames. The server sends its packs slowly, so a
/// run lasts long enough to be watched.
/// </summary>
public class BackgroundDownloadButtonTests : BundleStartupTest
{
    private readonly List<string> _events = new();
    private readonly SideButtonBacgroundDownload _button;
    private readonly GameObject _icon;

    protected override int ContentBytesPerSecond => 400;

    public BackgroundDownloadButtonTests()
    {
        // the server sends slowly so that a run lasts many frames: the frames are not held for the download in flight
        Host.Pacing = HeadlessPacing.Caller;
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadStart, () => _events.Add("start"));
        EventDispatcher.AddEventListener(EventKey.AssetBundleBatchLoadSucess, () => _events.Add("done"));
        var slot = UIKit.Rect("DownloadBtn", null);
        slot.sizeDelta = new Vector2(124, 124);
        var main = UIKit.Rect("Main", slot);
        main.Stretch();
        _icon = UIKit.Rect("Icon", main).gameObject;
        _button = slot.gameObject.AddComponent<SideButtonBacgroundDownload>();
        _button.m_MainObjRectTrans = main;
        _button.m_ContentRect = slot;
        _button.m_DownloadingImageObj = _icon;
        _button.SetVisible(false, true);
    }

    private static QuietDownLoadManager Quiet => QuietDownLoadManager.Instance;

    private bool ButtonShown => _button.MainRect.gameObject.activeSelf;

    /// <summary>One version shipped and served whose preload lists name the map bundle from chapter 2 and the table bundle from chapter 5.</summary>
    private void Prepare(int chapter, Dictionary<string, string>? content = null, params string[] missing)
    {
        var config = PackConfig();
        config.preloadBundleConditions = new List<PreloadConditionItem>
        {
            new(2, new List<string> { "maps" }),
            new(5, new List<string> { "table" }),
        };
        Ship("1.0.0", content ?? Content(1), config);
        Serve("1.0.0", content ?? Content(1), config);
        InitManager();
        foreach (var name in missing) File.Delete(Path.Combine(Downloads, name));
        Save(chapter);
        Manager.assetUrl = CheckVersion().assetUrl;
        Quiet.isAllowed = true;
    }

    /// <summary>The progress panel built from its template, shown as the UI manager would show it.</summary>
    private static UIABDownload OpenPanel()
    {
        SettingTemplates.RegisterAll();
        var template = TemplateRegistry.GetTemplate("test:UIABDownload", """{"builder":"UIABDownload"}""")!;
        var panel = EngineObject.Instantiate(template).GetComponent<UIABDownload>()!;
        panel.OnShowBegin();
        return panel;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void The_button_shows_only_while_the_reached_chapters_have_bundles_to_fetch(int chapter, bool shows)
    {
        Prepare(chapter, null, "maps", "table");

        Quiet.StartQuietLoad();
        Host.Seconds(1);

        Assert.Equal(shows, Quiet.IsRunning);
        Assert.Equal(shows, ButtonShown);
        Assert.Equal(shows, _icon.activeSelf);
        Assert.Equal(shows, UIMainGameView.IsShown(_button, 2));
        if (!shows) return;
        Assert.True(StepUntil(() => !Quiet.IsRunning));
        Host.Seconds(1);
        Assert.False(ButtonShown);
        Assert.True(File.Exists(Path.Combine(Downloads, "maps")));
        Assert.False(File.Exists(Path.Combine(Downloads, "table")));
    }

    [Fact]
    public void A_run_with_nothing_to_fetch_starts_and_ends_in_one_call_and_the_button_ends_hidden()
    {
        Prepare(chapter: 6);

        Quiet.StartQuietLoad();

        Assert.Equal(new[] { "start", "done" }, _events);
        Assert.False(_button.RefreshStatus());
        Host.Seconds(1);
        Assert.False(ButtonShown);
        Assert.Null(Quiet.GetProgressInfo());
    }

    [Fact]
    public void The_panel_counts_from_1_a_pause_keeps_the_button_and_a_resume_counts_the_rest_from_1_again()
    {
        // the table pack takes a few seconds at the server's pace, so the pause comes while it downloads
        var content = Content(1);
        content["Table/Filler.json"] = "\"" + Convert.ToBase64String(new System.Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 1500)) + "\"";
        Prepare(6, content, "maps", "table");
        var panel = OpenPanel();
        var count = panel.m_ProgressText!;

        Quiet.StartQuietLoad();
        Host.Frame(15);
        Assert.Equal("1/2", count.text);
        Assert.True(StepUntil(() => File.Exists(Path.Combine(Downloads, "maps"))));
        Host.Frame(15);
        Assert.Equal("2/2", count.text);

        Quiet.Pause();
        Host.Seconds(2);
        Assert.True(Quiet.IsRunning);
        Assert.True(ButtonShown);
        Assert.False(File.Exists(Path.Combine(Downloads, "table")));

        Quiet.Resume();
        Host.Frame(15);
        Assert.Equal("1/1", count.text);
        Assert.Equal(Quiet.GetProgressInfo()!.curProgress, panel.m_ProgressImage!.fillAmount);
        Assert.Equal(new[] { "start", "start" }, _events);
        Assert.True(StepUntil(() => !Quiet.IsRunning));
        Host.Seconds(1);
        Assert.False(ButtonShown);
    }

    [Fact]
    public void The_panel_refreshes_on_every_fifteenth_frame_only()
    {
        Prepare(6, null, "maps", "table");
        Quiet.StartQuietLoad();
        var panel = OpenPanel();
        var count = panel.m_ProgressText!;
        count.text = "";
        var frames = 0;
        while (count.text == "" && frames < 16)
        {
            Host.Frame();
            frames++;
        }
        Assert.Equal("1/2", count.text);

        count.text = "";
        Host.Frame(14);
        Assert.Equal("", count.text);
        Host.Frame();
        Assert.Matches("^[12]/2$", count.text);
    }

    [Fact]
    public void Entering_a_level_while_a_run_goes_on_starts_no_second_run()
    {
        Prepare(3, null, "maps");
        Quiet.StartQuietLoad();
        var loader = Quiet.assetBundleBatchLoadHelperItem;

        new GameObject("SceneLoadManager").AddComponent<SceneLoadManager>().EnterGamePlay();
        Host.Frame();

        Assert.Same(loader, Quiet.assetBundleBatchLoadHelperItem);
        Assert.Equal(new[] { "start" }, _events);
        Assert.True(StepUntil(() => !Quiet.IsRunning));
        Assert.Equal(new[] { "start", "done" }, _events);
    }
}
