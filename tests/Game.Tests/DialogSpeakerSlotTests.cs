using Engine.Rendering;

namespace Game.Tests;

/// <summary>The two speaker slots: where the portraits stand, how the silent one looks, and the names on the plates.</summary>
public class DialogSpeakerSlotTests : DialogTest
{
    [Fact]
    public void The_speaker_slides_in_from_the_resting_place_and_the_silent_one_dims_shrinks_and_moves_aside()
    {
        Open(500);
        var left = Dialog!.LeftRole!;
        var right = Dialog.RightRole!;
        Assert.Equal((164f, 84f), (left.Places.active, left.Places.silent));
        Assert.Equal((-164f, -84f), (right.Places.active, right.Places.silent));
        var leftRt = Dialog.LeftRoleSpine!.rectTransform;
        Host.Frame();
        Assert.Equal(left.Places.rest, leftRt.anchoredPosition.X, 1);
        UntilTypedOut(501);
        Assert.Equal(164f, leftRt.anchoredPosition.X, 1);
        Assert.Equal(0.9f, leftRt.localScale.X, 3);

        Host.Frame(16);
        Dialog.SkipSentence();
        UntilTypedOut(502);
        Assert.Equal(84f, leftRt.anchoredPosition.X, 1);
        Assert.Equal(0.8f, leftRt.localScale.X, 3);
        Assert.Equal(RoleController.UnActiveColor, Dialog.LeftRoleSpine.color);
        Assert.False(Dialog.LeftNameText!.gameObject.activeInHierarchy);
        Assert.Equal(-164f, Dialog.RightRoleSpine!.rectTransform.anchoredPosition.X, 1);
        Assert.Equal(Color.white, Dialog.RightRoleSpine.color);
    }

    [Fact]
    public void The_same_role_twice_on_one_side_stays_in_place()
    {
        Open(500);
        UntilTypedOut(501);
        Host.Frame(16);
        Dialog!.SkipSentence();
        UntilTypedOut(502);
        Host.Frame(16);
        var rt = Dialog.RightRoleSpine!.rectTransform;
        Dialog.SkipSentence();
        Assert.Equal(503, Dialog.CurrentLine!.Id);
        for (var i = 0; i < 12; i++)
        {
            Host.Frame();
            Assert.Equal(-164f, rt.anchoredPosition.X, 1);
        }
        Assert.Equal("Talk", Dialog.RightRoleSpine.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Theory]
    [InlineData("1", "Anna")]
    [InlineData("2", "Grandpa Otto")]
    [InlineData("9", "Unknown")]
    [InlineData("77", "Unknown")]
    public void A_plate_shows_the_nickname_the_role_name_or_unknown(string role, string name)
    {
        Assert.Equal(name, RoleController.SpeakerName(role));
    }
}
