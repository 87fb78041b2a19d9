/*
 * Pins the naming rules by which MapConst and PathMapper turn a name from the data into an asset
 * path. The methods are called directly with plain strings, so no scene or host is needed. The
 * rows sit on both sides of each limit, and a changed rule shows up as a different folder.
 */
namespace Game.Tests;

/// <summary>The asset names of the map: rooms, looks, character models, cutscenes, and the icon and photo folders.</summary>
public class MapAssetPathTests
{
    /// <summary>
    /// T_house and T_hall share one folder and T_fair has another, whatever the chapter. Names with
    /// no such prefix fall back to the chapter number, even 0. The match is case-sensitive: t_h1
    /// goes to chapter 2. Digits in the name, as in T_1001_Start, do not choose the folder.
    /// </summary>
    [Theory]
    [InlineData("T_house_01", 3, "Cutscenes/10001/T_house_01")]
    [InlineData("T_hall", 0, "Cutscenes/10001/T_hall")]
    [InlineData("T_fair", 0, "Cutscenes/20001/T_fair")]
    [InlineData("T_garden", 3, "Cutscenes/3/T_garden")]
    [InlineData("R_01", 3, "Cutscenes/R/R_01")]
    [InlineData("t_h1", 2, "Cutscenes/2/t_h1")]
    [InlineData("T_1001_Start", 0, "Cutscenes/0/T_1001_Start")]
    public void Cutscenes_lie_in_the_folder_of_their_prefix_or_of_the_current_chapter(string name, int chapter, string path)
        => Assert.Equal(path, MapConst.getCutscenePath(name, chapter));

    /// <summary>
    /// The group folder is the text before the first underscore plus an s, so a_b_c lies in "as". A
    /// name without an underscore is used whole: girl gives girls.
    /// </summary>
    [Theory]
    [InlineData("npc_03", "Actors/npcs/npc_03/npc_03", "Actors/npcs/npc_03")]
    [InlineData("girl", "Actors/girls/girl/girl", "Actors/girls/girl")]
    [InlineData("a_b_c", "Actors/as/a_b_c/a_b_c", "Actors/as/a_b_c")]
    public void A_character_model_lies_in_the_folder_of_its_prefix(string model, string path, string folder)
    {
        Assert.Equal(path, MapConst.getActorPath(model));
        Assert.Equal(folder, MapConst.getActorDirectoryPath(model));
    }

    [Fact]
    public void Rooms_placeholders_and_looks_have_their_fixed_names()
    {
        Assert.Equal("Maps/Room1/Room1", MapConst.RoomPath("Room1"));
        Assert.Equal("Maps/MapRoot/Room2_old", MapConst.OldRoomPath("Room2"));
        // A negative look number keeps its sign in the name.
        Assert.Equal("Maps/Room2/Sofa_-2", MapConst.ObjectLookPath("Room2", "Sofa", -2));
        Assert.Equal("Maps/MapRoot/MapRoot", MapConst.MapRootAsset);
    }

    /// <summary>
    /// The number must exceed a limit to reach Addition: 1020 for skins, 10 for tasks, 10005 for
    /// photos and spines. Skins and spines also need a further part after the number, so sofa_1021
    /// and a_b_10006 stay in Base, as do numbers that are negative or do not parse. Spaces around
    /// the number are accepted and kept in the path. Rooms have no number rule: only the exact
    /// Room1 is Base, and a null name yields the bare folder where the icon methods give an empty
    /// string.
    /// </summary>
    public static TheoryData<string, string?, string> Icons => new()
    {
        { "skin", "sofa_1021_a", "Texture/SkinIcons/Addition/sofa_1021_a" },
        { "skin", "sofa_1020_a", "Texture/SkinIcons/Base/sofa_1020_a" },
        { "skin", "sofa_1021", "Texture/SkinIcons/Base/sofa_1021" },
        { "skin", "sofa_x_a", "Texture/SkinIcons/Base/sofa_x_a" },
        { "skin", "sofa_-1021_a", "Texture/SkinIcons/Base/sofa_-1021_a" },
        { "skin", "", "" },
        { "skin", null, "" },
        { "task", "t_1_11", "Texture/TaskIcons/Addition/t_1_11" },
        { "task", "t_1_10", "Texture/TaskIcons/Base/t_1_10" },
        { "task", "t_1_ 11 ", "Texture/TaskIcons/Addition/t_1_ 11 " },
        { "photo", "p_10006", "Texture/TaskPhotoIcons/Addition/p_10006" },
        { "photo", "p_10005", "Texture/TaskPhotoIcons/Base/p_10005" },
        { "photo", null, "" },
        { "spine", "a_b_10006_c", "PhotoSpines/Addition/a_b_10006_c" },
        { "spine", "a_b_10006", "PhotoSpines/Base/a_b_10006" },
        { "room", "Room1", "Texture/RoomPhotos/Base/Room1" },
        { "room", "room1", "Texture/RoomPhotos/Addition/room1" },
        { "room", "Room2", "Texture/RoomPhotos/Addition/Room2" },
        { "room", null, "Texture/RoomPhotos/Addition/" },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_and_photos_lie_in_the_base_or_the_addition_folder_by_the_number_in_their_name(string kind, string? name, string path)
    {
        // The last arm takes the "room" rows, and would also take a mistyped kind.
        var result = kind switch
        {
            "skin" => PathMapper.getSkinIconByName(name),
            "task" => PathMapper.getTaskIconByName(name),
            "photo" => PathMapper.getPhotoIconByName(name),
            "spine" => PathMapper.getPhotoSpineByName(name),
            _ => PathMapper.getRoomPhotoByName(name),
        };
        Assert.Equal(path, result);
    }
}
