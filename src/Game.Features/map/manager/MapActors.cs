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

    /// <summary>
    /// Hides the characters that have no living point, then loads the living ones, last first (nothing without a map);
    /// <paramref name="pInitShow"/> shows the living ones that were loaded before.
    /// </summary>
    public static void CheckLoadActor(MapViewRoot? root, bool pInitShow)
    {
        if (root == null) return;
        var living = LivingActors();
        foreach (var (id, actor) in root.actors.ToList())
            if (!living.Contains(id) && Engine.Runtime.EngineObject.IsAlive(actor)) actor.SetActorActive(false);
        for (var i = living.Count - 1; i >= 0; i--) root.LoadActor(living[i], pInitShow);
    }

    private static MapViewActor? Loaded(MapViewRoot? root, string id)
        => root != null && root.actors.TryGetValue(id, out var a) && Engine.Runtime.EngineObject.IsAlive(a) ? a : null;

    /// <summary>Every loaded character that is a living actor wanders again and shows, or freezes and hides; the others are left alone.</summary>
    public static void showAllActors(MapViewRoot? root, bool pShow)
    {
        if (root == null) return;
        var living = LivingActors();
        foreach (var (id, actor) in root.actors.ToList())
        {
            if (!living.Contains(id) || !Engine.Runtime.EngineObject.IsAlive(actor)) continue;
            if (pShow) actor.SetLive();
            else actor.freeze();
            actor.SetActorActive(pShow);
        }
    }

    /// <summary>A model change that leaves the character waiting to wander; nothing when it already wears that model.</summary>
    public static void ChangeModelAndSetReadyState(MapViewRoot? root, string actorId, string modleId)
    {
        if (root == null) return;
        if (Loaded(root, actorId) is { } a && a.modelName == modleId) return;
        root.ChangeModelAndSetReadyState(actorId, modleId);
    }

    /// <summary>The loaded character's frozen wandering starts again.</summary>
    public static void makeActorWander(MapViewRoot? root, string pActorId) => Loaded(root, pActorId)?.SetLive();

    /// <summary>The character (loaded first when it is not) freezes and stands at the place facing the Euler angles; its head, or none.</summary>
    public static Engine.Runtime.Transform? makeActorSpeakAtPos(MapViewRoot? root, string pActorId, System.Numerics.Vector3 pPos, System.Numerics.Vector3 pDir)
    {
        if (root == null) return null;
        var head = root.GetActorHead(pActorId);
        if (head == null)
        {
            root.LoadActor(pActorId, false);
            head = root.GetActorHead(pActorId);
        }
        Loaded(root, pActorId)?.speakAtPos(pPos, pDir);
        return head;
    }

    /// <summary>The costume-change effect plays on a loaded character.</summary>
    public static void PlayActorParticle(MapViewRoot? root, string roleId)
    {
        var actor = Loaded(root, roleId);
        if (root == null || actor == null) return;
        if (root.actorParticle == null)
        {
            root.actorParticle = root.Loader.MayExist(MapViewRoot.EffectPath) ? root.Loader.Load(MapViewRoot.EffectPath) : null;
            if (root.actorParticle != null && root.actorParent != null) root.actorParticle.transform.SetParent(root.actorParent, true);
        }
        var fx = root.actorParticle;
        if (fx == null) return;
        fx.transform.SetParent(actor.transform, false);
        fx.transform.localPosition = System.Numerics.Vector3.Zero;
        fx.SetActive(true);
        fx.GetComponentInChildren<Engine.Animation.ParticleSystem>(true)?.Play();
    }
}
