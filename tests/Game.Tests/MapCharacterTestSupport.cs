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
