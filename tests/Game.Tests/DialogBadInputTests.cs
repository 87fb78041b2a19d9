namespace Game.Tests;

/// <summary>Dialog content that is missing or broken: the window goes on and always hides in the end.</summary>
public class DialogBadInputTests : DialogTest
{
    public DialogBadInputTests() : base("""
        {"Id": 801, "GroupId": 800, "Index": 1, "RoleId": "9", "Position": 1, "Stranger": 0, "RoleEmoj": "Sad", "Content": "dialog_1", "ActiveTask": 0, "ActorAnim": "Otto"},
        {"Id": 802, "GroupId": 800, "Index": 2, "RoleId": "2", "Position": 2, "Stranger": 0, "RoleEmoj": "Sad", "Content": "no_such_text", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 803, "GroupId": 800, "Index": 3, "RoleId": "77", "Position": 1, "Stranger": 0, "RoleEmoj": "Sad", "Content": "dialog_3", "ActiveTask": 0, "ActorAnim": ""}
        """)
    {
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_group_without_lines_shows_an_empty_window_that_the_first_advance_or_skip_closes(bool skip)
    {
        Open(999);
        Host.Frame();
        Assert.Equal(1, ErrorCount("not find index: 0 dialog group id: 999"));
        Assert.Equal("", Dialog!.ContentText!.text);
        Host.Frame(16);
        if (skip) Dialog.SkipDialog();
        else Dialog.SkipSentence();
        Host.Frame(30);
        Assert.Equal(1, HideEnds);
        Assert.Empty(Skips);
    }

    [Fact]
    public void Lines_with_a_role_without_a_row_a_text_id_without_text_or_a_broken_animation_cell_still_show()
    {
        Open(800);
        UntilTypedOut(801);
        Assert.Equal(1, ErrorCount("Table.string2Dic_string_string parse error"));
        Assert.Equal(("Unknown", "Hello."), (Dialog!.LeftNameText!.text, Dialog.ContentText!.text));
        Host.Frame(16);
        Dialog.SkipSentence();
        UntilTypedOut(802);
        Assert.Equal("no_such_text", Dialog.ContentText.text);
        Assert.Equal(1, ErrorCount("UIDialog: the line 802 names the text no_such_text"));
        Host.Frame(16);
        Dialog.SkipSentence();
        UntilTypedOut(803);
        Assert.Equal(("Unknown", "Let us start."), (Dialog.LeftNameText.text, Dialog.ContentText.text));
        Host.Frame(16);
        Dialog.SkipSentence();
        Host.Frame(30);
        Assert.Equal(1, HideEnds);
    }
}
