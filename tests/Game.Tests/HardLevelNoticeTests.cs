/*
 * Enters main levels that have a row in the difficulty table and reads the notice that opens over
 * them. The constructor writes that table before a test enters a level; the notice's texts, colour
 * and reward slots are then compared with the row. The last test opens the notice with an argument
 * of the wrong type.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The notice of a main level with a difficulty row: shown at entry with the difficulty's texts and the reward slots.</summary>
public class HardLevelNoticeTests : PlayScreenTest
{
    public HardLevelNoticeTests()
    {
        Write("LevelDegree", """
            [
              { "Id": 1, "Difficulty": 2, "Reward": "1:100:0,3:5:0" },
              { "Id": 2, "Difficulty": 1, "Reward": "1:50:0" }
            ]
            """);
    }

    private static Transform Notice(UILevelHardTip tip, string path) => tip.transform.Find(path)!;

    /// <summary>
    /// A reward string holds one entry per comma, and the middle number of an entry is the amount
    /// shown: "1:100:0,3:5:0" lights two slots, the first reading 100.
    /// </summary>
    [Theory]
    [InlineData(Crossing, "Hard_Level_Name", "Hard_Level", false, 2)]
    [InlineData(FourInARow, "Normal_Level_Name", "Normal_Level", true, 1)]
    public void Entering_a_level_with_a_difficulty_row_shows_its_notice(int level, string title, string content, bool hardColour, int rewards)
    {
        Enter(level);
        Host.Frame(20);
        var tip = UI.GetUI<UILevelHardTip>(UILevelHardTip.PanelName);
        Assert.NotNull(tip);
        Assert.True(UI.IsUIVisible(tip));
        var titleText = Notice(tip!, "BG/ShowImage/TitleText").GetComponent<Text>()!;
        Assert.Equal(LanguageTool.Get(title), titleText.text);
        Assert.Equal(hardColour ? tip!.HardColor : tip!.NormalColor, titleText.color);
        Assert.Equal(LanguageTool.Get(content), Notice(tip, "BG/ShowImage/ContentText").GetComponent<Text>()!.text);
        var slots = Notice(tip, "BG/ShowImage/Items");
        // All four slots exist whatever the row says; those beyond the number of rewards are only
        // switched off.
        Assert.Equal(4, slots.childCount);
        for (var i = 0; i < slots.childCount; i++) Assert.Equal(i < rewards, slots.GetChild(i).gameObject.activeSelf);
        Assert.Equal(level == Crossing ? "100" : "50", slots.GetChild(0).Find("Text")!.GetComponent<Text>()!.text);

        // its button closes it
        Assert.True(UIAutomation.Click(Host, Notice(tip, "BG/OkBtn").gameObject));
        Host.Frame(20);
        Assert.False(UI.IsUIVisible(UILevelHardTip.PanelName));
    }

    [Fact]
    public void A_notice_given_no_difficulty_row_logs_the_error_and_keeps_its_layout()
    {
        // A string stands where the difficulty row belongs. The panel must still open, with an
        // error logged and its title left empty.
        var tip = UI.ShowUI<UILevelHardTip>(UILevelHardTip.PanelName, LevelManager.LevelUIPath, "not a row");
        Assert.NotNull(tip);
        Assert.Contains(Lines(LogType.Error), l => l.Contains(UILevelHardTip.DataError));
        Assert.Equal("", Notice(tip!, "BG/ShowImage/TitleText").GetComponent<Text>()!.text);
    }
}
