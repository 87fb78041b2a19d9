using Framework.Storage;

namespace Game.Tests;

/// <summary>Which portrait and skin a dialog line's speaker shows, and what a missing portrait or emotion does.</summary>
public class DialogPortraitChoiceTests : DialogTest
{
    public DialogPortraitChoiceTests() : base("""
        {"Id": 601, "GroupId": 600, "Index": 1, "RoleId": "4", "Position": 1, "Stranger": 1, "RoleEmoj": "Sad", "Content": "dialog_1", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 602, "GroupId": 600, "Index": 2, "RoleId": "2", "Position": 2, "Stranger": 0, "RoleEmoj": "Shrug", "Content": "dialog_2", "ActiveTask": 0, "ActorAnim": ""}
        """)
    {
    }

    [Theory]
    [InlineData("1", 0, "12,3", "Roles/Costume12", "gold")]
    [InlineData("1", 0, "12", "Roles/Costume12", "gold")]
    [InlineData("1", 0, "x,12", RoleController.HeroinePortrait, "normal")]
    [InlineData("1", 0, "77,12", RoleController.HeroinePortrait, "normal")]
    [InlineData("1", 0, null, RoleController.HeroinePortrait, "normal")]
    [InlineData("2", 0, null, "Roles/Otto_Talk", "normal")]
    [InlineData("2", 1, null, RoleController.StrangerOfSex1, "normal")]
    [InlineData("3", 1, null, RoleController.StrangerOfSex2, "normal")]
    [InlineData("4", 1, null, "", "normal")]
    public void A_speaker_shows_the_portrait_of_its_costume_role_or_stranger(string role, int stranger, string? worn, string path, string skin)
    {
        if (worn != null) StorageManager.Instance.GetStorage<StorageUserInfo>().RoleUseAvatar["1"] = worn;
        RoleController.GetSpinePathAndSkinName(new DialogData { RoleId = role, Stranger = stranger }, out var skinName, out var spinePath);
        Assert.Equal((path, skin), (spinePath, skinName));
    }

    [Fact]
    public void A_missing_portrait_or_emotion_is_logged_and_the_line_still_types()
    {
        Open(600);
        UntilTypedOut(601);
        Assert.Equal(1, ErrorCount("_roleSpine.SkeletonData is null roleSpineName:"));
        Assert.Equal("Hello.", Dialog!.ContentText!.text);
        Host.Frame(16);
        Dialog.SkipSentence();
        UntilTypedOut(602);
        Assert.Equal(1, ErrorCount("not find ani Shrug Role Id= 2"));
        Assert.Equal("Welcome home, dear!", Dialog.ContentText.text);
        Assert.Equal("otto", Dialog.RightRoleSpine!.Skeleton!.Data.Name);
    }

    [Fact]
    public void The_heroine_in_a_costume_shows_its_skeleton_and_skin_playing_the_emotion()
    {
        StorageManager.Instance.GetStorage<StorageUserInfo>().RoleUseAvatar["1"] = "12,3";
        Open(500);
        UntilTypedOut(501);
        var spine = Dialog!.LeftRoleSpine!;
        Assert.Equal(("costume", "gold", "Sad"), (spine.Skeleton!.Data.Name, spine.Skeleton.Skin?.Name, spine.AnimationState!.GetCurrent(0)!.Animation.Name));
    }
}
