using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Map characters on a small walkable floor: a mover with its walk, agent and animator, stepped by frames.</summary>
public static class CharacterRig
{
    /// <summary>A controller as the map characters have: "Forward", "CutIdle", layer 0 Idle/Walk/Talk, layer 1 "Empty" and a "Wave" that returns to it.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Rig");
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddParameter("CutIdle", AnimatorControllerParameterType.Trigger);
        var baseLayer = c.AddLayer("Base Layer");
        var idle = baseLayer.AddState("Idle");
        idle.loop = true;
        var walk = baseLayer.AddState("Walk");
        walk.loop = true;
        baseLayer.AddState("Talk").loop = true;
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Forward");
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Forward");
        var cut = c.AddLayer("Cut");
        cut.defaultWeight = 1;
        var empty = cut.AddState("Empty");
        empty.loop = true;
        var wave = cut.AddState("Wave");
        wave.length = 1f;
        wave.AddTransition(empty, hasExitTime: true).exitTime = 1f;
        return c;
    }

    /// <summary>A square floor of the given size around the origin, built into the navigation system.</summary>
    public static NavMeshData Floor(float size = 10f, params (float x, float z, float w, float d)[] footprints)
    {
        var sources = new List<NavMeshBuildSource>
        {
            new() { shape = NavMeshBuildSourceShape.Box, size = new Vector3(size, 0, size), transform = Matrix4x4.Identity },
        };
        foreach (var (x, z, w, d) in footprints)
            sources.Add(new NavMeshBuildSource { shape = NavMeshBuildSourceShape.Box, size = new Vector3(w, 0, d), transform = Matrix4x4.CreateTranslation(x, 0, z), area = NavMesh.NotWalkable });
        var data = new NavMeshData();
        var settings = NavMeshBuildSettings.Default;
        settings.agentRadius = 0.2f;
        NavMeshBuilder.UpdateNavMeshData(data, settings, sources, new Bounds(Vector3.Zero, new Vector3(80, 20, 80)));
        NavMesh.AddNavMeshData(data);
        return data;
    }

    /// <summary>A character as the map's model builder makes it, without a skeleton: agent, animator, body, walk, mover.</summary>
    public static AICharacterControl Character(Vector3 at, float stoppingDistance = 0.05f, float speed = 1.5f)
    {
        var go = new GameObject("Character");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 8;
        agent.stoppingDistance = stoppingDistance;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        go.AddComponent<ActorBody>();
        var walk = go.AddComponent<ThirdPersonCharacter>();
        var control = go.AddComponent<AICharacterControl>();
        control.character = walk;
        control.animator = animator;
        return control;
    }
}

/// <summary>The map as a character sees it in tests: the real living points, point cutscenes and model returns logged, a main cutscene set by the test.</summary>
public sealed class RecordingActorMap : IActorMap
{
    public readonly List<string> Log = new();
    public bool IsInMain { get; set; }
    public string? GetRandomPoint(string actorId, string? lastPoint) => MapManager.GetRandomPoint(actorId, lastPoint);
    public Framework.Tables.TableMapPoint? GetPoint(string pointId) => Framework.Tables.Table.MapPoint.Get(pointId);
    public void PlayCutscene(string? name) => Log.Add("play " + name);
    public void Recycle(GameObject model) => Log.Add("recycle " + model.name);
}

/// <summary>A map view root on the fake loader with character models for the roles of <see cref="Roles"/> and points that always live.</summary>
public abstract class MapCharacterTest : MapViewTest
{
    public const string Roles = """
        [{"Id": "1", "RoldId": "1", "ModelId": "Emma", "RoleTask": ""},
         {"Id": "2", "RoldId": "2", "ModelId": "Otto", "RoleTask": ""},
         {"Id": "3", "RoldId": "3", "ModelId": "Ghost", "RoleTask": ""},
         {"Id": "4", "RoldId": "4", "ModelId": "Prop", "RoleTask": ""},
         {"Id": "5", "RoldId": "5", "ModelId": "Otto", "RoleTask": ""},
         {"Id": "6", "RoldId": "6", "ModelId": "Otto", "RoleTask": ""},
         {"Id": "7", "RoldId": "7", "ModelId": "Otto", "RoleTask": ""},
         {"Id": "8", "RoldId": "8", "ModelId": "Otto", "RoleTask": ""}]
        """;

    // actor 1 has two points, 2 and 5 one each, 6 none; 7 only a damaged one, 8 a damaged and a good one; every point lives
    public const string Points = """
        [{"Id": "A", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "R_A", "PointPos": "1,0,1", "PointDirect": "0,90,0"},
         {"Id": "B", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "-1,0,-1", "PointDirect": "0,180,0"},
         {"Id": "C", "ActorId": "2", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "2,0,0", "PointDirect": "0,0,0"},
         {"Id": "D", "ActorId": "5", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "0,0,2", "PointDirect": "0,0,0"},
         {"Id": "E", "ActorId": "7", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "0,0", "PointDirect": "0,0,0"},
         {"Id": "F", "ActorId": "8", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "1,0", "PointDirect": "0,0,0"},
         {"Id": "G", "ActorId": "8", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "", "PointPos": "0,0,-2", "PointDirect": "0,0,0"}]
        """;

    protected readonly RecordingActorMap ActorMap = new();
    protected new readonly MapViewRoot Root;

    protected MapCharacterTest() : base(("Role", Roles), ("MapPoint", Points))
    {
        CharacterRig.Floor();
        Loader.Assets[MapConst.getActorPath("Emma")] = () => Model("Emma");
        Loader.Assets[MapConst.getActorPath("Otto")] = () => Model("Otto");
        Loader.Assets[MapConst.getActorPath("Prop")] = () => new GameObject("Prop");
        Root = NewRoot();
        Root.actorParent = new GameObject("Actors").transform;
        Root.actorParent.SetParent(Root.transform, false);
        Root.ActorMap = ActorMap;
        Root.Costumes = () => new AvatarLogic();
    }

    /// <summary>A character model as the model builder makes it, without a skeleton.</summary>
    public static GameObject Model(string name)
    {
        var control = CharacterRig.Character(Vector3.Zero);
        control.gameObject.name = name;
        control.gameObject.AddComponent<SwitchShader>();
        var actor = control.gameObject.AddComponent<MapViewActor>();
        actor.actorControl = control;
        actor.animator = control.animator;
        actor.Head = new GameObject("Head").transform;
        actor.Head.SetParent(control.transform, false);
        actor.Head.localPosition = new Vector3(0, 1.3f, 0);
        return control.gameObject;
    }

    protected MapViewActor Actor(string id) => Root.actors[id];

    protected static Cutscene Scene(string name, params string[] cast)
    {
        var cs = new GameObject(name).AddComponent<Cutscene>();
        cs.MapActors = cast;
        cs.duration = 10f;
        return cs;
    }
}
