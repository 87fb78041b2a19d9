/*
 * Runs KeepsakeContentCheck over small Role and Photo tables and compares the complete list of
 * problems it names. The constructor writes both tables and then boots, so the tables must be on
 * disk before Boot runs. Run receives two delegates, Skeleton for figures and clips and a
 * predicate for existing pictures, so the test decides by path what exists without real assets.
 */
using Engine.Animation;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of the roster's figures and the album's pictures and clips.</summary>
public class KeepsakeContentCheckTests : TableTest
{
    public KeepsakeContentCheckTests()
    {
        // Role 1 has a skeleton without idle, role 2 has no skeleton, and role 3 is complete. Role
        // 4 has an empty SpineName, which the check passes over without a problem.
        Write("Role", """
            [{"Id": "1", "RoldId": "1", "Name": "n", "Sex": 2, "SpineName": "Still", "HeadID": 1, "RoleTask": ""},
             {"Id": "2", "RoldId": "2", "Name": "n", "Sex": 1, "SpineName": "Gone", "HeadID": 1, "RoleTask": ""},
             {"Id": "3", "RoldId": "3", "Name": "n", "Sex": 1, "SpineName": "Idle", "HeadID": 1, "RoleTask": ""},
             {"Id": "4", "RoldId": "4", "Name": "n", "Sex": 1, "SpineName": "", "HeadID": 1, "RoleTask": ""}]
            """);
        Write("Photo", """
            [{"Id": 1, "ActiveTask": 0, "Icon": "Photo_1", "UnlockIcon": "Photo_Locked", "PhotoName": "p", "Photo": "Photo_1", "SortNum": 1},
             {"Id": 2, "ActiveTask": 0, "Icon": "Photo_2", "UnlockIcon": "Photo_Locked", "PhotoName": "p", "Photo": "Photo_2", "SortNum": 2},
             {"Id": 3, "ActiveTask": 0, "Icon": "Photo_1", "UnlockIcon": "", "PhotoName": "p", "Photo": "Photo_3", "SortNum": 3}]
            """);
        Boot();
    }

    // Photo_1 has all four clips, Photo_2 only the first pair, Photo_3 none; the picture Photo_2 is missing
    private static SkeletonData? Skeleton(string path) => path switch
    {
        "Roles/Still" => Clips("Talk"),
        "Roles/Idle" => Clips("idle"),
        "PhotoSpines/Base/Photo_1_SkeletonData" => Clips("appear01", "disappear01", "appear02", "disappear02"),
        "PhotoSpines/Base/Photo_2_SkeletonData" => Clips("appear01", "disappear01"),
        _ => null,
    };

    private static SkeletonData Clips(params string[] names)
    {
        // Clips("idle") yields "idle": {"duration": 1}. In the raw string below, three braces mark
        // the interpolation, so single and double braces stay literal JSON.
        var anims = string.Join(",", names.Select(e => $"\"{e}\": {{\"duration\": 1}}"));
        return SkeletonDataAsset.CreateFromJson($$$"""
            {"name": "p", "images": {"i": {"pixel": 1, "palette": {"g": "#FFFFFF"}, "rows": ["g"]}},
             "slots": [{"name": "s", "attachment": "i"}], "animations": { {{{anims}}} } }
            """)!.GetSkeletonData(true)!;
    }

    [Fact]
    public void Every_figure_without_idle_and_photo_without_picture_or_clip_is_named()
    {
        var problems = KeepsakeContentCheck.Run(Skeleton, path => path is "Texture/TaskPhotoIcons/Base/Photo_1" or "Texture/TaskPhotoIcons/Base/Photo_Locked");
        // Sorting by ordinal keeps the order in which the check walks the tables out of the
        // comparison. Because the whole list is compared, it also proves that photo 1 and roles 3
        // and 4 raise nothing. Photo 3's empty UnlockIcon is what appears as "(none)".
        Assert.Equal(new[]
        {
            "Table/Photo 2: the photo PhotoSpines/Base/Photo_2_SkeletonData has no appear02",
            "Table/Photo 2: the photo PhotoSpines/Base/Photo_2_SkeletonData has no disappear02",
            "Table/Photo 2: the picture Texture/TaskPhotoIcons/Base/Photo_2 is missing",
            "Table/Photo 3: the photo PhotoSpines/Base/Photo_3_SkeletonData has no skeleton",
            "Table/Photo 3: the picture (none) is missing",
            "Table/Role 1: the figure Roles/Still has no idle",
            "Table/Role 2: the figure Roles/Gone has no skeleton",
        }, problems.Order(StringComparer.Ordinal));
    }
}
