/*
 * Checks the album rules against small Photo and Task tables that the constructor installs before
 * each case.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>The order of the album's photos, their unlocking, and the clips a photo pop-up plays for each kind of opening.</summary>
public class PhotoAlbumOrderTests : GoodsTableTest
{
    /// <summary>
    /// The rows stand in the order 1, 7, 3, while their SortNum values ask for 7, 3, 1.
    /// </summary>
    public PhotoAlbumOrderTests() => Tables(("Photo", """
        [{"Id": 1, "ActiveTask": 4, "SortNum": 3}, {"Id": 7, "ActiveTask": 0, "SortNum": 1}, {"Id": 3, "ActiveTask": 0, "SortNum": 2}]
        """), ("Task", """[{"Id": 4, "Type": 1, "Active": ""}]"""));

    [Fact]
    public void Photos_are_ordered_by_place_and_unlock_with_their_task()
    {
        Assert.Equal(new[] { 7, 3, 1 }, PhotoAlbumRules.Rows().Select(r => r.Id));
        // An ActiveTask of 0 unlocks a photo at once; photo 1 stays locked until task 4 is
        // finished.
        Assert.Equal(new[] { true, true, false }, PhotoAlbumRules.Rows().Select(PhotoAlbumRules.IsUnlocked));
        TaskRecord.FinishedTask.Add(4);
        Assert.True(PhotoAlbumRules.IsUnlocked(Table.Photo.Get(1)!));
    }

    /// <summary>
    /// Only type 1 selects the "02" clips; 0 and 2 fall to "01".
    /// </summary>
    [Theory]
    [InlineData(1, "appear02", "disappear02")]
    [InlineData(2, "appear01", "disappear01")]
    [InlineData(0, "appear01", "disappear01")]
    public void The_story_opening_plays_the_second_clips_and_every_other_the_first(int type, string appear, string disappear)
        => Assert.Equal((appear, disappear), PhotoAlbumRules.Clips(type));
}
