namespace Game.Tests;

/// <summary>The story item that opens the dialog window with a group and holds its cutscene until the window has hidden.</summary>
public class CutsceneDialogItemTests : DialogTest
{
    private Cutscene PlayDialogItem(int group)
    {
        var cs = CutsceneFixture.Make($$"""
            { "duration": 3, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
              { "type": "DialogEvent", "time": 0.2, "args": { "DialogId": {{group}} } } ] } ] } ] }
            """, "T_Dialog");
        cs.Play(false);
        for (var i = 0; i < 10 && cs.State == CutsceneState.Playing; i++) cs.Step(0.1f);
        return cs;
    }

    [Fact]
    public void The_cutscene_waits_through_every_line_and_goes_on_once_the_dialog_has_closed()
    {
        var cs = PlayDialogItem(500);
        Dialog = UI.GetUI(UIDialog.PanelName) as UIDialog;
        Assert.NotNull(Dialog);
        Assert.True(UI.IsUIVisible(Dialog));
        Assert.Equal(CutsceneState.Paused, cs.State);
        // tapping through the lines keeps the cutscene held until the last line's tap closes the window
        foreach (var line in new[] { 501, 502, 503, 504 })
        {
            UntilTypedOut(line);
            Host.Frame(16); // a tap within half a second of a line's start is not taken
            TapWindow();
            Assert.Equal(CutsceneState.Paused, cs.State);
        }
        UntilTypedOut(505);
        Host.Frame(16);
        TapWindow();
        for (var i = 0; i < 120 && UI.IsUIVisible(Dialog); i++) Host.Frame();
        Assert.False(UI.IsUIVisible(Dialog));
        Assert.Equal(CutsceneState.Playing, cs.State);
        Assert.Equal(0, cs.pauseCount);
    }

    [Fact]
    public void Skipping_the_dialog_releases_the_cutscene_and_a_second_dialog_item_holds_it_again()
    {
        var cs = PlayDialogItem(500);
        Dialog = (UIDialog)UI.GetUI(UIDialog.PanelName)!;
        UntilTypedOut(501);
        TapSkip();
        for (var i = 0; i < 120 && UI.IsUIVisible(Dialog); i++) Host.Frame();
        Assert.Equal(CutsceneState.Playing, cs.State);
        // the same window opens again for the next item of another cutscene, which it holds in its turn
        var second = PlayDialogItem(500);
        Assert.Equal(CutsceneState.Paused, second.State);
        Assert.Equal(CutsceneState.Playing, cs.State);
    }

    [Fact]
    public void The_speakers_portraits_are_read_one_a_frame_from_the_second_frame_before_the_dialog_and_given_back_once_it_has_opened()
    {
        var cs = CutsceneFixture.Make("""
            { "duration": 3, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
              { "type": "DialogEvent", "time": 0.5, "args": { "DialogId": 500 } } ] } ] } ] }
            """, "T_Dialog");
        var item = cs.Timeline.Items.OfType<DialogEvent>().Single();
        cs.Play(false);
        Host.Frame();
        Assert.Equal(0, item.HeldPortraits);
        Host.Frame();
        Assert.Equal(1, item.HeldPortraits);
        Host.Frame(4);
        // the heroine, Otto and Mia: three portraits, each read once
        Assert.Equal(3, item.HeldPortraits);
        Assert.True(Framework.Asset.Res.IsOut("Roles/Otto_Talk"));
        for (var i = 0; i < 30 && cs.State == CutsceneState.Playing; i++) Host.Frame();
        Assert.True(UI.IsUIVisible(UIDialog.PanelName));
        Assert.Equal(0, item.HeldPortraits);
        Assert.Equal(0, ErrorCount(""));
    }

    [Fact]
    public void A_cutscene_ended_before_its_dialog_gives_the_portraits_it_read_back()
    {
        var cs = CutsceneFixture.Make("""
            { "duration": 3, "groups": [ { "name": "Story", "tracks": [ { "name": "T", "items": [
              { "type": "DialogEvent", "time": 2.5, "args": { "DialogId": 500 } } ] } ] } ] }
            """, "T_Dialog");
        var item = cs.Timeline.Items.OfType<DialogEvent>().Single();
        cs.Play(false);
        Host.Frame(5);
        Assert.Equal(3, item.HeldPortraits);
        cs.Stop();
        Engine.Runtime.EngineObject.Destroy(cs.gameObject);
        Host.Frame();
        Assert.Equal(0, item.HeldPortraits);
        Assert.False(Framework.Asset.Res.IsOut("Roles/Otto_Talk"));
    }
}
