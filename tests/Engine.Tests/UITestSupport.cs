using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A backend that records every draw call (texture, vertices, clip) for checks of order and clipping.</summary>
public sealed class RecordingBackend : IRenderBackend, IRenderTargetBackend
{
    public sealed record DrawCall(Texture2D? Texture, Vertex[] Vertices, RectInt? Scissor, Texture2D? Target, bool Additive = false);

    private readonly HeadlessBackend _inner;
    private RectInt? _scissor;
    private Texture2D? _target;

    public RecordingBackend(int width = 540, int height = 960) { _inner = new HeadlessBackend(width, height); }

    public readonly List<DrawCall> Calls = new();

    /// <summary>When set, covers of the target are taken (and noted in <see cref="Covers"/>) as a window takes them.</summary>
    public bool TakesCovers;
    /// <summary>The covers of this frame: a clear colour, or none for a clear left out.</summary>
    public readonly List<Color?> Covers = new();

    public bool CoverTarget(Color? clear)
    {
        if (!TakesCovers) return false;
        Covers.Add(clear);
        return true;
    }
    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public bool HasWindow => false;
    public RenderStats Stats => _inner.Stats;

    public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear) => _inner.CreateTexture(width, height, rgba, filter);
    public void ReleaseTexture(Texture2D texture) => _inner.ReleaseTexture(texture);
    public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows) => _inner.TryUpdateTextureRows(texture, rgba, y0, rows);
    public void BeginFrame(Color clear) { Calls.Clear(); Covers.Clear(); _inner.BeginFrame(clear); }
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices) { Calls.Add(new DrawCall(texture, vertices.ToArray(), _scissor, _target, _additive)); _inner.DrawTriangles(texture, vertices); }
    public void SetScissor(RectInt? rect) => _scissor = rect;
    private bool _additive;
    public void SetAdditiveBlending(bool on) => _additive = on;
    public void EndFrame() { }
    public void DrawDebugText(string text, float x, float y, float size, Color color) { }
    public Texture2D CreateRenderTarget(int width, int height) => _inner.CreateRenderTarget(width, height);
    public void BeginRenderTarget(Texture2D target, Color? clear) => _target = target;
    public void EndRenderTarget() => _target = null;

    /// <summary>The colours of the drawn vertices in order, consecutive repeats folded.</summary>
    public List<Color32> ColourSequence()
    {
        var list = new List<Color32>();
        foreach (var c in Calls)
            foreach (var v in c.Vertices)
                if (list.Count == 0 || !list[^1].Equals(v.Color)) list.Add(v.Color);
        return list;
    }
}

/// <summary>Scene pieces for UI tests: the UI camera and a camera canvas as the game sets them up.</summary>
public static class UIFixture
{
    public static (Camera camera, Canvas canvas) CameraCanvas(string name = "MainCanvas", int sortingOrder = 0, Camera? camera = null)
    {
        var uiLayer = LayerMask.NameToLayer("UI");
        if (camera == null)
        {
            var camGo = new GameObject("UICamera") { layer = uiLayer };
            camGo.transform.position = new Vector3(0, 0, -100);
            camera = camGo.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 5;
            camera.cullingMask = 1 << uiLayer;
            camera.depth = 10;
        }
        var go = new GameObject(name, typeof(RectTransform)) { layer = uiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        UISystem.UpdateCanvases();
        return (camera, canvas);
    }

    public static EventSystem Events() => EventSystem.current ?? new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An image centred at a reference-unit position of its parent, with a size.</summary>
    public static Image Box(Transform parent, string name, Vector2 pos, Vector2 size, Color? colour = null)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        var img = go.AddComponent<Image>();
        img.color = colour ?? Color.white;
        return img;
    }

    /// <summary>Screen point of a reference-unit position on a full-screen camera canvas of a 540×960 screen.</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => new(270 + canvasPoint.X * 0.75f, 480 + canvasPoint.Y * 0.75f);
}

/// <summary>Records the events it receives, in order, with a copy of the pointer data at that moment.</summary>
public sealed class EventProbe : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed record Seen(string Event, Vector2 Position, Vector2 Delta, Vector2 PressPosition, GameObject? CurrentHit, GameObject? PressHit, bool Dragging);

    public readonly List<Seen> Log = new();
    public IEnumerable<string> Events => Log.Select(l => l.Event);

    private void Add(string e, PointerEventData d) =>
        Log.Add(new Seen(e, d.position, d.delta, d.pressPosition, d.pointerCurrentRaycast.gameObject, d.pointerPressRaycast.gameObject, d.dragging));

    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
}
