using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The style chooser's rules by channel: which styles it lists, what confirming each does, when the video offer
/// replaces the confirm button, when the strip scrolls and how it keeps the chosen tile in view, and its closing reports.
/// </summary>
public class StyleChooserChannelTests : MapObjectTest
{
    // the fence's styles grow: area collections of three areas, a gem style and a channel no rule knows; the shelf
    // starts with a style obtained elsewhere; group 109 has no map object; group 1001 is never offered a video
    private const string MoreSkins = """
        [{"Id": 101000, "SkinId": 101, "Idx": 0, "Channel": 0}, {"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 0},
         {"Id": 101002, "SkinId": 101, "Idx": 2, "Channel": 1, "Price": 300}, {"Id": 101003, "SkinId": 101, "Idx": 3, "Channel": 3},
         {"Id": 101005, "SkinId": 101, "Idx": 5, "Channel": 4, "AreaId": "Decorate1"}, {"Id": 101006, "SkinId": 101, "Idx": 6, "Channel": 4, "AreaId": "Decorate1"},
         {"Id": 101007, "SkinId": 101, "Idx": 7, "Channel": 4, "AreaId": "Porch"}, {"Id": 101008, "SkinId": 101, "Idx": 8, "Channel": 4, "AreaId": "Porch"},
         {"Id": 101009, "SkinId": 101, "Idx": -1}, {"Id": 101010, "SkinId": 101, "Idx": 10, "Channel": 4, "AreaId": "Entrance"},
         {"Id": 101011, "SkinId": 101, "Idx": 11, "Channel": 4, "AreaId": "Entrance"}, {"Id": 101012, "SkinId": 101, "Idx": 12, "Channel": 2, "Price": 20},
         {"Id": 101013, "SkinId": 101, "Idx": 13, "Channel": 7},
         {"Id": 107000, "SkinId": 107, "Idx": 0, "Channel": 3}, {"Id": 107002, "SkinId": 107, "Idx": 2, "Channel": 3},
         {"Id": 109000, "SkinId": 109, "Idx": 0, "Channel": 0}, {"Id": 109001, "SkinId": 109, "Idx": 1, "Channel": 0},
         {"Id": 1001000, "SkinId": 1001, "Idx": 0, "Channel": 0}, {"Id": 1001002, "SkinId": 1001, "Idx": 2, "Channel": 0},
         {"Id": 105000, "SkinId": 105, "Idx": 0}, {"Id": 104000, "SkinId": 104, "Idx": 0}, {"Id": 106000, "SkinId": 106, "Idx": 0}]
        """;

    public StyleChooserChannelTests() => Tables(("MapSkin", MoreSkins));

    private static UISetSkin Open(params object?[] args)
    {
        var w = new GameObject("UISetSkin").AddComponent<UISetSkin>();
        w.InitData(args);
        w.OnShowBegin();
        return w;
    }

    private static void Own(string styles)
    {
        foreach (var s in styles.Split(',', StringSplitOptions.RemoveEmptyEntries)) User.ExistingSkins.Add(int.Parse(s));
    }

    [Theory]
    [InlineData(101, "", false, "0,1,2,3,12,13")]
    [InlineData(101, "101005,101006,101007,101008,101010,101011", false, "0,1,2,3,5,8,10,11,12,13")]
    [InlineData(101, "101002,101006,101007", true, "0,2,6,7")]
    [InlineData(109, "", true, "0")]
    public void The_listed_styles_follow_the_channels_the_areas_and_the_collection_flag(int group, string owned, bool collection, string listed)
    {
        Own(owned);
        Assert.Equal(listed, string.Join(",", UISetSkin.GetSkinsIdxList(group, collection)));
    }

    [Theory]
    [InlineData(101, false)]
    [InlineData(105, true)]   // every object a selectable collection piece
    [InlineData(109, true)]   // no object at all
    public void A_group_is_a_collection_when_all_its_objects_are_selectable_collection_pieces(int group, bool collection)
        => Assert.Equal(collection, UISetSkin.IsCollectionGroup(group));

    [Theory]
    // group, canCancel, coins, gems, index chosen, the index saved afterwards (-9: none saved), the index the map shows
    [InlineData(101, true, 0, 0, 0, -9, 0)]          // unchanged with cancel allowed: closes, saves nothing
    [InlineData(107, false, 0, 0, 0, 0, 0)]          // obtained elsewhere at index 0: applied
    [InlineData(107, true, 0, 0, 2, 0, 0)]           // obtained elsewhere at index 2: refused, the opening style again
    [InlineData(101, true, 299, 0, 2, 0, 0)]         // short of coins with cancel: the opening style again
    [InlineData(101, false, 299, 0, 2, -9, 2)]       // short of coins without cancel: stays on the style, nothing saved
    [InlineData(101, true, 300, 0, 2, 2, 2)]         // an exact balance buys
    [InlineData(101, true, 0, 20, 12, 12, 12)]       // gems
    [InlineData(101, true, 0, 0, 13, 0, 0)]          // a channel no rule knows: refused
    public void Confirming_applies_buys_or_refuses_by_the_style_channel(int group, bool canCancel, int coins, int gems, int index, int saved, int shown)
    {
        User.GoodsCount[Coin] = coins;
        User.GoodsCount[5] = gems;
        var w = Open(group, canCancel);
        w.SelectSkin(index);
        w.Sure();
        Assert.Equal(saved, User.Skins.TryGetValue(group, out var s) ? s : -9);
        if (group == 101) Assert.Equal(shown, O("Fence").curIndex);
    }

    [Fact]
    public void A_bought_style_is_granted_before_the_charge_and_both_changes_name_the_purchase()
    {
        User.GoodsCount[Coin] = 300;
        var ownedWhenCharged = false;
        EventUtil.EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount, (goods, _, _) => ownedWhenCharged |= goods == Coin && Info.HasSkin(101002));
        CalyxDesktopSdk.ClearEvents();
        var w = Open(101);
        w.SelectSkin(2);
        w.Sure();
        Assert.True(ownedWhenCharged);
        var charge = CalyxDesktopSdk.EventsNamed("Resources")[^1];
        Assert.Equal(("17", "101002"), (charge["Action"], charge["skinID"]));
    }

    [Fact]
    public void A_purchase_reaches_the_save_in_one_write_with_the_style_and_the_charge()
    {
        User.GoodsCount[Coin] = 300;
        string? Stored() => Engine.Platform.PlayerPrefs.HasKey(StorageManager.storageKey) ? Engine.Platform.PlayerPrefs.GetString(StorageManager.storageKey) : null;
        var before = Stored();
        var w = Open(101);
        w.SelectSkin(2);
        w.Sure();
        // nothing is written halfway: a kill before the next write loses both changes, after it keeps both
        Assert.Equal(before, Stored());
        StorageManager.Instance.SaveToLocal(StorageManager.Instance.getJson());
        var saved = System.Text.Json.JsonDocument.Parse(Stored()!).RootElement.GetRawText();
        Assert.Contains("101002", saved);
        Assert.True(Info.HasSkin(101002));
        Assert.Equal(0, Info.Coins);
    }

    [Theory]
    [InlineData(101, 1, true)]
    [InlineData(101, 0, false)]   // the basic style
    [InlineData(101, 2, false)]   // priced
    [InlineData(1001, 2, false)]  // the group never offered a video
    public void A_free_style_above_the_basic_one_is_offered_for_a_video_except_in_group_1001(int group, int index, bool ad)
        => Assert.Equal(ad, UISetSkin.OffersAd(group, Table.MapSkin.Get(group * 1000 + index)!));

    [Fact]
    public void An_owned_free_style_is_not_offered_for_a_video()
    {
        Own("101001");
        Assert.False(UISetSkin.OffersAd(101, Table.MapSkin.Get(101001)!));
    }

    [Theory]
    // view width 700 holds 4 tiles of 160 with 12 between
    [InlineData(4, 0f, 3, null)]            // all visible: no move
    [InlineData(5, 0f, 4, -148f)]           // right edge out: right edges meet
    [InlineData(5, -172f, 0, 0f)]           // left edge out: left edges meet
    [InlineData(5, -48f, 2, null)]          // wholly inside: stays
    public void A_longer_strip_moves_just_enough_to_show_the_chosen_tile(int listed, float offset, int tile, float? to)
        => Assert.Equal(to, UISetSkin.KeepInView(700, UISetSkin.TileSpacing, UISetSkin.TileWidth, listed, offset, UISetSkin.TilePosition(tile)));

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_strip_scrolls_past_four_styles(int listed, bool scrolls) => Assert.Equal(scrolls, UISetSkin.Scrolls(listed));

    [Theory]
    [InlineData("", 1)]
    [InlineData("T_1002_End", 0)]
    public void Closing_reports_the_choice_only_outside_a_main_cutscene_and_always_the_time_open(string cutscene, int longPresses)
    {
        CalyxDesktopSdk.ClearEvents();
        var w = Open(101);
        w.SelectSkin(1);
        w.ReportClosing(cutscene, 7);
        Assert.Equal(longPresses, CalyxDesktopSdk.EventsNamed("Long_Press").Count);
        var time = Assert.Single(CalyxDesktopSdk.EventsNamed("UISetSkinShowHideTime"));
        Assert.Equal(("101000", "101001", "7"), (time["ShowSkinID"], time["HideSkinID"], time["time"]));
    }

    [Theory]
    // the festival's show window from now (seconds; none: no festival in the server's list), canCancel, the look of
    // the confirm button and the bottom, the cancel button's look and whether it is tinted the inert gray
    [InlineData(-10, 10, true, 0, 0, false)]
    [InlineData(10, 20, true, 1, 1, false)]     // not shown yet
    [InlineData(-20, -1, true, 1, 1, false)]    // shown no more
    [InlineData(null, null, true, 1, 1, false)]
    [InlineData(-10, 10, false, 0, 1, true)]    // the inert cancel keeps its plain shape, in gray
    public void The_buttons_and_the_bottom_wear_the_festival_look_while_the_festival_is_shown(int? from, int? to, bool canCancel,
        int look, int cancelLook, bool gray)
    {
        var now = SystemClock.ServerTime;
        if (from != null)
            ServerDataManager.Instance.activityInfo.activities.Add(new ActivityItem
                { activity_id = "2", activity_type = HalloweenActivityLogic.ActivityType, activity_show_start = now + from.Value, activity_show_end = now + to!.Value });
        var w = new GameObject("UISetSkin").AddComponent<UISetSkin>();
        var sprites = new[] { UIKit.FestivalPanelSprite, UIKit.PanelSprite };
        FestivalLook Look(string name)
        {
            var image = new GameObject(name).AddComponent<Image>();
            image.sprite = sprites[1];
            image.color = Palette.Coral;
            return FestivalLook.Of(image.transform, sprites[0]);
        }
        (w.m_SureLook, w.m_BottomLook, w.m_CancelLook) = (Look("Sure"), Look("Bottom"), Look("Cancel"));
        w.InitData(new object?[] { 101, canCancel });
        w.OnShowBegin();
        Assert.Same(sprites[look], w.m_SureLook.image!.sprite);
        Assert.Same(sprites[look], w.m_BottomLook.image!.sprite);
        Assert.Equal(look == 0 ? Color.white : Palette.Coral, w.m_SureLook.image.color);
        Assert.Same(sprites[cancelLook], w.m_CancelLook.image!.sprite);
        Assert.Equal(gray ? UISetSkin.InertGray : cancelLook == 0 ? Color.white : Palette.Coral, w.m_CancelLook.image.color);
    }
}
