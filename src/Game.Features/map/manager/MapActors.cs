using Framework.Tables;

/// <summary>
/// Which characters live on the home map: a map point is live while one of its pairs (a task that makes it live, a
/// task that ends it) holds for the renovation progress, and a character with no live point leaves the map.
/// </summary>
public static class MapActors
{
    private static TaskInfo Tasks => DataManager.Instance.taskInfo;

    /// <summary>The living-point rule with the task state given.</summary>
    public static bool IsLivingPoint(TableMapPoint point, Func<int, bool> finished, Func<int, bool> building)
    {
        var active = point.ActiveTaskIds ?? Array.Empty<int>();
        var unactive = point.UnActiveTaskIds ?? Array.Empty<int>();
        if (active.Length != unactive.Length)
        {
            DebugUtil.LogError("点 " + point.Id + " 的任务不成对");
            return false;
        }
        for (var i = 0; i < active.Length; i++)
        {
            var a = active[i];
            var u = unactive[i];
            if ((a == 0 || finished(a) || building(a)) && (u == 0 || !finished(u))) return true;
        }
        return false;
    }

    /// <summary>Whether the point is live for the current task progress.</summary>
    public static bool IsLivingPoint(TableMapPoint point)
        => IsLivingPoint(point, id => Tasks.TaskIsFinshed(id), id => Tasks.TaskIsBuilding(id));

    /// <summary>The distinct actors of the living points, in the table order of each actor's first living point.</summary>
    public static List<string> LivingActors()
    {
        var actors = new List<string>();
        for (var row = Table.MapPoint.Head(); row != null; row = row.Next)
            if (!string.IsNullOrEmpty(row.ActorId) && !actors.Contains(row.ActorId) && IsLivingPoint(row)) actors.Add(row.ActorId);
        return actors;
    }

    /// <summary>A random living point of the actor, avoiding <paramref name="lastPoint"/> when there is another; none without one.</summary>
    public static string? GetRandomPoint(string actorId, string? lastPoint)
    {
        var points = new List<string>();
        for (var row = Table.MapPoint.Head(); row != null; row = row.Next)
            if (row.ActorId == actorId && IsLivingPoint(row)) points.Add(row.Id);
        if (points.Count == 0) return null;
        if (points.Count > 1 && lastPoint != null) points.Remove(lastPoint);
        return points[Engine.Runtime.Random.Range(0, points.Count)];
    }

    /// <summary>Hides the map's characters that have no living point (nothing without a map).</summary>
    public static void HideLifeless(MapViewRoot? root)
    {
        if (root == null) return;
        var living = LivingActors();
        foreach (var (id, actor) in root.actors)
            if (!living.Contains(id) && actor != null) actor.gameObject.SetActive(false);
    }
}
