using Engine.Runtime;
using Engine.Timeline;

/// <summary>
/// Turns the home map to night when the cutscene reaches it, over <see cref="FadeDuration"/> seconds; the objects it
/// lists are darkened with the rooms. Its objects are scene references, kept as hierarchy paths.
/// </summary>
public sealed class NightMode(float fadeDuration, List<string> authoredPaths) : CutsceneEvent, ISerializeObjectField
{
    public float FadeDuration = fadeDuration;
    public List<Transform>? NightModeTransformList;

    public override void Trigger(GameObject? actor)
    {
        var objects = new List<GameObject>();
        if (NightModeTransformList != null)
            foreach (var t in NightModeTransformList)
                if (EngineObject.IsAlive(t)) objects.Add(t.gameObject);
        DayCycleController.Instance.ChangeToNightMode(objects, FadeDuration, null);
    }

    /// <summary>The hierarchy path of each listed object that still exists, or the authored paths before they were found; ["null"] for none.</summary>
    public List<string> Serialize()
    {
        var paths = new List<string>();
        if (NightModeTransformList != null)
        {
            foreach (var t in NightModeTransformList)
                if (EngineObject.IsAlive(t)) paths.Add(SceneReference.PathOf(t.gameObject));
        }
        else paths.AddRange(authoredPaths.Where(p => p.Length > 0 && p != SceneReference.Null));
        return paths.Count > 0 ? paths : new List<string> { SceneReference.Null };
    }

    /// <summary>With <paramref name="clear"/>, a new list of the objects the paths find; paths that find nothing are skipped.</summary>
    public void Deserialize(IReadOnlyList<string> paths, bool clear)
    {
        if (!clear) return;
        NightModeTransformList = new List<Transform>();
        foreach (var p in paths)
            if (SceneReference.Find(p) is { } go) NightModeTransformList.Add(go.transform);
    }
}

/// <summary>Turns the home map back to day when the cutscene reaches it, over <see cref="FadeDuration"/> seconds.</summary>
public sealed class DayMode(float fadeDuration) : CutsceneEvent
{
    public float FadeDuration = fadeDuration;

    public override void Trigger(GameObject? actor) => DayCycleController.Instance.ChangeToDayMode(FadeDuration, null);
}
