namespace Game.Tests;

/// <summary>When a tap on the dialog window completes the typing, goes on, or does nothing, on the game's clock.</summary>
public class DialogTapGatingTests : DialogTest
{
    [Fact]
    public void The_first_speaker_slides_in_with_the_name_and_the_text_typing()
    {
        Open(500);
        Host.Frame();
        var left = Dialog!.LeftRole!;
        Assert.True(left.Animating);
        UntilTypedOut(501);
        Assert.Equal("Anna", Dialog.LeftNameText!.text);
        Assert.Equal("Hello.", Dialog.ContentText!.text);
    }

    [Fact]
    public void A_tap_completes_the_typing_and_advances_only_after_the_min_duration_and_never_while_a_speaker_slides()
    {
        Open(500);
        UntilTypedOut(501);
        Dialog!.SkipSentence();
        Assert.Equal(502, Dialog.CurrentLine!.Id);
        // Otto slides in on the right: taps are ignored
        Host.Frame(3);
        Assert.True(Dialog.RolesAnimating);
        Dialog.SkipSentence();
        Assert.Equal(502, Dialog.CurrentLine.Id);
        UntilTypedOut(502);

        // Otto again: no slide out, the text starts typing 0.16 s after the advance
        Dialog.SkipSentence();
        Assert.Equal(503, Dialog.CurrentLine.Id);
        var frames = 0;
        while (Dialog.RolesAnimating || !Dialog.IsTyping) { Host.Frame(); frames++; }
        Assert.InRange(frames / 30f, 0.29f, 0.4f);
        Assert.True(Dialog.TypingSoundPlays);
        Dialog.SkipSentence();
        Assert.False(Dialog.IsTyping || Dialog.TypingSoundPlays);
        Assert.Equal("Let us start.", Dialog.ContentText!.text);
        Assert.Equal(503, Dialog.CurrentLine.Id);
        // within 0.5 s of the advance nothing happens
        Host.Frame();
        Dialog.SkipSentence();
        Assert.Equal(503, Dialog.CurrentLine.Id);
        Assert.Equal("Let us start.", Dialog.ContentText.text);
        Host.Frame(13 - frames);
        Dialog.SkipSentence();
        Assert.Equal(503, Dialog.CurrentLine.Id);
        Host.Frame(2);
        Dialog.SkipSentence();
        Assert.Equal(504, Dialog.CurrentLine.Id);
    }

    [Fact]
    public void A_real_tap_on_the_window_goes_on()
    {
        Open(500);
        UntilTypedOut(501);
        TapWindow();
        Assert.Equal(502, Dialog!.CurrentLine!.Id);
    }
}
