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
        var uiLayer = LayerMask.NameToLayer("UI");
        var system = new GameObject(systemName);
        if (parent != null) system.transform.SetParent(parent, false);
        var camGo = new GameObject("UICamera") { layer = uiLayer };
        camGo.transform.SetParent(system.transform, false);
        camGo.transform.localPosition = new Vector3(0, 0, -100);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        cam.depth = 10;
        cam.cullingMask = 1 << uiLayer;

        var canvasGo = new GameObject(canvasName, typeof(RectTransform)) { layer = uiLayer };
        canvasGo.transform.SetParent(system.transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 100;
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        return new Result(system, cam, canvas);
    }
}
