/*
 * Drives skins, avatars and paid cutscenes through the facade and checks the `User` record, the
 * reported events and the error log. Ownership and choice are kept apart: `ExistingSkins` lists
 * full style ids, while `Skins` maps a skin id to its chosen index. A style id is the skin id
 * times 1000 plus the index, so skin 101 with index 2 is 101002. Grants come through the `Add`
 * methods or through `ChangeGoodsCount` with a goods type, and both routes end in the same
 * records. What a map object shows depends on its finished tasks too, which `Finish` supplies.
 */
using Framework.Storage;

namespace Game.Tests;

/// <summary>Skins, avatars and paid cutscenes through the player-state facade.</summary>
public class UserInfoSkinTests : PlayerStateTest
{
    /// <summary>
    /// Writes the ids straight into the stored tasks, without going through any task logic. An
    /// empty array leaves the storage as it was.
    /// </summary>
    private static void Finish(params int[] tasks)
    {
        foreach (var t in tasks) StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(t);
    }

    [Fact]
    public void A_new_skin_is_owned_not_chosen_and_reported_with_the_action_record()
    {
        Listen<int>(StorageUserInfo.StorageUserInfo_Change_ExistingSkins);

        Info.AddSkin(101, 2, Act(DataAction.BuySkin, "101002"));

        Assert.True(Info.HasSkin(101002));
        Assert.True(Info.HasSkin(101, 2));
        Assert.True(Info.HasSkin(new Triangle<int, int, int>(Skin, 1, 101002)));
        // Owning a style must not choose it, so no entry for skin 101 appears until `SetSkin` is
        // called.
        Assert.False(Info.Skins.ContainsKey(101));
        Assert.Equal(new[] { $"{StorageUserInfo.StorageUserInfo_Change_ExistingSkins}(101002)" }, Fired);
        var e = Assert.Single(AllBi);
        Assert.Equal(new[] { "Action=17", "V1=101002", "SkinId=101002" }, Pairs(e));
        Assert.Equal("Skin", e.EventName);
    }

    [Fact]
    public void A_skin_granted_again_pays_its_price_in_coins_reported_as_a_coin_grant_with_the_same_action_record()
    {
        // The first grant only makes the style owned. Its events are cleared so that `AllBi` below
        // holds nothing but the report of the second grant.
        Info.AddSkin(101002, Act(DataAction.Level));
        CalyxDesktopSdk.ClearEvents();
        var action = Act(DataAction.Chapter, "4");

        Info.ChangeGoodsCount(Skin, 1, 101002, action);

        // The style's price of 300 is paid in place of a second copy, and the coin report keeps
        // the caller's action and its value "4".
        Assert.Equal(300, Info.Coins);
        Assert.Equal(new[] { 101002 }, User.ExistingSkins);
        Assert.Empty(Bi("Skin"));
        var coins = Assert.Single(AllBi);
        Assert.Equal(new[] { "Action=2", "V1=4", "ResType=1", "NewNum=300", "ChangeNum=300" }, Pairs(coins));
    }

    [Fact]
    public void A_skin_grant_adds_the_style_once_whatever_the_count()
    {
        // The count of 5 is ignored: the style is added once, the other four are not turned into
        // coins, and no goods count is kept.
        Info.ChangeGoodsCount(Skin, 5, 102001, Act(DataAction.Level));

        Assert.Equal(new[] { 102001 }, User.ExistingSkins);
        Assert.Equal(0, Info.Coins);
        Assert.False(User.GoodsCount.ContainsKey(Skin));
        Assert.Single(Bi("Skin"));
    }

    [Fact]
    public void An_unknown_style_is_logged_and_changes_nothing()
    {
        // The id is owned already, so if the duplicate check ran before the table lookup, this
        // grant would try to pay coins. The lookup comes first and stops it.
        User.ExistingSkins.Add(999001); // owned by an old save, but no longer in the table
        CalyxDesktopSdk.ClearEvents();
        var before = Version;

        Info.AddSkin(999001, Act(DataAction.Level));

        Assert.Equal(before, Version);
        Assert.Equal(0, Info.Coins);
        Assert.Empty(AllBi);
        Assert.Contains(Errors, l => l.Contains("can not find skin [ SkinStyleId:999001 ]"));
        // Being listed in the record is not enough: a style without a table row does not count as
        // owned.
        Assert.False(Info.HasSkin(999001));
        Assert.False(Info.HasSkin((Triangle<int, int, int>?)null));
    }

    [Fact]
    public void Choosing_a_style_reports_its_last_suit_and_brings_along_only_the_owned_bound_styles()
    {
        Info.AddSkin(101002, Act(DataAction.Level)); // bound, owned
        // 103001 is bound too, but not owned
        CalyxDesktopSdk.ClearEvents();

        // Selects style 102002. Its bound styles are 101002, which is owned and follows, and
        // 103001, which is not owned and is left alone.
        Info.SetSkin(102, 2);

        Assert.Equal(2, Info.Skins[102]);
        Assert.Equal(2, Info.Skins[101]);
        Assert.False(Info.Skins.ContainsKey(103));
        // Bringing along 101002 changes `Skins` but sends no report of its own; only the style
        // asked for is reported.
        var e = Assert.Single(AllBi);
        Assert.Equal(new[] { "FurnitureId=102002", "suitId=1" }, Pairs(e));

        Info.SetSkin(new Triangle<int, int, int>(Skin, 1, 101002));
        Assert.Equal("2", Bi("Furniture_Selected").Last()["suitId"]); // the last of the two suits listing it
        // Index 0 is stored like any other choice, and is reported with suit "0".
        Info.SetSkin(101, 0);
        Assert.Equal("0", Bi("Furniture_Selected").Last()["suitId"]);
        Assert.Equal(0, Info.Skins[101]);
    }

    /// <summary>
    /// Object "Sofa" has tasks 11 and 12. The result is minus the number still open: none finished
    /// gives -2, one gives -1. Once both are done it is the chosen index, or 0 when nothing was
    /// chosen.
    /// </summary>
    [Theory]
    [InlineData(new int[0], null, -2)]
    [InlineData(new[] { 11 }, null, -1)]
    [InlineData(new[] { 11 }, 2, -1)]  // a chosen index shows only once every task is finished
    [InlineData(new[] { 11, 12 }, null, 0)]
    [InlineData(new[] { 11, 12 }, 2, 2)]
    public void A_map_object_shows_minus_its_unfinished_tasks_until_it_is_built(int[] finished, int? chosen, int index)
    {
        Finish(finished);
        if (chosen != null) User.Skins[101] = chosen.Value;

        Assert.Equal(index, Info.GetObjIndex("Sofa"));
        Assert.Equal(index, Info.GetSkinIndex(101)); // the first object carrying the skin
    }

    [Fact]
    public void An_object_whose_first_task_is_of_type_three_shows_its_chosen_index_at_once()
    {
        // With no choice stored this object still counts its two open tasks. Storing one is enough
        // to show it, although no task has been finished.
        Assert.Equal(-2, Info.GetObjIndex("Cupboard"));
        User.Skins[106] = 1;
        Assert.Equal(1, Info.GetObjIndex("Cupboard"));
        Assert.Equal(0, Info.GetObjIndex("Lamp"));    // no tasks
        Assert.Equal(0, Info.GetObjIndex("Nowhere")); // no row
    }

    [Fact]
    public void A_skin_without_map_objects_reads_as_index_zero_and_is_logged()
    {
        // The returned 0 is also a valid index, so the log entry is the only sign that the skin
        // has no object.
        Assert.Equal(0, Info.GetSkinIndex(777));
        Assert.Contains(Errors, l => l.Contains("找不到skinId为[777]的物品"));
    }

    /// <summary>
    /// Every condition must hold at once: the objects are built and accept skins, the skin is no
    /// collection piece, and the index shown has a style. Only skin 102, built and with index 1,
    /// passes them all.
    /// </summary>
    [Theory]
    [InlineData(101, true, 1, false)]  // one of its objects does not take skins
    [InlineData(105, true, 1, false)]  // a collection piece
    [InlineData(0, true, 0, false)]
    [InlineData(102, false, 1, false)] // still being built
    [InlineData(102, true, 1, true)]
    [InlineData(102, true, 7, false)]  // the index it shows has no style
    public void Whether_a_style_can_be_chosen(int skin, bool built, int chosen, bool can)
    {
        if (built) Finish(11, 12, 13, 14);
        // Written past `SetSkin`, so that 102 can hold index 7, whose style 102007 has no row.
        User.Skins[skin] = chosen;
        Assert.Equal(can, Info.CanSelectSkin(skin));
    }

    [Fact]
    public void A_skin_reward_is_unlocked_by_its_task_flag_or_by_its_built_objects()
    {
        // No task is finished yet, so this one is unlocked by its flag alone, whereas 102001 has
        // to wait for task 13.
        Assert.True(Info.SkinIsUnlock(new Triangle<int, int, int>(Skin, 1, 103001)));
        Assert.False(Info.SkinIsUnlock(new Triangle<int, int, int>(Skin, 1, 102001)));
        Assert.False(Info.SkinIsUnlock(102, 1));
        Finish(13);
        Assert.True(Info.SkinIsUnlock(new Triangle<int, int, int>(Skin, 1, 102001)));
        Assert.True(Info.SkinIsUnlock(102, 5)); // the index is not looked at
        // The goods type is checked as well: 102001 is unlocked as a skin by now, but not when it
        // is passed as coins.
        Assert.False(Info.SkinIsUnlock(new Triangle<int, int, int>(Coin, 1, 102001)));
        Assert.False(Info.SkinIsUnlock((Triangle<int, int, int>?)null));
    }

    [Fact]
    public void An_avatar_is_added_once_and_unknown_or_repeated_ones_change_nothing()
    {
        // A count of 3 still adds a single avatar. The repeat and the unknown id 9 are each
        // logged, and neither sends an event or pays anything.
        Info.ChangeGoodsCount(Avatar, 3, 2, Act(DataAction.Avatar, "2"));
        Info.AddAvatar(2, Act(DataAction.Avatar, "2"));
        Info.AddAvatar(9, Act(DataAction.Avatar, "9"));

        Assert.Equal(new[] { 2 }, User.ExistAvatar);
        Assert.True(Info.HasAvatar(new Triangle<int, int, int>(Avatar, 1, 2)));
        Assert.False(Info.HasAvatar(new Triangle<int, int, int>(Avatar, 1, 1)));
        Assert.False(Info.HasAvatar(null));
        var e = Assert.Single(AllBi);
        Assert.Equal(new[] { "Action=37", "V1=2", "avatarId=2" }, Pairs(e));
        Assert.Contains(Errors, l => l.Contains("already has avatar id: 2"));
        Assert.Contains(Errors, l => l.Contains("can not find avatar [ :9 ]"));
        Assert.False(User.GoodsCount.ContainsKey(Avatar));
    }

    [Fact]
    public void A_paid_cutscene_is_added_once_without_a_table_check()
    {
        Info.ChangeGoodsCount(PaidCutScene, 1, 7, Act(DataAction.Recharge, "10050"));
        // The repeat is logged and leaves one entry and one event, both from the first grant.
        Info.AddPaidCutScene(7, Act(DataAction.Recharge, "10050"));

        Assert.Equal(new[] { 7 }, Info.ExistPaidCutScene);
        Assert.True(Info.IsExistPaidCutScene(7));
        Assert.True(Info.IsExistPaidCutScene(new Triangle<int, int, int>(PaidCutScene, 1, 7)));
        Assert.False(Info.IsExistPaidCutScene(new Triangle<int, int, int>(PaidCutScene, 1, 8)));
        var e = Assert.Single(AllBi);
        Assert.Equal(new[] { "Action=5", "V1=10050", "paidSceneId=7" }, Pairs(e));
        Assert.Contains(Errors, l => l.Contains("already has paid cutscene id: 7"));
    }

    [Fact]
    public void Asking_about_a_paid_cutscene_with_other_goods_is_logged_and_false()
    {
        // Id 7 is owned, so matching by id alone would answer true. The goods type has to be
        // tested before the id.
        User.ExistPaidCutScene.Add(7);
        Assert.False(Info.IsExistPaidCutScene(new Triangle<int, int, int>(Coin, 1, 7)));
        Assert.Contains(Errors, l => l.Contains("1 is not PaidCutScene"));
    }
}
