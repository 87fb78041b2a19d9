/*
 * Opens the dictionary panel in a headless host and checks its public state and laid-out boxes.
 * Most tests make word data with Explains and pass it to Open, which shows the panel, fills it
 * through SetData and steps frames until it takes touches; they then click or read the grid, the
 * dots and the explanation text. The last two tests start on the play screen instead, reveal words
 * there and let a scripted reply lead to the panel.
 */
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The dictionary panel: the paged grid of numbered words with its dots, the selection, the paged explanation and its buttons.</summary>
public class DictionaryPanelTests : PlayScreenTest
{
    /// <summary>
    /// Makes the given number of entries with distinct upper-case keys and lower-case Word values.
    /// The tests count on the keys being listed in the order they were added, since that gives each
    /// word its number and page.
    /// </summary>
    private static Dictionary<string, WordExplainData> Explains(int count, int meanings = 1, string text = "a short meaning")
    {
        var d = new Dictionary<string, WordExplainData>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // The last two letters count in base 26: 0 gives WAA, 25 gives WAZ, 26 gives WBA.
            var word = "W" + ((char)('A' + i / 26)).ToString() + ((char)('A' + i % 26)).ToString();
            var e = new WordExplainData { Word = word.ToLowerInvariant(), Attribution = WordExplainData.ReplyAttribution };
            for (var m = 0; m < meanings; m++) e.AddExplain(text, "noun");
            d[word] = e;
        }
        return d;
    }

    /// <summary>
    /// ShowUI must come first because it supplies the panel that SetData fills. An empty select
    /// names no word and leaves the choice to the panel.
    /// </summary>
    private UIDictionarys Open(Dictionary<string, WordExplainData> explains, string select = "")
    {
        var panel = UI.ShowUI<UIDictionarys>(UIDictionarys.PanelName, LevelManager.LevelUIPath);
        Assert.NotNull(panel);
        panel!.SetData(explains, new List<string> { "TAE" }, select);
        // the panel takes touches once its opening animation has ended
        Host.Frame(20);
        return panel;
    }

    /// <summary>
    /// Counts only the active children, so a dot object that is switched off does not add to the
    /// number.
    /// </summary>
    private static int Dots(UIDictionarys p) => p.pagePointParent!.Children.Count(c => c.gameObject.activeSelf);

    /// <summary>
    /// A single page shows no dot at all rather than one. 25 words make 12 + 12 + 1, so three pages
    /// and three dots.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(12, 1, 0)]
    [InlineData(13, 2, 2)]
    [InlineData(25, 3, 3)]
    public void Twelve_words_fill_a_page_and_more_pages_get_a_dot_each(int words, int pages, int dots)
    {
        var panel = Open(Explains(words));
        Assert.Equal(pages, panel.gridItemList.Count);
        Assert.Equal(dots, Dots(panel));
        Assert.Equal(words, panel.wordTxtLists.Count);
    }

    [Fact]
    public void The_13th_button_reads_its_number_and_opening_with_no_word_selects_the_last_on_its_page()
    {
        var explains = Explains(13);
        var panel = Open(explains);
        // Index 12 is the 13th word, the only one on the second page. It is therefore the last on
        // its page, and the grid must stand at page index 1.
        var thirteenth = explains.Keys.ElementAt(12);
        Assert.Equal("13. " + thirteenth, panel.wordTxtLists[thirteenth].transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(thirteenth, panel.curWord);
        Assert.Same(panel.selectSprite, panel.wordTxtLists[thirteenth].GetComponent<Image>()!.sprite);
        Assert.Same(panel.unSelectSprite, panel.wordTxtLists[explains.Keys.First()].GetComponent<Image>()!.sprite);
        Assert.Equal(1, panel.pageView!.CurPageIndex);
        Assert.True(panel.pagePointList[1].transform.Find("Image")!.gameObject.activeSelf);
        Assert.False(panel.pagePointList[0].transform.Find("Image")!.gameObject.activeSelf);
        Assert.Contains(">" + explains[thirteenth].Word + "<", panel.explainTxt!.text);
    }

    [Fact]
    public void A_word_listed_25th_turns_the_grid_to_the_third_page_at_once()
    {
        var explains = Explains(30);
        // The word is passed in lower case while the keys are upper case, so the selection must
        // not depend on case. Index 24 divided by 12 words gives page index 2, counted from zero.
        var panel = Open(explains, explains.Keys.ElementAt(24).ToLowerInvariant());
        Assert.Equal(2, panel.GetPageNum(explains.Keys.ElementAt(24)));
        Assert.Equal(2, panel.pageView!.CurPageIndex);
        // An unlisted word gives 0, the same value as a word on the first page, so the result
        // alone does not tell whether the word is listed.
        Assert.Equal(0, panel.GetPageNum("NOTLISTED"));
    }

    [Fact]
    public void A_word_without_a_meaning_shows_its_title_and_the_line_that_says_so()
    {
        var explains = new Dictionary<string, WordExplainData>(StringComparer.Ordinal) { ["HOW"] = new WordExplainData { Word = "how" } };
        var panel = Open(explains);
        Assert.Equal("1. HOW", panel.wordTxtLists["HOW"].transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Contains(">how<", panel.explainTxt!.text);
        Assert.Contains(LanguageTool.Get(UIDictionarys.NoMeaningText), panel.explainTxt.text);
        // Checks that the key has a text of its own; if the look-up merely gave the key back, the
        // check above would pass with the bare key on screen.
        Assert.NotEqual(UIDictionarys.NoMeaningText, LanguageTool.Get(UIDictionarys.NoMeaningText));
    }

    [Fact]
    public void The_panel_fits_the_screen_between_the_top_bar_and_the_bottom_edge_with_its_shadow_and_ribbon()
    {
        // 13 words bring up the page dots, so the layout is measured with a grid of two pages.
        var panel = Open(Explains(13, meanings: 3));
        var screen = WorldBox(panel.transform);
        var body = panel.transform.Find("Bg/Body")!;
        var shadow = WorldBox(body.Find("Back")!);
        var ribbon = WorldBox(body.Find("Ribbon")!);
        var topBar = UICommonLogic.Instance!.m_UITopBar!.transform.Find("TopBar") as RectTransform;
        Assert.NotNull(topBar);
        Assert.True(shadow.yMin >= screen.yMin, $"shadow bottom {shadow.yMin}, screen bottom {screen.yMin}");
        // The margin of 0.01 allows for float rounding where the two edges meet.
        Assert.True(ribbon.yMax <= WorldBox(topBar!).yMin + 0.01f, $"ribbon top {ribbon.yMax}, top bar bottom {WorldBox(topBar!).yMin}");
        // the explanation box, its page buttons and the bonus-word button inside the body
        var explain = WorldBox(body.Find("ExplainBg")!);
        var extra = WorldBox(panel.extraBtnObj!.transform);
        var face = WorldBox(body);
        // World y grows upwards, so from the bottom this asks for the body's edge, then the
        // bonus-word button, then the explanation box, with no overlap between the last two.
        Assert.True(explain.yMin > extra.yMax && extra.yMin > face.yMin);
    }

    [Fact]
    public void A_short_explanation_has_one_page_and_no_page_buttons()
    {
        var panel = Open(Explains(2));
        Assert.Single(panel.page_explain_list);
        Assert.False(panel.lastBtnObj!.activeSelf);
        Assert.False(panel.nextBtnObj!.activeSelf);
    }

    [Fact]
    public void A_long_explanation_is_split_below_a_height_of_600_and_paged_with_its_buttons()
    {
        var text = string.Join(" ", Enumerable.Repeat("a meaning that goes on and on", 12));
        var panel = Open(Explains(1, meanings: 4, text: text));
        var pages = panel.page_explain_list.Count;
        Assert.True(pages >= 2, "pages: " + pages);
        // every page fits below the limit, and no page opens with a separator
        foreach (var (_, pieces) in panel.page_explain_list)
        {
            // Each page is put into the panel's real text component, because preferredHeight
            // depends on its font and width.
            panel.explainTxt!.text = string.Concat(pieces);
            Assert.True(panel.explainTxt.preferredHeight < UIDictionarys.PageHeight);
            Assert.NotEqual(UIDictionarys.SeparatorPiece, pieces[0]);
        }
        // The loop above has overwritten the shown text, so the current page is written back
        // before the buttons and the paging are checked.
        panel.SetPageContent();
        Assert.False(panel.lastBtnObj!.activeSelf);
        Assert.True(panel.nextBtnObj!.activeSelf);
        UIAutomation.Click(Host, panel.nextBtnObj);
        Host.Frame();
        // Pages are keyed from 1: the panel opened on page 1, and one click leads to page 2, read
        // below as page_explain_list[2].
        Assert.Equal(2, panel.curPage);
        Assert.True(panel.lastBtnObj.activeSelf);
        Assert.Equal(string.Concat(panel.page_explain_list[2]), panel.explainTxt!.text);
    }

    [Fact]
    public void The_explanation_pieces_carry_the_title_the_numbered_meanings_and_the_source_line()
    {
        var data = new WordExplainData { Word = "cat", Attribution = WordExplainData.ReplyAttribution };
        data.AddExplain("small pet", "noun");
        // The meaning is cut into words that keep their leading space, so a page can break between
        // words and joining the pieces still gives "1. (noun) small pet". The separator is a piece
        // of its own, which lets the paging drop it at the top of a page.
        Assert.Equal(new[]
        {
            "<size=50><color=#0CA68FFF>cat</color></size>", UIDictionarys.TitleGapPiece,
            "1.", " ", "(noun)", " small", " pet", UIDictionarys.SeparatorPiece,
            "<color=#4F4D55D1>powered by WordNet\n</color>",
        }, UIDictionarys.SpellWordExplains(data));
    }

    [Fact]
    public void Tapping_a_word_selects_it_and_the_close_button_hides_the_panel()
    {
        var explains = Explains(3);
        var panel = Open(explains);
        // Opening without a word selects the last of the three, so tapping the first is a real
        // change of selection.
        var first = explains.Keys.First();
        UIAutomation.Click(Host, panel.wordTxtLists[first]);
        Host.Frame();
        Assert.Same(panel.selectSprite, panel.wordTxtLists[first].GetComponent<Image>()!.sprite);
        Assert.Contains(">" + explains[first].Word + "<", panel.explainTxt!.text);
        Assert.True(UIAutomation.Click(Host, panel.closeBtnObj!));
        // The panel does not have to vanish in the frame of the click; these frames give the
        // hiding time to finish.
        Host.Frame(30);
        Assert.False(UI.IsUIVisible(panel));
    }

    [Fact]
    public void The_play_screens_dictionary_button_opens_the_found_words_after_the_look_up()
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(
            "{\"code\":0,\"data\":[{\"word\":\"eat\",\"def\":[{\"txt\":\"take in food\",\"pos\":{\"name\":\"verb\"}}]}]}"));
        // level 1 keeps its dictionary button locked; level 3 does not
        var play = Enter(CoinWord);
        play.RevealAnswer("EAT");
        Host.Frame(30);
        // Switches the button on directly, so the click does not depend on whether the screen has
        // shown it by now.
        play.dicBtnObj!.SetActive(true);
        Assert.True(UIAutomation.Click(Host, play.dicBtnObj));
        Host.Frame(10);
        var panel = UI.GetUI<UIDictionarys>(UIDictionarys.PanelName);
        Assert.NotNull(panel);
        Assert.True(UI.IsUIVisible(panel));
        Assert.Equal(new[] { "EAT" }, panel!.findWords);
        Assert.Equal("EAT", panel.curWord);
        // The panel was visible after ten frames, but it takes touches only once its opening
        // animation has ended, so more frames pass before the close button is clicked.
        Host.Frame(20);
        Assert.True(UIAutomation.Click(Host, panel.closeBtnObj!));
        Host.Frame(30);
        Assert.False(UI.IsUIVisible(panel));
    }

    [Fact]
    public void A_tapped_cell_of_a_found_word_opens_the_dictionary_on_that_word()
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => HttpReply.Success(
            "{\"code\":0,\"data\":[{\"word\":\"eat\",\"def\":[{\"txt\":\"take in food\"}]},{\"word\":\"tea\",\"def\":[{\"txt\":\"a drink\"}]}]}"));
        var play = Enter(CoinWord);
        play.RevealAnswer("EAT");
        play.RevealAnswer("TEA");
        Host.Frame(30);
        // the cell at (0, 2) is the T both words share: the first found word through it is EAT
        play.CellClick(At(play, 0, 2));
        Host.Frame(10);
        var panel = UI.GetUI<UIDictionarys>(UIDictionarys.PanelName);
        Assert.NotNull(panel);
        // The panel gets both found words in the order they were revealed, not just the tapped
        // one; the tap only decides which is selected.
        Assert.Equal(new[] { "EAT", "TEA" }, panel!.findWords);
        Assert.Equal("EAT", panel.curWord);
        Assert.Contains("take in food", panel.explainTxt!.text);
    }
}
