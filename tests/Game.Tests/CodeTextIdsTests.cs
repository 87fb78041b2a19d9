using Framework.Asset;
using Framework.Tables;
using static LanguageTool;

namespace Game.Tests;

/// <summary>
/// Every text id the code or a panel template hands to the text service is listed for the content check and has a
/// text in every shipped language, so no raw id reaches the player.
/// </summary>
public class CodeTextIdsTests : CoreTest
{
    private static readonly Lazy<CodeTextIdScan> Scan = new(CodeTextIdScan.Read);

    [Fact]
    public void The_scan_follows_ids_through_constants_parameters_fields_and_getters()
    {
        var ids = Scan.Value.Ids;
        Assert.Contains("Time_Day", ids.Keys);                   // a literal handed to the text service
        Assert.Contains("Thanksgiving_19", ids.Keys);            // a const field
        Assert.Contains("NotEnough_ACoin_Content02", ids.Keys);  // a side of a conditional
        Assert.Contains("Task_Finish", ids.Keys);                // a template's label through UIKit.Localise's parameter and field
        Assert.Contains("Button_No", ids.Keys);                  // a dialog's button text through its parameter
        Assert.Contains("Task_Title", ids.Keys);                 // an interface property's getter
        Assert.Contains("Loading_Login", ids.Keys);              // a text with a fixed stand-in
        Assert.DoesNotContain("Einloggen...", ids.Keys);         // an engine text's content is no id
    }

    [Fact]
    public void Every_text_id_the_code_uses_is_listed_for_the_content_check()
    {
        var unlisted = Scan.Value.Ids.Where(p => !CodeTextIds.All.Contains(p.Key))
            .Select(p => $"{p.Key} ({p.Value})").ToList();
        Assert.True(unlisted.Count == 0, "text ids the code uses that CodeTextIds.All lacks:\n" + string.Join("\n", unlisted));
    }

    [Fact]
    public void Every_listed_text_id_has_a_text_in_English_German_and_Chinese()
    {
        Res.Init();
        Table.Init();
        var missing = new List<string>();
        foreach (var id in CodeTextIds.All)
            foreach (var lang in new[] { LangType.EN, LangType.DE, LangType.CHN })
            {
                var text = LanguageTool.getTXT(id, lang);
                if (string.IsNullOrWhiteSpace(text) || text == id) missing.Add($"{id} in {lang}");
            }
        Assert.True(missing.Count == 0, "text ids without a text:\n" + string.Join("\n", missing));
        // the English cell is the game's own, not the German one standing in
        Assert.All(CodeTextIds.All, id => Assert.False(string.IsNullOrWhiteSpace(Table.Language.Get(id)?.EN
            ?? Table.Language_1.Get(id)?.EN ?? Table.Language_2.Get(id)?.EN ?? Table.Language_bubble.Get(id)?.EN), id + " EN"));
    }
}
