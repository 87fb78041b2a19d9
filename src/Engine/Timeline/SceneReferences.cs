using Engine.Runtime;

namespace Engine.Timeline;

/// <summary>
/// A part of a timeline that points at objects of the scene rather than of the timeline, kept as hierarchy paths
/// ("/" then the object names from the scene root down, joined by "/"; "null" for nothing) and found again when the
/// timeline is loaded as a fresh copy.
/// </summary>
public interface ISerializeObjectField
{
    /// <summary>The hierarchy paths of the objects referred to.</summary>
    List<string> Serialize();

    /// <summary>Finds the objects again; without <paramref name="clear"/> a reference already held is kept.</summary>
    void Deserialize(IReadOnlyList<string> paths, bool clear);
}

public static class SceneReference
{
    public const string Null = "null";

    /// <summary>The hierarchy path of an object, or "null".</summary>
    public static string PathOf(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return Null;
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }

    /// <summary>The object at a hierarchy path (inactive ones included), or none for "null", empty or no such object.</summary>
    public static GameObject? Find(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == Null) return null;
        return World.Current?.FindByPath(path, includeInactive: true);
    }
}
