using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>Entering the home map with the shipped map descriptors and map objects: the first build, the end-of-loading notices, and re-entry.</summary>
public class MapEntryTests : UITest
{
    private readonly List<string> _finished = new();

    public MapEntryTests()
    {
        Write("MapRoom", """[{"Id": "Room1", "IsOpen": true}, {"Id": "Room2", "IsOpen": true}, {"Id": "Room3", "IsOpen": false}]""");
        Write("MapObj", File.ReadAllText(Path.Combine(RealContent, "Table", "MapObj.json")));
        Write("MapSkin", "[]");
        Write("MapPoint", "[]");
        Write("TaskDependency", "[]");
        Write("Task", """[{"Id": 1002, "Type": 1, "Chapter": 0, "Active": "", "BuildTime": 60}]""");
        StorageManager.Instance.Init();
        EngineCore.AssetModule.Instance.Init();
        SoundPlay.Init();
        MapTemplates.RegisterAll();
        EventDispatcher.AddEventListener<string>(EventKey.SceneFinishedLoading, _finished.Add);
    }

    /// <summary>Frames in which the asset module takes its step, as the game controller drives it, until the map has loaded.</summary>
    private void Frames(int most = 300)
    {
        for (var i = 0; i < most && (UI.MaskCount > 0 || i < 3 || most == 1); i++)
        {
            EngineCore.AssetModule.Instance.Update();
            Host.Frame();
        }
    }

    [Fact]
    public void The_first_entry_builds_Room1_and_then_the_other_rooms_gives_input_back_and_ends_with_the_notices()
    {
        MapManager.EntryMap();
        var root = MapManager.viewRoot!;
        // Room1 is there at once and Room2 on its way (its pack is in already); Room3 follows once Room2 has its looks
        Assert.Equal(new[] { "Room1", "Room2" }, root.rooms.Keys);
        Assert.Equal(1, UI.MaskCount);
        Assert.False(root.mapCamera!.canControl);
        Frames();
        Assert.Equal(new[] { "Room1", "Room2", "Room3" }, root.rooms.Keys);

        Assert.Equal(0, UI.MaskCount);
        Assert.Single(_finished);
        Assert.Empty(root.rooms_old);
        // a new game shows every room worn
        Assert.Equal(-1, root.rooms["Room2"].GetObj("Living_Sofa")!.curIndex);
        Assert.Equal(-1, root.rooms["Room3"].GetObj("Kitchen_Wall")!.curIndex);
        Assert.True(root.mapCamera!.canControl);
        Assert.True(root.mapCamera.camera!.enabled);
        Assert.NotNull(GameObject.Find("MapRoot/Room1/Garden_Fence"));
        Assert.NotNull(GameObject.Find("MapRoot/Room3/Kitchen_Stove"));
        // the home music is asked for (the test content has no clip for it)
        Assert.Contains("[E]> Music [Audios/Music/BGM_home] is not exist ", Errors);
    }

    [Fact]
    public void Coming_back_reuses_the_map_with_its_rooms_and_neither_reloads_them_nor_masks_input()
    {
        MapManager.EntryMap();
        Frames();
        var root = MapManager.viewRoot!;
        var room1 = root.rooms["Room1"];
        var room2 = root.rooms["Room2"];

        MapManager.ExitMap(false);
        Assert.False(root.mapCamera!.enabled);
        Assert.True(MapManager.isInMap);
        MapManager.EntryMap();

        Assert.Same(root, MapManager.viewRoot);
        Assert.Same(room1, root.rooms["Room1"]);
        Assert.Same(room2, root.rooms["Room2"]);
        Assert.Equal(0, UI.MaskCount);
        Assert.True(root.mapCamera.enabled);
        // the end of loading is told once the frame in which the main view opens is over
        Assert.Single(_finished);
        Host.Frame(2);
        Assert.Equal(2, _finished.Count);
    }

    [Fact]
    public void A_forced_exit_destroys_the_map_and_the_next_entry_builds_it_again()
    {
        MapManager.EntryMap();
        Frames();

        MapManager.ExitMap(true);
        Assert.False(MapManager.isInMap);
        Assert.Null(MapManager.viewRoot);

        MapManager.EntryMap();
        Frames();
        Assert.True(MapManager.viewRoot!.rooms.ContainsKey("Room1"));
        Assert.Equal(0, UI.MaskCount);
        Assert.Equal(2, _finished.Count);
    }
}
