using Engine.Animation;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of the dialogs: portraits with their skins, each line's emotion, the characters it animates.</summary>
public class DialogContentCheckTests : TableTest
{
    public DialogContentCheckTests()
    {
        Write("Role", """
            [{"Id": "1", "RoldId": "1", "Name": "n", "Sex": 2, "SpineName": "Hero", "ModelId": "Emma", "RoleTask": ""},
             {"Id": "2", "RoldId": "2", "Name": "n", "Sex": 1, "SpineName": "Otto_Talk", "ModelId": "Otto", "RoleTask": ""},
             {"Id": "3", "RoldId": "3", "Name": "n", "Sex": 2, "SpineName": "Mia_Talk", "ModelId": "Mia", "RoleTask": ""}]
            """);
        Write("Avatar", """[{"Id": 12, "RoleId": "1", "DialogSpinePath": "Hero", "DialogSpineSkinName": "gold"}]""");
        Write("Dialog", """
            [{"Id": 1, "GroupId": 1, "Index": 1, "RoleId": "2", "Position": 2, "RoleEmoj": "Talk", "Content": "t", "ActorAnim": "2:Wave"},
             {"Id": 2, "GroupId": 1, "Index": 2, "RoleId": "2", "Position": 2, "RoleEmoj": "Nope", "Content": "t", "ActorAnim": ""},
             {"Id": 3, "GroupId": 1, "Index": 3, "RoleId": "1", "Position": 1, "RoleEmoj": "Sad", "Content": "t", "ActorAnim": "5:Wave,2:Dance"},
             {"Id": 4, "GroupId": 1, "Index": 4, "RoleId": "3", "Position": 2, "Stranger": 1, "RoleEmoj": "Talk", "Content": "t", "ActorAnim": "3:Wave"}]
            """);
        Write("Dialog_2", "[]");
        Boot();
    }

    // "Hero" has the skin "normal" only and no "Sad"; Mia's portrait and the strangers' are missing; Otto's map model has "Wave"
    private static SkeletonData? Portrait(string path) => path switch
    {
        "Roles/Hero" or RoleController.HeroinePortrait => Skeleton("Happy"),
        "Roles/Otto_Talk" or RoleController.StrangerOfSex1 => Skeleton("Talk", "Sad"),
        _ => null,
    };

    private static SkeletonData Skeleton(params string[] emotions)
    {
        var anims = string.Join(",", emotions.Select(e => $"\"{e}\": {{\"duration\": 1}}"));
        return SkeletonDataAsset.CreateFromJson($$$"""
            {"name": "p", "images": {"i": {"pixel": 1, "palette": {"g": "#FFFFFF"}, "rows": ["g"]}},
             "slots": [{"name": "s", "attachment": "i"}], "skins": {"normal": {}}, "animations": { {{{anims}}} } }
            """)!.GetSkeletonData(true)!;
    }

    private static IReadOnlySet<string>? States(string model) => model == "Otto" ? new HashSet<string> { "Empty", "Wave" } : null;

    [Fact]
    public void Every_missing_portrait_skin_emotion_character_and_state_is_named()
    {
        var problems = DialogContentCheck.Run(Portrait, States);
        Assert.Equal(new[]
        {
            "Table/Avatar 12: the portrait Roles/Hero has no skin gold",
            "Table/Dialog 2: the portrait Roles/Otto_Talk has no emotion Nope",
            "Table/Dialog 3: the animated character 5 is no role",
            "Table/Dialog 3: the map model Otto of the character 2 has no state Dance",
            "Table/Dialog 3: the portrait Roles/1s/nvzhu/nvzhu_1_SkeletonData has no emotion Sad",
            "Table/Dialog 3: the portrait Roles/Hero has no emotion Sad",
            "Table/Dialog 4: the map model Mia of the character 3 does not load",
            "Table/Dialog 4: the portrait Roles/Others/DarkNPC/ui_talking_5_SkeletonData has no skeleton",
            "Table/Role 3: the portrait Roles/Mia_Talk has no skeleton",
            "the stranger of sex 2: the portrait Roles/Others/DarkNPC/ui_talking_5_SkeletonData has no skeleton",
        }, problems.Order(StringComparer.Ordinal));
    }
}
