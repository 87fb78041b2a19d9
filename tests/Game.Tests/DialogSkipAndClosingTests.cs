namespace Game.Tests;

/// <summary>The skip button's report and record of the last line, and the closing that hides the window.</summary>
public class DialogSkipAndClosingTests : DialogTest
{
    [Theory]
    [InlineData(0, 501, 505)]
    [InlineData(4, 505, 505)]
    public void Skip_reports_the_line_shown_and_records_the_last_line(int advances, int reported, int last)
    {
        Open(500);
        UntilTypedOut(501);
        for (var i = 0; i < advances; i++)
        {
            Host.Frame(16);
            Dialog!.SkipSentence();
            UntilTypedOut(502 + i);
        }
        Dialog!.SkipDialog();
        Assert.Equal(reported.ToString(), Assert.Single(Skips)["DialogId"]);
        Assert.Equal(last, LastDialogId);
    }

    [Fact]
    public void Closing_slides_both_speakers_out_then_drops_and_fades_the_box_and_hides_once()
    {
        Open(500);
        UntilTypedOut(501);
        Dialog!.SkipSentence();
        Host.Frame(16);
        UntilTypedOut(502);
        var left = Dialog.LeftRoleSpine!.rectTransform;
        var box = Dialog.ContentBg!;
        Events.Clear();
        Dialog.SkipDialog();
        Host.Frame();
        Assert.True(Dialog.LeftRole!.Animating && Dialog.RightRole!.Animating);
        Host.Frame(10);
        Assert.Equal(Dialog.LeftRole.Places.rest, left.anchoredPosition.X, 1);
        Assert.Equal(Dialog.RightRole.Places.rest, Dialog.RightRoleSpine!.rectTransform.anchoredPosition.X, 1);
        Host.Frame(6);
        Assert.True(Dialog.LeftRoleSpine.gameObject.activeSelf);
        Assert.Equal(1f, box.color.a);
        // at 0.6 s the portraits go and the box drops and fades over 0.2 s
        Host.Frame(2);
        Assert.False(Dialog.LeftRoleSpine.gameObject.activeSelf || Dialog.RightRoleSpine.gameObject.activeSelf);
        Assert.InRange(box.color.a, 0.05f, 0.95f);
        Assert.Equal(0, HideEnds);
        Host.Frame(5);
        Assert.Equal(Dialog.OriContentBgAnchorY - UIDialog.BoxDrop, box.rectTransform.anchoredPosition.Y, 1);
        Assert.Equal(0f, box.color.a, 2);
        Assert.Equal(1, HideEnds);
        Assert.Equal(-1, Dialog.CurIndex);
        Assert.Null(Dialog.DialogsGroup);

        // a skip after closing closes again without a report
        Dialog.SkipDialog();
        Host.Frame(40);
        Assert.Single(Skips);
        Assert.Equal(1, HideEnds);
    }
}
