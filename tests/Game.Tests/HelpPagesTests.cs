/*
 * Drives the how-to-play panel and reads back which pictures, dots and tabs are active, which page
 * is current and which tab is on. The constructor writes a small help table, Open shows the panel
 * and runs some frames, and the tests then look at the panel's own lists and page view. Pages are
 * counted from 0 through the topics in table order, so the first topic holds pages 0 to 2, the
 * second 3 and 4, the third 5 to 8. One test swaps in the game's real table to measure captions
 * and tab labels.
 */
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The how-to-play pages: one strip of every topic's pictures, its tabs and dots, opened on a topic's first page.</summary>
public class HelpPagesTests : PlayScreenTest
{
    public HelpPagesTests()
    {
        // three topics with 3, 2 and 4 pictures: 9 pages
        Write("GameHelp", """
            [
              { "Id": 1, "Type": 1, "Title": "Help_Title_1", "IconList": "c1,c2,c3" },
              { "Id": 2, "Type": 2, "Title": "Help_Title_2", "IconList": "d1,d2" },
              { "Id": 3, "Type": 3, "Title": "Help_Title_3", "IconList": "b1,b2,b3,b4" }
            ]
            """);
    }

    /// <summary>
    /// Passes the arguments on to the panel; an empty list means an opening without a topic. The 20
    /// frames give the panel time to open before a test reads it.
    /// </summary>
    private UIGamePlayHelp Open(params object?[] args)
    {
        var panel = UI.ShowUI<UIGamePlayHelp>(UIGamePlayHelp.PanelName, LevelManager.LevelUIPath, args);
        Assert.NotNull(panel);
        Host.Frame(20);
        return panel!;
    }

    private static int Shown(IEnumerable<GameObject> list) => list.Count(g => g.activeSelf);

    /// <summary>
    /// Null when no tab is on: without the cast to a nullable type, SingleOrDefault would return
    /// the enum's zero value instead. Two tabs on at once make it throw, so each use also checks
    /// that the tabs exclude one another.
    /// </summary>
    private static GamePlayHelpType? OnTab(UIGamePlayHelp p) =>
        p.HelpTitleTextDict.Where(kv => UIGamePlayHelp.IsOn(kv.Value)).Select(kv => (GamePlayHelpType?)kv.Key).SingleOrDefault();

    [Theory]
    [InlineData(null, 0, GamePlayHelpType.CommonPlay)]
    [InlineData(GamePlayHelpType.DailyPuzzlePlay, 3, GamePlayHelpType.DailyPuzzlePlay)]
    [InlineData(GamePlayHelpType.BonusWord, 5, GamePlayHelpType.BonusWord)]
    public void A_topic_opens_on_its_first_page_with_its_tab_on(GamePlayHelpType? type, int page, GamePlayHelpType tab)
    {
        var panel = type == null ? Open() : Open(type.Value);
        Assert.Equal(9, Shown(panel.HelpTextureList));
        Assert.Equal(9, Shown(panel.DotToggleList));
        Assert.Equal(3, Shown(panel.HelpTitleTextList));
        Assert.Equal(page, panel.m_PageView!.CurPageIndex);
        Assert.Equal(tab, OnTab(panel));
        Assert.Same(panel.DotToggleList[page], panel.m_CurrentDotToggle);
        Assert.Equal(UIGamePlayHelp.TabOnText, panel.HelpTitleTextDict[tab].transform.Find("Text")!.GetComponent<Text>()!.color);
    }

    [Theory]
    [InlineData(LanguageTool.LangType.EN)]
    [InlineData(LanguageTool.LangType.DE)]
    [InlineData(LanguageTool.LangType.CHN)]
    public void The_games_pages_each_say_what_they_show_and_the_tabs_read_on_one_line_inside_them(LanguageTool.LangType lang)
    {
        LanguageTool.SetLangType(lang);
        // Must come before Open: the six pages expected below are those of the game's own table,
        // not the nine of the constructor.
        Write("GameHelp", File.ReadAllText(Path.Combine(RealContent, "Table", "GameHelp.json")));
        var panel = Open();
        var pages = panel.HelpTextureList.Where(p => p.activeSelf).ToList();
        Assert.Equal(6, pages.Count);
        foreach (var page in pages)
        {
            var caption = page.transform.Find(UIGamePlayHelp.CaptionChild)!.GetComponent<Text>()!;
            Assert.False(string.IsNullOrWhiteSpace(caption.text));
            Assert.DoesNotContain(UIGamePlayHelp.CaptionSuffix, caption.text);
            // the caption fits its box at the size it is drawn
            var settings = caption.GetSettings(caption.rectTransform.rect.size);
            var laid = Engine.Rendering.Text.TextLayout.Layout(caption.text, settings);
            Assert.True(laid.preferredHeight <= caption.rectTransform.rect.height + 0.5f, $"{caption.text}: {laid.preferredHeight}");
        }
        foreach (var tab in panel.HelpTitleTextList.Where(t => t.activeSelf))
        {
            var label = tab.transform.Find("Text")!.GetComponent<Text>()!;
            var box = label.rectTransform.rect;
            var laid = Engine.Rendering.Text.TextLayout.Layout(label.text, label.GetSettings(box.size));
            // The three checks belong together: a label could stay on one line and inside its box
            // merely by being drawn very small, so a size below 18 fails as well.
            Assert.Equal(1, laid.lineCount);
            Assert.True(laid.preferredWidth <= box.width + 0.5f, $"{label.text}: {laid.preferredWidth} in {box.width}");
            Assert.True(laid.appliedFontSize >= 18, $"{label.text}: size {laid.appliedFontSize}");
        }
    }

    /// <summary>
    /// Takes both ends of the first and last topic's ranges and the first page of the second. Page
    /// 9 is one past the last page, so no topic is found and the result is null.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 3)]
    [InlineData(9, null)]
    public void Each_page_belongs_to_the_topic_whose_pictures_hold_it(int page, int? type)
    {
        var panel = Open();
        Assert.Equal(type, panel.GetTitleToggleByPage(page)?.Type);
    }

    [Fact]
    public void Paging_into_another_topic_switches_the_tab_and_a_later_opening_without_a_topic_starts_there()
    {
        var panel = Open();
        // No frame runs between this call and the checks, so the topic, the tab and the dots have
        // to change within the call itself.
        panel.m_PageView!.TurnToPage(5, true);
        Assert.Equal(GamePlayHelpType.BonusWord, panel.m_CurrentHelpType);
        Assert.Equal(GamePlayHelpType.BonusWord, OnTab(panel));
        Assert.True(panel.DotToggleList[5].transform.Find("Image")!.gameObject.activeSelf);
        Assert.False(panel.DotToggleList[0].transform.Find("Image")!.gameObject.activeSelf);
        Assert.True(UIAutomation.Click(Host, panel.backBtnObj!));
        Host.Frame(20);
        Assert.False(UI.IsUIVisible(panel));
        Assert.Equal(0, Shown(panel.HelpTextureList));
        Assert.Empty(panel.m_RecyleList);
        // Closing has hidden the pages, yet the same panel object comes back and still knows page
        // 5, the first page of the last topic. A new panel, or a reset on closing, would start at
        // 0 here.
        var again = Open();
        Assert.Same(panel, again);
        Assert.Equal(5, again.m_PageView!.CurPageIndex);
        Assert.Equal(9, Shown(again.HelpTextureList));
    }

    [Fact]
    public void A_tab_tap_glides_to_its_topics_first_page()
    {
        var panel = Open();
        Assert.True(UIAutomation.Click(Host, panel.HelpTitleTextDict[GamePlayHelpType.DailyPuzzlePlay]));
        // The page index is read only after these frames, because the tap starts a movement.
        Host.Frame(30);
        Assert.Equal(3, panel.m_PageView!.CurPageIndex);
        Assert.Equal(GamePlayHelpType.DailyPuzzlePlay, OnTab(panel));
    }
}
