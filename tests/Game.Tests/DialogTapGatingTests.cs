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
}
