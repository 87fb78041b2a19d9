using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// Builds the map's walkable grid at run time inside a box around a tracked point, from the floors and footprints
/// tagged in the scene (<see cref="NavMeshSourceTag"/>). One grid is kept for the builder's life and rebuilt by every
/// <see cref="UpdateNavMesh"/>; the box's centre snaps down to tenths of its size, so small moves give the same box.
/// </summary>
public class LocalNavMeshBuilder : MonoBehaviour
{
    public Transform? m_Tracked;
    public Vector3 m_Size = new(80f, 20f, 80f);
    [NotCopied] public List<NavMeshBuildSource> m_Sources = new();
    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;
    public float MaxSlop = 45f;
    public float StepHeight = 0.4f;
    [NotCopied] public NavMeshData? m_NavMesh;
    [NotCopied] public NavMeshBuildOperation? m_Operation;
    [NotCopied] private NavMeshDataInstance m_Instance;

    protected override void Awake()
    {
        if (m_Tracked == null) m_Tracked = transform;
    }

    protected override void OnDestroy() => m_Instance.Remove();

    /// <summary>Rebuilds the grid from the sources tagged now (at once, or as an operation whose progress can be read).</summary>
    public void UpdateNavMesh(bool asyncUpdate)
    {
        if (m_NavMesh == null)
        {
            m_NavMesh = new NavMeshData();
            m_Instance = NavMesh.AddNavMeshData(m_NavMesh);
        }
        var settings = NavMesh.GetSettingsByID(0);
        settings.agentRadius = AgentRadius;
        settings.agentHeight = AgentHeight;
        settings.agentSlope = MaxSlop;
        settings.agentClimb = StepHeight;
        NavMeshSourceTag.Collect(m_Sources);
        var bounds = QuantizedBounds();
        if (asyncUpdate) m_Operation = NavMeshBuilder.UpdateNavMeshDataAsync(m_NavMesh, settings, m_Sources, bounds);
        else NavMeshBuilder.UpdateNavMeshData(m_NavMesh, settings, m_Sources, bounds);
    }

    /// <summary>The progress of the last asynchronous build; -1 when none was started.</summary>
    public float UpdateProgress => m_Operation?.progress ?? -1f;

    /// <summary>The build box: size <see cref="m_Size"/>, centred on the tracked point snapped down to tenths of the size.</summary>
    public Bounds QuantizedBounds()
    {
        var center = m_Tracked != null && !m_Tracked.IsDestroyed ? m_Tracked.position : transform.position;
        return new Bounds(Quantize(center, m_Size * 0.1f), m_Size);
    }

    public static Vector3 Quantize(Vector3 v, Vector3 quant)
        => new(Snap(v.X, quant.X), Snap(v.Y, quant.Y), Snap(v.Z, quant.Z));

    private static float Snap(float v, float step) => step > 0 ? step * MathF.Floor(v / step) : v;
}

/// <summary>
/// Marks a floor or a footprint of the scene for the walkable grid: while enabled its shape is listed (walkable floors
/// and footprints as "meshes", the ground around the house as "terrains", which only translate).
/// </summary>
public class NavMeshSourceTag : MonoBehaviour
{
    public static readonly List<NavMeshShape> m_Meshes = new();
    public static readonly List<NavMeshShape> m_Terrains = new();

    /// <summary>The ground around the house: it is placed by its position alone.</summary>
    public bool terrain;

    static NavMeshSourceTag()
    {
        ResetRegistry.Register("NavMeshSourceTag", () =>
        {
            m_Meshes.Clear();
            m_Terrains.Clear();
        }, 10);
    }

    protected override void OnEnable()
    {
        var shape = GetComponent<NavMeshShape>();
        if (shape == null) return;
        var list = terrain ? m_Terrains : m_Meshes;
        if (!list.Contains(shape)) list.Add(shape);
    }

    protected override void OnDisable()
    {
        var shape = GetComponent<NavMeshShape>();
        if (shape == null) return;
        m_Meshes.Remove(shape);
        m_Terrains.Remove(shape);
    }

    /// <summary>Fills <paramref name="sources"/> anew: every tagged shape that still exists, meshes first in list order, then terrains.</summary>
    public static void Collect(List<NavMeshBuildSource> sources)
    {
        sources.Clear();
        foreach (var m in m_Meshes)
        {
            if (m == null || m.IsDestroyed || !m.hasShape) continue;
            sources.Add(m.ToSource(m.transform.localToWorldMatrix));
        }
        foreach (var t in m_Terrains)
        {
            if (t == null || t.IsDestroyed || !t.hasShape) continue;
            sources.Add(t.ToSource(Matrix4x4.CreateTranslation(t.transform.position)));
        }
    }
}
