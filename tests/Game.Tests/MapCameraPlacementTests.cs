/*
 * Checks where MapManager.PlaceCamera puts the map camera once the map is loaded. It is given the
 * map root, the task ids in order and a function that returns 0 for a ready task. The constructor
 * builds the rig by hand, with the camera under the target and the target under the rig, and hands
 * it to the root. The tests then read the target's position and size right after the call, without
 * running a frame.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Where the map camera goes when the map has loaded: the first building task ready to be finished, or the heroine.</summary>
public class MapCameraPlacementTests : TaskModelTest
{
    /// <summary>
    /// CamPosSize holds x, y, z and the camera size. Task 4 has only two values on purpose.
    /// </summary>
    private const string Tasks3 = """
        [{"Id": 1, "Type": 1, "Chapter": 0, "CamPosSize": "9,0,9,6"},
         {"Id": 2, "Type": 1, "Chapter": 0, "CamPosSize": "1,0,-4,4.5"},
         {"Id": 3, "Type": 1, "Chapter": 0, "CamPosSize": "2,0,2,3"},
         {"Id": 4, "Type": 1, "Chapter": 0, "CamPosSize": "1,2"}]
        """;

    private readonly MapViewRoot _root;
    private readonly MapCamera _cam;

    public MapCameraPlacementTests() : base(("Task", Tasks3))
    {
        _root = new GameObject("MapRoot").AddComponent<MapViewRoot>();
        _root.Init();
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(_root.transform, false);
        var target = new GameObject("Target");
        target.transform.SetParent(rig.transform, false);
        var camera = new GameObject("MapCamera").AddComponent<Camera>();
        camera.transform.SetParent(target.transform, false);
        _cam = rig.AddComponent<MapCamera>();
        _cam.camera = camera;
        _cam.target = target.transform;
        // The camera must already be assigned, since a duration of 0 writes the size to it at
        // once.
        _cam.SetOrthographicSize(5.5f, 0);
        _root.mapCamera = _cam;
    }

    [Fact]
    public void The_camera_goes_at_once_to_the_first_ready_task_in_table_order()
    {
        // Task 1 returns 30 and is passed over. Tasks 2 and 3 both return 0, and the earlier one
        // wins: "1,0,-4,4.5" becomes position (1, 0, -4) and size 4.5.
        MapManager.PlaceCamera(_root, new[] { 1, 2, 3 }, id => id == 1 ? 30 : 0);
        Assert.Equal(new Vector3(1, 0, -4), _cam.targetPosition);
        Assert.Equal(4.5f, _cam.TargetOrthographicSize);
        Assert.Equal(4.5f, _cam.OrthographicSize, 3);
    }

    [Fact]
    public void A_ready_task_whose_camera_values_are_not_four_is_logged_and_the_camera_stays()
    {
        // Both tasks are ready, but the search ends at the first. Bad values in task 4 do not make
        // the camera fall back to task 2.
        MapManager.PlaceCamera(_root, new[] { 4, 2 }, _ => 0);
        Assert.Equal(new[] { "[E]> a TaskID:4  CamPosSize . length != 4" }, Errors);
        Assert.Equal(Vector3.Zero, _cam.targetPosition);
        Assert.Equal(5.5f, _cam.TargetOrthographicSize);
    }

    [Fact]
    public void With_no_ready_task_the_camera_looks_at_the_heroine_with_size_5_and_stays_without_characters()
    {
        // The only task returns 10 and there are no actors yet, so there is nowhere to go and the
        // camera keeps its 5.5.
        MapManager.PlaceCamera(_root, new[] { 1 }, _ => 10);
        Assert.Equal(Vector3.Zero, _cam.targetPosition);
        Assert.Equal(5.5f, _cam.TargetOrthographicSize);

        // Actor 2 is added first, so the result shows that the heroine is found by the id "1" and
        // not by order.
        foreach (var (id, x) in new[] { ("2", 3f), ("1", -2f) })
        {
            var actor = new GameObject("Actor" + id).AddComponent<MapViewActor>();
            actor.actorId = id;
            actor.transform.position = new Vector3(x, 0, 1);
            _root.actors[id] = actor;
        }
        MapManager.PlaceCamera(_root, Array.Empty<int>(), _ => 0);
        Assert.Equal(new Vector3(-2, 0, 1), _cam.targetPosition);
        Assert.Equal(5f, _cam.TargetOrthographicSize);
    }
}
