/*
 * Checks the rules that turn role rows into the character roster. The constructor supplies small
 * tables in which each role stands for one case, and Finish marks tasks as done before a rule is
 * asked. NpcRosterRules then reads both tables and finished tasks to pick and sort the rows, count
 * pages, build a card and join a character's anecdotes.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// Which characters the roster lists, in which order and on how many pages, what each card shows, and the anecdotes of
/// a character's detail card.
/// </summary>
public class NpcRosterTests : GoodsTableTest
{
    /// <summary>
    /// Roles a and f share SortNum 2, so their order in the list must follow the table. Role b has
    /// two rows that swap at task 5, c has a negative place, d has no figure, and f names head 9,
    /// which the Head table lacks.
    /// </summary>
    public NpcRosterTests() => Tables(
        ("Role", """
            [{"Id": "c", "RoldId": "c", "Name": "N_c", "HeadID": 1, "SpineName": "C", "TaskID": 0, "SortNum": -1, "RoleTask": ""},
             {"Id": "a", "RoldId": "a", "Name": "N_a", "HeadID": 1, "SpineName": "A", "TaskID": 0, "SortNum": 2, "RoleTask": ""},
             {"Id": "b1", "RoldId": "b", "Name": "N_b", "HeadID": 2, "SpineName": "B", "TaskID": 5, "SortNum": 0, "RoleTask": "0:5"},
             {"Id": "f", "RoldId": "f", "Name": "N_f", "HeadID": 9, "SpineName": "F", "TaskID": 0, "SortNum": 2, "RoleTask": ""},
             {"Id": "d", "RoldId": "d", "Name": "N_d", "HeadID": 1, "SpineName": "", "TaskID": 0, "SortNum": 1, "RoleTask": ""},
             {"Id": "b2", "RoldId": "b", "Name": "N_b", "HeadID": 2, "SpineName": "B", "TaskID": 5, "SortNum": 0, "RoleTask": ""},
             {"Id": "e", "RoldId": "e", "Name": "N_e", "HeadID": 1, "SpineName": "E", "TaskID": 0, "SortNum": 3, "RoleTask": "7:0"}]
            """),
        ("Head", """[{"Id": 1, "HeadIcon": "H1", "HeadUnLockIcon": "L"}, {"Id": 2, "HeadIcon": "H2", "HeadUnLockIcon": "L"}]"""),
        ("Fun", """
            [{"Id": 1, "RoldId": "b", "Context": "F1", "ActiveTask": 0},
             {"Id": 2, "RoldId": "a", "Context": "F2", "ActiveTask": 0},
             {"Id": 3, "RoldId": "b", "Context": "F3", "ActiveTask": 5}]
            """),
        ("Task", """[{"Id": 5, "Type": 1, "Active": ""}, {"Id": 7, "Type": 1, "Active": ""}]"""),
        ("Language", """
            [{"Id": "N_a", "EN": "Ann"}, {"Id": "N_b", "EN": "Ben"},
             {"Id": "F1", "EN": "One"}, {"Id": "F3", "EN": "Three"}]
            """));

    private void Finish(string ids)
    {
        // Dropping empty entries lets "" mean that no task is finished; without it int.Parse would
        // throw on the empty text.
        foreach (var id in ids.Split(',', StringSplitOptions.RemoveEmptyEntries)) TaskRecord.FinishedTask.Add(int.Parse(id));
    }

    [Theory]
    [InlineData("", "b1,d,a,f")]      // b's first row applies until task 5; e waits for task 7; c has no place
    [InlineData("5", "b2,d,a,f")]
    [InlineData("5,7", "b2,d,a,f,e")]
    public void Roles_are_listed_once_in_the_row_that_applies_sorted_by_place(string finished, string rows)
    {
        Finish(finished);
        // Taken before Rows runs, so that a sort done in place on the shared table list would be
        // noticed.
        var fileOrder = Table.Role.GetAll().Select(r => r.Id).ToList();
        Assert.Equal(rows, string.Join(",", NpcRosterRules.Rows().Select(r => r.Id)));
        Assert.Equal(fileOrder, Table.Role.GetAll().Select(r => r.Id)); // the table keeps its order
    }

    /// <summary>
    /// Pages are cards divided by nine, rounded up: 9 cards fit one page, 10 need two and 19 need
    /// three, while 0 cards give no page.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(9, 1, false)]
    [InlineData(10, 2, true)]
    [InlineData(19, 3, true)]
    public void Cards_fill_pages_of_nine_with_dots_only_from_two_pages(int cards, int pages, bool dots)
    {
        Assert.Equal(pages, NpcRosterRules.PageCount(cards));
        Assert.Equal(dots, NpcRosterRules.DotsShown(pages));
    }

    /// <summary>
    /// Row a has TaskID 0 and is open from the start. Row b2 needs task 5: until then the card
    /// shows "???" with the head's locked icon and does not open.
    /// </summary>
    [Theory]
    [InlineData("a", "", "Ann", "Texture/NpcIcon/H1", true)]
    [InlineData("b2", "", "???", "Texture/NpcIcon/L", false)]
    [InlineData("b2", "5", "Ben", "Texture/NpcIcon/H2", true)]
    public void A_card_shows_its_character_once_unlocked(string id, string finished, string name, string icon, bool opens)
    {
        Finish(finished);
        var card = NpcRosterRules.Card(Table.Role.Get(id)!)!;
        Assert.Equal((name, icon, opens), (card.Name, card.Icon, card.Opens));
    }

    [Fact]
    public void A_row_without_figure_is_a_gap_and_one_without_head_a_dead_card()
    {
        // An empty SpineName gives no card at all, whereas a missing head still gives a card, with
        // a null icon, that cannot be opened and logs one error.
        Assert.Null(NpcRosterRules.Card(Table.Role.Get("d")!));
        var dead = NpcRosterRules.Card(Table.Role.Get("f")!)!;
        Assert.Equal((null, false), (dead.Icon, dead.Opens));
        Assert.Equal(new[] { "[E]> TableHead doesn't exist! : 9" }, Errors);
    }

    /// <summary>
    /// Role b owns F1, free from the start, and F3, which needs task 5; F2 belongs to a and must
    /// not appear. Role e has no anecdotes, so its text is empty, without a trailing break.
    /// </summary>
    [Theory]
    [InlineData("b", "", "One\n\u3000\u3000")]
    [InlineData("b", "5", "One\n\u3000\u3000Three\n\u3000\u3000")]
    [InlineData("e", "", "")]
    public void Anecdotes_shown_each_end_with_a_line_break_and_the_indentation(string role, string finished, string text)
    {
        Finish(finished);
        Assert.Equal(text, NpcRosterRules.GetFun(role));
    }
}
