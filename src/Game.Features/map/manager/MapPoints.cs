using System.Numerics;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The places of the map points: a point's position and facing (Euler degrees) are its first three numbers each. A
/// point with fewer numbers is damaged: it is reported once (naming its row) and no character stands on it.
/// </summary>
public static class MapPoints
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    static MapPoints()
    {
        ResetRegistry.Register("MapPoints", Reported.Clear, 10);
    }

    public static Vector3? Position(TableMapPoint point) => V3(point.PointPos);

    public static Vector3? Direction(TableMapPoint point) => V3(point.PointDirect);

    private static Vector3? V3(float[]? v) => v is { Length: >= 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]) ? new Vector3(v[0], v[1], v[2]) : null;

    /// <summary>The problem of a point's place, or none: a position and a facing of three numbers each.</summary>
    public static string? Problem(TableMapPoint point)
    {
        if (Position(point) == null) return "Table/MapPoint " + point.Id + ": its PointPos needs 3 numbers (x, y, z), not \"" + Join(point.PointPos) + "\"";
        if (Direction(point) == null) return "Table/MapPoint " + point.Id + ": its PointDirect needs 3 numbers (Euler angles), not \"" + Join(point.PointDirect) + "\"";
        return null;
    }

    private static string Join(float[]? v) => v == null ? "" : string.Join(",", v.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Whether a character can stand on the point; a damaged one is reported the first time it is asked about.</summary>
    public static bool IsUsable(TableMapPoint point)
    {
        var problem = Problem(point);
        if (problem == null) return true;
        if (Reported.Add(point.Id)) Framework.Asset.AssetLog.Error(problem + "; the point is left out");
        return false;
    }
}

/// <summary>What a map character asks of the map: its next living point, a point's row, the point cutscene, whether a main cutscene plays, where its model goes back.</summary>
public interface IActorMap
{
    string? GetRandomPoint(string actorId, string? lastPoint);
    TableMapPoint? GetPoint(string pointId);
    void PlayCutscene(string? name);
    bool IsInMain { get; }
    void Recycle(GameObject model);
}

/// <summary>The map as the characters see it: the map manager's points, the cutscene manager, the map view's loader.</summary>
public sealed class MapActorWorld : IActorMap
{
    public static readonly MapActorWorld Instance = new();

    public string? GetRandomPoint(string actorId, string? lastPoint) => MapManager.GetRandomPoint(actorId, lastPoint);

    public TableMapPoint? GetPoint(string pointId) => Table.MapPoint.Get(pointId);

    public void PlayCutscene(string? name)
    {
        if (!string.IsNullOrEmpty(name)) CutsceneManager.Play(name);
    }

    public bool IsInMain => CutsceneManager.isInMain;

    public void Recycle(GameObject model)
    {
        if (MapManager.viewRoot is { } root && EngineObject.IsAlive(root)) root.Loader.Recycle(model);
        else Framework.Asset.Res.Recycle(model);
    }
}
