/*
 * Checks how MapManager.SetSkin shows a style on the map and what happens to the styles bound to
 * it. The constructor loads one room with a sofa and a curtain, resets their looks and hands the
 * root to MapManager, which the static calls work on. Own gives the player a style and can also
 * choose it, and Shown reads the look number that results.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Showing a furniture style on the map, with the styles it is bound to.</summary>
public class MapStyleTests : MapViewTest
{
    /// <summary>
    /// Both objects depend on task 101, which the constructor finishes before ResetSkins picks
    /// their looks.
    /// </summary>
    private const string Objects = """
        [{"Id": "Sofa", "SkinId": 201, "District": "Room2", "TaskIds": "101"},
         {"Id": "Curtain", "SkinId": 202, "District": "Room2", "TaskIds": "101"}]
        """;

    /// <summary>
    /// Style 2 of the sofa (201002) is bound to style 2 of the curtain (202002); no other style has
    /// a binding.
    /// </summary>
    private const string Skins = """
        [{"Id": 201001, "SkinId": 201, "Idx": 1, "BindSkins": ""},
         {"Id": 201002, "SkinId": 201, "Idx": 2, "BindSkins": "202002"},
         {"Id": 202001, "SkinId": 202, "Idx": 1, "BindSkins": ""},
         {"Id": 202002, "SkinId": 202, "Idx": 2, "BindSkins": ""}]
        """;

    private readonly MapViewRoot _root;

    public MapStyleTests() : base(("MapObj", Objects), ("MapSkin", Skins),
        ("MapRoom", """[{"Id": "Room1", "IsOpen": true}, {"Id": "Room2", "IsOpen": true}]"""))
    {
        Finished(101);
        Loader.Room("Room2", "Room2", "Sofa", "Curtain");
        _root = NewRoot();
        _root.LoadRoom("Room2", false);
        _root.ResetSkins();
        MapManager.viewRoot = _root;
    }

    private int Shown(string id) => Obj(_root, "Room2", id).curIndex;

    /// <summary>
    /// A style id is the group times 1000 plus the number: 202002 is group 202, number 2. Owning a
    /// style and choosing it are stored separately.
    /// </summary>
    private static void Own(int style, bool chosen)
    {
        User.ExistingSkins.Add(style);
        if (chosen) User.Skins[style / 1000] = style % 1000;
    }

    [Fact]
    public void A_style_brings_along_the_bound_styles_the_player_owns()
    {
        // Owned but not chosen is enough for a bound style to come along.
        Own(202002, chosen: false);
        MapManager.SetSkin(201, 2);
        Assert.Equal(2, Shown("Sofa"));
        Assert.Equal(2, Shown("Curtain"));
    }

    [Fact]
    public void A_bound_style_the_player_does_not_own_is_not_shown()
    {
        // The sofa's own style is not owned either and is still shown, so ownership is checked
        // only for the bound styles.
        MapManager.SetSkin(201, 2);
        Assert.Equal(2, Shown("Sofa"));
        Assert.Equal(0, Shown("Curtain"));
    }

    [Fact]
    public void Another_style_of_the_group_drops_the_look_that_the_bound_style_pulled_along()
    {
        Own(202002, chosen: true);
        _root.ResetSkins();
        Assert.Equal(2, Shown("Curtain"));

        MapManager.SetSkin(201, 1);

        Assert.Equal(1, Shown("Sofa"));
        // The curtain does not fall back to look 0 or to its chosen style 2; it is left with no
        // look until something sets one.
        Assert.Equal(MapViewObject.NoIndex, Shown("Curtain"));
        Assert.Null(Obj(_root, "Room2", "Curtain").curSkin);
    }

    [Fact]
    public void Objects_showing_a_bound_style_whose_owner_style_is_not_chosen_keep_their_look_on_a_reset()
    {
        Own(201002, chosen: false);
        User.Skins[201] = 1;
        Own(202002, chosen: true);

        // This call fills the list, so it has to come before ResetSkins. The curtain is on it
        // because 202002 is bound to 201002, while the sofa's chosen style is 1.
        MapManager.GetDontResetSkinObj();
        Assert.Equal(new[] { "Curtain" }, MapManager.DontResetSkinObjs);

        // Look 1 differs from the curtain's chosen style 2, so a reset that ignored the list would
        // show up as 2.
        Obj(_root, "Room2", "Curtain").SetSkin(1);
        _root.ResetSkins();
        Assert.Equal(1, Shown("Curtain"));
        Assert.Equal(1, Shown("Sofa"));
    }

    [Theory]
    [InlineData(301, 201002, 2)]  // the skin goods: group 201, style 2
    [InlineData(1, 201002, 0)]    // coins: nothing
    public void A_goods_triple_shows_its_style_only_for_the_skin_goods(int goodsId, int item, int sofa)
    {
        MapManager.SetSkin(T(goodsId, 1, item));
        Assert.Equal(sofa, Shown("Sofa"));
        // Null must be accepted without an exception; the cast is needed to select the overload
        // that takes a triple.
        MapManager.SetSkin((Triangle<int, int, int>?)null);
    }

    [Fact]
    public void A_look_shown_before_comes_back_from_the_kept_copy()
    {
        var sofa = Obj(_root, "Room2", "Sofa");
        var first = sofa.curSkin;
        sofa.SetSkin(2);
        Assert.False(first!.activeSelf);
        var loads = Loader.Log.Count;
        sofa.SetSkin(0);
        Assert.Same(first, sofa.curSkin);
        Assert.True(first.activeSelf);
        // An unchanged log shows that look 0 came from the hidden copy and not from the loader.
        Assert.Equal(loads, Loader.Log.Count);
    }
}
