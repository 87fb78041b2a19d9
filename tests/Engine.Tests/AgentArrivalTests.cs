using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// An agent sent across a room stops within its stopping distance with a velocity of zero from every start, also when
/// its last step would be too short for a float position to move at all.
/// </summary>
public class AgentArrivalTests : EngineTest
{
    private static void Room()
    {
        var data = new NavMeshData();
        var settings = NavMeshBuildSettings.Default;
        settings.agentRadius = 0.25f;
        var floor = new NavMeshBuildSource
        {
            shape = NavMeshBuildSourceShape.Box,
            size = new Vector3(8, 0, 8),
            transform = Matrix4x4.CreateTranslation(0, 0, -2),
        };
        Assert.True(NavMeshBuilder.UpdateNavMeshData(data, settings, new List<NavMeshBuildSource> { floor }, new Bounds(Vector3.Zero, new Vector3(80, 20, 80))));
        NavMesh.AddNavMeshData(data);
    }

    [Theory]
    // a character's walk in the home: 0.2 units a second at least while braking, stopping 0.05 short
    [InlineData(1.6f, -2.4f, 0.05f, 1.0f, 8f)]
    [InlineData(-0.2f, -4.2f, 0.05f, 1.0f, 8f)]
    [InlineData(1.6f, -2.4f, 0.1f, 3.5f, 8f)]
    [InlineData(0.3f, -1.1f, 0f, 2f, 4f)]
    public void The_agent_arrives_from_every_start(float tx, float tz, float stopping, float speed, float acceleration)
    {
        Room();
        var target = new Vector3(tx, 0, tz);
        var stalled = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            // starts on a ring around the target, at distances from 0.3 to 1.5 units
            var angle = i * 0.37f;
            var dist = 0.3f + i % 13 * 0.1f;
            var from = target + new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
            var go = new GameObject("walker" + i);
            go.transform.position = from;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = speed;
            agent.acceleration = acceleration;
            agent.stoppingDistance = stopping;
            Assert.True(agent.SetDestination(target), $"no path from {from}");
            var frames = 0;
            while (frames < 600 && !(agent.velocity == Vector3.Zero && agent.remainingDistance <= stopping + 1e-3f))
            {
                agent.Step(1f / 30f);
                frames++;
            }
            if (frames == 600) stalled.Add($"from {from}: {agent.remainingDistance} left, velocity {agent.velocity}");
            EngineObject.DestroyImmediate(go);
        }
        Assert.True(stalled.Count == 0, string.Join("\n", stalled));
    }
}
