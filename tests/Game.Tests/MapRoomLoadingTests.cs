/*
 * Checks the order in which MapViewRoot brings in its rooms and what it shows for a room without
 * an asset. LoadAllRoom handles Room1 synchronously, then queues the others one at a time: load
 * the room, preload its looks, skin it, start the next. Loader.Step completes one pending request
 * and RunAll completes them all, so the tests can look at the state in between. Real rooms end up
 * in rooms and placeholders in rooms_old. The remaining tests cover switching placeholders,
 * destroying the map and taking a room back.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>How the map root loads its rooms: Room1 at once, the others one after another, and their placeholders.</summary>
public class MapRoomLoadingTests : MapViewTest
{
    /// <summary>
    /// Room3 is closed, yet LoadAllRoom still loads it when its asset exists. The flag matters in
    /// switchOldToNew and when the map is destroyed.
    /// </summary>
    private const string Rooms = """
        [{"Id": "Room1", "IsOpen": true}, {"Id": "Room2", "IsOpen": true}, {"Id": "Room3", "IsOpen": false}]
        """;

    /// <summary>
    /// The blanks around Room2 are deliberate test data: Sofa must still load from
    /// Maps/Room2/Sofa_0.
    /// </summary>
    private const string Objects = """
        [{"Id": "Lawn", "SkinId": 0, "District": "Room1"}, {"Id": "Sofa", "SkinId": 201, "District": " Room2 "},
         {"Id": "Stove", "SkinId": 301, "District": "Room3"}]
        """;

    public MapRoomLoadingTests() : base(("MapRoom", Rooms), ("MapObj", Objects)) { }

    [Fact]
    public void Room1_is_skinned_at_once_and_each_later_room_starts_only_after_the_previous_one_is_preloaded_and_skinned()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.Room("Room2", "Room2", "Sofa");
        Loader.Room("Room3", "Room3", "Stove");
        var root = NewRoot();

        root.LoadAllRoom();
        // Everything for Room1 is done before LoadAllRoom returns, and of the other rooms only
        // Room2 has been requested.
        Assert.Equal(new[] { "load Maps/Room1/Room1", "load Maps/Room1/Lawn_0", "async Maps/Room2/Room2" }, Loader.Log);
        Assert.Equal(0, Obj(root, "Room1", "Lawn").curIndex);

        Loader.Step();
        // Skip leaves out the entries already checked: 3 here, then 5, then 8.
        Assert.Equal(new[] { "loaded Maps/Room2/Room2", "preload Maps/Room2/Sofa_0" }, Loader.Log.Skip(3));
        Loader.Step();
        // Room3 is requested only after Room2's look is loaded, so two rooms never load at the
        // same time.
        Assert.Equal(new[] { "preloaded", "load Maps/Room2/Sofa_0", "async Maps/Room3/Room3" }, Loader.Log.Skip(5));
        Assert.Equal(0, AllLoaded);
        Loader.Step();
        Loader.Step();
        Assert.Equal(new[] { "loaded Maps/Room3/Room3", "preload Maps/Room3/Stove_0", "preloaded", "load Maps/Room3/Stove_0" }, Loader.Log.Skip(8));
        Assert.Equal(1, AllLoaded);
        // The callback is cleared once it has run, so the extra RunAll below cannot raise the
        // count to 2.
        Assert.Null(MapViewRoot.OnAllRoomLoadedCallback);

        Loader.RunAll();
        Assert.Equal(1, AllLoaded);
        Assert.True(root.IsAllRoomLoaded());
        Assert.Equal(new[] { "Room1", "Room2", "Room3" }, root.rooms.Keys);
    }

    [Fact]
    public void A_room_without_its_own_asset_shows_its_placeholder_which_the_all_loaded_check_ignores()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        // Room2 gets only a placeholder, with no room asset of its own.
        Loader.OldRoom("Room2");
        Loader.Room("Room3", "Room3", "Stove");
        var root = NewRoot();

        root.LoadAllRoom();
        Loader.RunAll();

        Assert.Equal(1, AllLoaded);
        Assert.Equal(new[] { "Room1", "Room3" }, root.rooms.Keys);
        Assert.Equal("Room2_old", root.rooms_old["Room2"].name);
        Assert.Same(root.transform, root.rooms_old["Room2"].transform.parent);
        // The missing asset is noticed before any request, so the chain goes on to Room3 without
        // waiting for Room2.
        Assert.DoesNotContain("async Maps/Room2/Room2", Loader.Log);
    }

    [Fact]
    public void With_Room1_the_only_room_the_map_reports_itself_loaded_at_once()
    {
        // Replaces the table written by the constructor, and has to come before the root reads its
        // rooms.
        Write("MapRoom", """[{"Id": "Room1", "IsOpen": true}]""");
        Loader.Room("Room1", "Room1", "Lawn");
        var root = NewRoot();

        root.LoadAllRoom();

        Assert.Equal(1, AllLoaded);
        Assert.Equal(0, Loader.Pending);
    }

    [Fact]
    public void A_room_whose_id_is_registered_already_is_logged_and_replaces_the_entry()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.Room("Room2", "Room1", "Lawn"); // the asset of Room2 carries the id Room1
        Loader.Room("Room3", "Room3", "Stove");
        var root = NewRoot();
        root.LoadAllRoom();
        // Kept before the queue runs, because the later room with the same id takes over this
        // entry.
        var first = root.rooms["Room1"];

        Loader.RunAll();

        Assert.Contains("[E]> Room :[Room1] already exist!!!", Errors);
        Assert.NotSame(first, root.rooms["Room1"]);
        // The clash must not stop the chain: Room3 still loads and the map still reports itself
        // loaded once.
        Assert.Equal(1, AllLoaded);
    }

    [Fact]
    public void On_a_later_entry_open_placeholders_become_real_rooms_and_closed_ones_stay()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.OldRoom("Room2");
        Loader.OldRoom("Room3");
        var root = NewRoot();
        root.LoadAllRoom();
        Loader.RunAll();
        Assert.Equal(new[] { "Room2", "Room3" }, root.rooms_old.Keys);

        // Both rooms now have real assets, so only the IsOpen flag can explain why Room3 stays a
        // placeholder.
        Loader.Room("Room2", "Room2", "Sofa");
        Loader.Room("Room3", "Room3", "Stove");
        root.switchOldToNew();

        Assert.Equal(new[] { "Room1", "Room2" }, root.rooms.Keys);
        Assert.Equal(new[] { "Room3" }, root.rooms_old.Keys);
        // The new room is skinned before switchOldToNew returns, without a Loader step.
        Assert.Equal(0, Obj(root, "Room2", "Sofa").curIndex);
        Assert.Contains("recycle Room2_old", Loader.Log);
        Assert.Contains("[I]> Switch old to new succeed!!:Room2", Infos);
    }

    [Fact]
    public void Destroying_the_map_gives_back_the_open_rooms_and_the_root_but_not_a_closed_rooms_placeholder()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.Room("Room2", "Room2", "Sofa");
        Loader.OldRoom("Room3");
        var root = NewRoot();
        root.LoadAllRoom();
        Loader.RunAll();
        Loader.Log.Clear();

        root.Destroy();

        // The underscore filter drops looks such as Sofa_0, but it would also hide Room3_old, so
        // that one is checked separately below.
        Assert.Equal(new[] { "recycle Room1", "recycle Room2", "recycle MapRoot" }, Loader.Log.Where(l => l.StartsWith("recycle", StringComparison.Ordinal) && !l.Contains('_')));
        Assert.DoesNotContain("recycle Room3_old", Loader.Log);
        Assert.Empty(root.rooms);
        // The dictionary is emptied although Room3's placeholder was not given back to the loader.
        Assert.Empty(root.rooms_old);
    }

    [Fact]
    public void Loading_a_room_shown_as_a_placeholder_drops_the_placeholder_and_shows_it_again_when_the_room_still_does_not_load()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.OldRoom("Room2");
        var root = NewRoot();
        root.LoadAllRoom();
        Loader.RunAll();
        var before = root.rooms_old["Room2"];

        root.LoadRoom("Room2", false);

        Assert.Contains("recycle Room2_old", Loader.Log);
        // The old placeholder goes before the load is tried; as Room2 still has no asset, a new
        // placeholder is made, so the two objects differ.
        Assert.NotSame(before, root.rooms_old["Room2"]);
    }

    [Fact]
    public void A_room_given_back_and_taken_again_shows_its_looks_again_without_a_second_preload()
    {
        Loader.Room("Room1", "Room1", "Lawn");
        Loader.Room("Room2", "Room2", "Sofa");
        var root = NewRoot();
        root.LoadAllRoom();
        Loader.RunAll();
        var room = root.rooms["Room2"];
        room.Destroy();
        // The room stays registered in the root after its Destroy; only its objects have lost
        // their looks.
        Assert.Equal(MapViewObject.NoIndex, Obj(root, "Room2", "Sofa").curIndex);
        var calls = 0;
        // The blank after "preload" keeps the "preloaded" entries out of the count.
        var preloads = Loader.Log.Count(l => l.StartsWith("preload ", StringComparison.Ordinal));

        room.AsyncLoadRoomWidgets(() => calls++);

        // The callback runs within the call, without a Loader step, because nothing has to be
        // preloaded again.
        Assert.Equal(1, calls);
        Assert.Equal(0, Obj(root, "Room2", "Sofa").curIndex);
        Assert.Equal(preloads, Loader.Log.Count(l => l.StartsWith("preload ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_object_found_for_a_repeated_id_is_the_later_one()
    {
        var go = new GameObject("Room");
        var room = go.AddComponent<MapViewRoom>();
        var a = new GameObject("a").AddComponent<MapViewObject>();
        var b = new GameObject("b").AddComponent<MapViewObject>();
        a.ObjId = b.ObjId = "Sofa";
        // The null slot checks that GetObj skips empty entries while it searches.
        room.objects = new MapViewObject?[] { a, null, b };
        Assert.Same(b, room.GetObj("Sofa"));
        Assert.Null(room.GetObj("Lamp"));
    }
}
