/*
 * Drives the day and night controller over a small map built in the constructor: one room with a
 * lamp, a placeholder for an old room, three named containers, a character and a camera. The tests
 * call the controller, let the host run frames for a given time and then read the blend weight,
 * object layers, light alpha and shader keyword. Blends last 0.6 s, so 0.7 s is enough to finish
 * one. The night camera comes from a replaceable loader, which lets the tests count the loads or
 * make the load fail.
 */
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// Night and day on the home map, driven by frames: the blends of the post-effect weight, the night layer of the room
/// objects, the night lights, the keyword, the automatic cycle, the camera-size subscription and a missing night camera.
/// </summary>
public class DayNightCycleTests : SaveTest
{
    private readonly MapViewRoot _root;
    private readonly Camera _mapCamera;
    private readonly GameObject _room, _placeholder, _actor;
    /// <summary>
    /// Counts calls of the replaced loader, so that a test can show that calling night twice loads
    /// one camera.
    /// </summary>
    private int _cameraLoads;

    public DayNightCycleTests()
    {
        _root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        _root.rooms = new Dictionary<string, MapViewRoom>();
        _root.rooms_old = new Dictionary<string, GameObject>();
        // These containers are found by name under the map root and count as room objects, as the
        // layer test shows.
        foreach (var name in new[] { "world_", "Active", "TempRoom" }) new GameObject(name).transform.SetParent(_root.transform, false);
        var camGo = new GameObject("MapCamera");
        camGo.transform.SetParent(_root.transform, false);
        _mapCamera = camGo.AddComponent<Camera>();
        _mapCamera.orthographicSize = 5;
        // A culling mask has one bit per layer, so the layer number is turned into a bit by the
        // shift. The night camera's mask is checked in the same form.
        _mapCamera.cullingMask = 1 << LayerMask.NameToLayer("Default");
        var rig = new GameObject("CameraRig").AddComponent<MapCamera>();
        rig.transform.SetParent(_root.transform, false);
        rig.camera = _mapCamera;
        _root.mapCamera = rig;
        _room = new GameObject("Room1");
        _room.transform.SetParent(_root.transform, false);
        new GameObject("Lamp").transform.SetParent(_room.transform, false);
        _root.rooms["Room1"] = _room.AddComponent<MapViewRoom>();
        _placeholder = new GameObject("Room2_old");
        _placeholder.transform.SetParent(_root.transform, false);
        // Registered as an old room only, with no Room2 among the new rooms, so the tests cover
        // objects that are reached through this dictionary alone.
        _root.rooms_old["Room2"] = _placeholder;
        // The character hangs under the same root as the rooms but is in neither dictionary. It
        // must therefore keep its layer at night, which shows that the controller does not simply
        // move the whole tree.
        _actor = new GameObject("Emma");
        _actor.transform.SetParent(_root.transform, false);
        MapManager.viewRoot = _root;
        // Stands in for loading the camera asset. Both components start disabled, so it is up to
        // the controller to switch them on.
        DayCycleController.LoadNightCamera = () =>
        {
            _cameraLoads++;
            var go = new GameObject("NightModeCamera");
            go.AddComponent<Camera>().enabled = false;
            go.AddComponent<PostProcessVolume>().enabled = false;
            return go;
        };
    }

    private static DayCycleController Cycle => DayCycleController.Instance;

    /// <summary>
    /// Adds an object with the night light tag to the room; the tests do this before they switch to
    /// night. Without a renderer the result is null, so that caller must not use it.
    /// </summary>
    private SpriteRenderer Light(string name, bool withRenderer = true)
    {
        var go = new GameObject(name) { tag = DayCycleController.NightLightTag };
        go.transform.SetParent(_room.transform, false);
        return withRenderer ? go.AddComponent<SpriteRenderer>() : null!;
    }

    private static string LayerOf(GameObject go) => LayerMask.LayerToName(go.layer);

    private static bool KeywordOn => Shader.IsKeywordEnabled(DayCycleController.NightKeyword);

    [Fact]
    public void A_night_switch_followed_at_once_by_a_day_switch_runs_both_blends_and_the_day_ends_the_effect_at_its_end()
    {
        Cycle.ChangeToNightMode(null, 0.6f, null);
        Cycle.ChangeToDayMode(0.6f, null);
        // Both blends start at once and run side by side. At 0.5 s neither has ended and the night
        // look still holds; at 0.7 s both are over and the day has cleaned up. Had the day waited
        // for the night, it would have ended only at 1.2 s.
        Host.Seconds(0.5f);
        Assert.True(Cycle.IsNight);
        Assert.True(KeywordOn);
        Assert.Equal("NightLayer", LayerOf(_room));
        Host.Seconds(0.2f);
        Assert.False(Cycle.IsNight);
        Assert.False(KeywordOn);
        Assert.Equal(0, Cycle.Weight);
        Assert.False(Cycle.m_postEffectController!.enabled);
        Assert.Equal("Default", LayerOf(_room));
    }

    [Fact]
    public void At_night_every_room_object_is_on_the_night_layer_the_characters_are_not_and_by_day_all_are_back()
    {
        Cycle.ChangeToNightMode(null, 0.6f, null);
        Host.Seconds(0.7f);
        Assert.Equal(1, Cycle.Weight);
        // Covers the ways an object comes to the night layer: as a room, as a child of a room, as
        // an old room's placeholder and as a named container.
        var rooms = new[] { _room, _room.transform.Find("Lamp")!.gameObject, _placeholder }
            .Concat(new[] { "world_", "Active", "TempRoom" }.Select(n => _root.transform.Find(n)!.gameObject));
        Assert.All(rooms, go => Assert.Equal("NightLayer", LayerOf(go)));
        Assert.Equal("Default", LayerOf(_actor));
        // The night camera draws the night layer and nothing else, on top of the map camera as its
        // base. An object left on another layer would not be drawn by it.
        Assert.Equal(1 << LayerMask.NameToLayer("NightLayer"), Cycle.m_nightModeCamera!.cullingMask);
        Assert.Same(_mapCamera, Cycle.m_nightModeCamera.baseCamera);
        Cycle.ChangeToDayMode(0.6f, null);
        Host.Seconds(0.7f);
        Assert.All(rooms, go => Assert.Equal("Default", LayerOf(go)));
    }

    [Fact]
    public void The_lights_fade_in_at_night_and_out_by_day_and_a_tagged_object_without_a_renderer_keeps_an_empty_slot()
    {
        var lamp = Light("LampLight");
        Light("Bare", withRenderer: false);
        lamp.color = Color.white;
        Cycle.ChangeToNightMode(null, 0.6f, null);
        // Checked before any frame has run: the call itself sets the light to transparent, so it
        // can't flash at full strength first. The light also stays on the default layer, although
        // it is a child of a room that moves.
        Assert.Equal(0, lamp.color.a, 3);
        Assert.Equal("Default", LayerOf(lamp.gameObject));
        Host.Seconds(0.7f);
        Assert.Equal(1, lamp.color.a, 3);
        Assert.Equal(new[] { lamp }, Cycle.m_nightModeLightRenders);
        // The two collections differ in length: the renderers leave out the bare object, while the
        // tweeners keep a null in its place. Code that walks the tweeners has to allow for null,
        // and an index into one need not fit the other.
        Assert.Equal(2, Cycle.m_fakeLightTweener.Length);
        Assert.Null(Cycle.m_fakeLightTweener[1]);
        Cycle.ChangeToDayMode(0.6f, null);
        Host.Seconds(0.7f);
        Assert.Equal(0, lamp.color.a, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Stopping_the_cycle_during_the_night_half_leaves_the_night_or_goes_to_day_at_once(bool immediately, bool nightAfter)
    {
        Cycle.EnableDayNightCycle(0.6f);
        // This is the middle of the first night half. A plain stop lets that blend run on to full
        // night, while an immediate one must be in day before the next frame.
        Host.Seconds(0.3f);
        Cycle.DisableDayNightCycle(immediately);
        if (immediately) Assert.False(Cycle.IsNight);
        // Long enough for three more halves of 0.6 s, so a cycle that had not really stopped would
        // have moved the weight away from its end value.
        Host.Seconds(2f);
        Assert.Equal(nightAfter, Cycle.IsNight);
        Assert.Equal(nightAfter ? 1 : 0, Cycle.Weight);
        Assert.Equal(nightAfter, KeywordOn);
    }

    [Fact]
    public void The_cycle_alternates_night_and_day_while_it_runs()
    {
        Cycle.EnableDayNightCycle(0.6f);
        var weights = new List<float>();
        for (var i = 0; i < 75; i++)
        {
            Host.Frame();
            weights.Add(Cycle.Weight);
        }
        // 2.5 s of 0.6 s halves: night, day, night, day, the start of a third night; each night rises above 0.9 and
        // each day falls below 0.1
        var turns = 0;
        // A turn counts only when the weight passes 0.9 on the way up or 0.1 on the way down, and
        // then the other limit is awaited, so small steps near one limit are not counted twice.
        // Halves end at 0.6, 1.2, 1.8 and 2.4 s, which gives 4 turns. The third night has just
        // begun at 2.5 s, still far below 0.9.
        var rising = true;
        foreach (var w in weights)
        {
            if (rising && w > 0.9f) { rising = false; turns++; }
            else if (!rising && w < 0.1f) { rising = true; turns++; }
        }
        Assert.Equal(4, turns);
        Assert.True(Cycle.IsNight);
    }

    [Fact]
    public void Zooming_at_night_resizes_the_night_camera_and_the_day_ends_the_subscription_however_often_night_was_called()
    {
        Cycle.ChangeToNightMode(null, 0.6f, null);
        // The second call must neither subscribe again nor load another camera. The event being
        // empty after the day and the load count of 1 check this at the end.
        Cycle.ChangeToNightMode(null, 0.6f, null);
        Host.Seconds(0.7f);
        GameEvents.CameraEvents.OnMainCameraSizeChangedEvent.SafeInvoke(3.5f);
        Assert.Equal(3.5f, Cycle.m_nightModeCamera!.orthographicSize);
        // a timed zoom is not announced; the night camera follows it all the same
        _root.mapCamera!.SetOrthographicSize(4.25f, 0.3f);
        Host.Seconds(0.4f);
        Assert.Equal(_mapCamera.orthographicSize, Cycle.m_nightModeCamera.orthographicSize, 3);
        // The night camera was left at 3.5 by the event above, so this shows that it has moved
        // since, rather than agreeing by chance.
        Assert.NotEqual(3.5f, Cycle.m_nightModeCamera.orthographicSize);
        Cycle.ChangeToDayMode(0.6f, null);
        Host.Seconds(0.7f);
        Assert.True(GameEvents.CameraEvents.OnMainCameraSizeChangedEvent.IsNull);
        Assert.Equal(1, _cameraLoads);
    }

    [Fact]
    public void The_objects_a_story_lists_join_the_room_objects_once()
    {
        var shed = new GameObject("Shed");
        // The shed is listed twice, and the room is already known from the map, so both kinds of
        // duplicate are covered. The layer is checked without running a frame, since it changes
        // within the call.
        Cycle.ChangeToNightMode(new List<GameObject> { shed, shed, _room }, 0.6f, null);
        Assert.Equal(1, Cycle.m_nightModeObjectList.Count(o => o == shed));
        Assert.Equal(1, Cycle.m_nightModeObjectList.Count(o => o == _room));
        Assert.Equal("NightLayer", LayerOf(shed));
    }

    [Fact]
    public void A_missing_night_camera_is_logged_and_leaves_the_day_look()
    {
        // Replaces the loader set in the constructor, so it has to come before the first switch to
        // night. With no camera the switch must be given up whole: a keyword or layer left behind
        // would change the day look.
        DayCycleController.LoadNightCamera = () => null;
        Cycle.ChangeToNightMode(null, 0.6f, null);
        Host.Seconds(0.7f);
        Assert.False(Cycle.IsNight);
        Assert.False(KeywordOn);
        Assert.Equal("Default", LayerOf(_room));
        Assert.Contains(Errors, e => e.Contains("there is no night camera Effects/NightEffect/NightModeCamera", StringComparison.Ordinal));
    }

    [Fact]
    public void The_night_item_keeps_its_objects_as_paths_and_an_empty_list_as_null()
    {
        // An empty list is written as one element holding the text "null", not as an empty array.
        Assert.Equal(new[] { "null" }, new NightMode(0.6f, new List<string>()).Serialize());
        var item = new NightMode(0.6f, new List<string> { "/MapRoot/Room1/Lamp" });
        // The second path leads to no object and is dropped, so it does not come back when the
        // item is written again. The paths are looked up among the objects built in the
        // constructor.
        item.Deserialize(new[] { "/MapRoot/Room1/Lamp", "/MapRoot/Nothing" }, clear: true);
        Assert.Equal(new[] { "/MapRoot/Room1/Lamp" }, item.Serialize());
        // The placeholder does exist, so the path could be resolved; with clear set to false the
        // objects the item already holds stay as they are.
        item.Deserialize(new[] { "/MapRoot/Room2_old" }, clear: false);
        Assert.Equal(new[] { "/MapRoot/Room1/Lamp" }, item.Serialize());
    }
}
