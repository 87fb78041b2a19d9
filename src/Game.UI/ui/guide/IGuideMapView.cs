using System.Numerics;
using Engine.Rendering;

/// <summary>What the guide panel's furniture step asks of the home map: the camera, the furniture's place and the long-press ring.</summary>
public interface IGuideMapView
{
    /// <summary>Moves the map camera to the first style of a skin group.</summary>
    void LookSkin(int skinGroup);

    /// <summary>The camera that sees the map; none when there is no map.</summary>
    Camera? MapCamera { get; }

    /// <summary>The world point of the furniture that shows a skin group's styles; false when the map does not show it.</summary>
    bool TryGetSkinPoint(int skinGroup, out Vector3 point);

    /// <summary>Sets the long-press progress panel's fill.</summary>
    void SetPressProgress(BaseUI panel, float progress);
}
