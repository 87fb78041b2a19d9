using System.Numerics;
using Engine.Runtime;

/// <summary>
/// A character on the home map, keyed by its role id: where its head is, which the camera looks at. Models,
/// casting and walking are not there yet.
/// </summary>
public class MapViewActor : MapView
{
    public string ActorId = "";

    /// <summary>The point above the head that bubbles and the camera use; the character's own position without one.</summary>
    public Transform? headPoint;

    public Vector3 HeadPosition => (headPoint ?? transform).position;

    public void Destroy() => gameObject.SetActive(false);
}
