using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Builds the usual UI root: a "UISystem" object holding the orthographic UI camera (10 world units high, on the UI
/// layer) and a camera canvas "MainCanvas" seen by it, with the canvas scaler (720×1280) and a graphic raycaster.
/// </summary>
public static class UICanvasSetup
{
    public sealed record Result(GameObject System, Camera Camera, Canvas Canvas)
    {
        public Transform Root => Canvas.transform;
    }

    public static Result CreateCameraCanvas(Transform? parent = null, string systemName = "UISystem", string canvasName = "MainCanvas")
    {
        var system = new GameObject(systemName) { layer = UILayer };
        if (parent != null) system.transform.SetParent(parent, false);
        var cam = CreateUICamera(system.transform);
        var canvas = AddCameraCanvas(system.transform, canvasName, cam);
        return new Result(system, cam, canvas);
    }

    public static int UILayer => LayerMask.NameToLayer("UI");

    /// <summary>The orthographic UI camera: 10 world units high, seeing the UI layer only, drawn above the world cameras.</summary>
    public static Camera CreateUICamera(Transform parent, string name = "UICamera")
    {
        var camGo = new GameObject(name) { layer = UILayer };
        camGo.transform.SetParent(parent, false);
        camGo.transform.localPosition = new Vector3(0, 0, -100);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        cam.depth = 10;
        cam.cullingMask = 1 << UILayer;
        return cam;
    }

    /// <summary>A canvas drawn by the given camera, with the 720×1280 scaler (and a raycaster unless asked not to).</summary>
    public static Canvas AddCameraCanvas(Transform parent, string name, Camera camera, bool raycaster = true)
    {
        var canvasGo = new GameObject(name, typeof(RectTransform)) { layer = UILayer };
        canvasGo.transform.SetParent(parent, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 100;
        canvasGo.AddComponent<CanvasScaler>();
        if (raycaster) canvasGo.AddComponent<GraphicRaycaster>();
        return canvas;
    }
}
