/*
 * Turns the state of the mouse into events on game objects. Each call of EventSystem.Process casts
 * the pointer through the enabled raycasters, sorts the hits topmost first, then handles press and
 * release, enter and exit, drag, scroll and the selected object, in that order. One
 * PointerEventData lives from frame to frame and carries the press, hover and drag state between
 * these steps. ExecuteEvents does the delivery: it finds the handler components on an object, or
 * on the nearest parent that has one, and logs what they throw. Raycasters and event systems enter
 * themselves in static lists while they are enabled.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using EInput = Engine.Input.Input;

namespace Engine.UI;

// ---------------------------------------------------------------- event data

/// <summary>Data passed with every toolkit event.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { this.eventSystem = eventSystem; }
    public EventSystem? eventSystem { get; }
    public bool used { get; private set; }
    /// <summary>
    /// Only sets a flag for handlers that look at it: ExecuteEvents does not read it, so the
    /// remaining handlers still run.
    /// </summary>
    public void Use() => used = true;
    public virtual void Reset() => used = false;
    public GameObject? selectedObject
    {
        get => eventSystem?.currentSelectedGameObject;
        // Passes this same instance on to the deselect and select handlers. Without an event
        // system the assignment does nothing.
        set => eventSystem?.SetSelectedGameObject(value, this);
    }
}

public enum MoveDirection { Left, Up, Right, Down, None }

public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? es) : base(es) { }
    public Vector2 moveVector { get; set; }
    /// <summary>
    /// None is not the enum's zero value, so without this initialiser a new instance would report
    /// Left.
    /// </summary>
    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}

/// <summary>One pointer's state: positions in screen pixels (origin bottom left) and what it pressed, dragged and entered.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId { get; set; } = -1;
    public InputButton button { get; set; }
    public Vector2 position { get; set; }
    /// <summary>
    /// Pixels moved since the previous frame. Zero in the first frame and in a frame with a press,
    /// which keeps a drag from starting there.
    /// </summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    /// <summary>
    /// Replaced only by the next press, so after a release it still describes the last one.
    /// </summary>
    public RaycastResult pointerPressRaycast { get; set; }
    public GameObject? pointerEnter { get; set; }
    public GameObject? pointerPress { get; set; }
    /// <summary>
    /// Written by SetPress alone. After a release it holds the object that was pressed, which the
    /// next press compares with to count repeated clicks.
    /// </summary>
    public GameObject? lastPress { get; private set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerClick { get; set; }
    /// <summary>
    /// Objects that were sent enter and not yet exit: the entered object and its ancestors, not
    /// just the object hit.
    /// </summary>
    public readonly List<GameObject> hovered = new();
    /// <summary>
    /// Set by a press and cleared by the release, or earlier by a drag that takes the press away
    /// from another object.
    /// </summary>
    public bool eligibleForClick { get; set; }
    public int clickCount { get; set; }
    /// <summary>
    /// Unscaled time of the last press, not of its release.
    /// </summary>
    public float clickTime { get; set; }
    /// <summary>
    /// Goes back to true at every press, before the potential drag event, so a drag handler can
    /// turn it off there for that one press.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;

    /// <summary>Sets the pressed object, remembering the previous one.</summary>
    internal void SetPress(GameObject? go)
    {
        // Setting the same object again must not overwrite lastPress, or the object pressed before
        // it would be lost.
        if (!ReferenceEquals(pointerPress, go)) lastPress = pointerPress;
        pointerPress = go;
    }

    public override string ToString() =>
        $"position {position}, delta {delta}, press {pointerPress?.name}, enter {pointerEnter?.name}, drag {pointerDrag?.name}, dragging {dragging}";
}

/// <summary>A hit of a pointer ray cast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>
    /// Position in the shared result list when the hit was appended, counted over all raycasters;
    /// the last tie-break of the sort.
    /// </summary>
    public float index;
    /// <summary>
    /// For graphics, the place in the root canvas's collected entries, where higher sorts first.
    /// Collider hits leave it at 0.
    /// </summary>
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;
    internal SortKey sortKey;
    internal float cameraOrder;

    /// <summary>
    /// False for a default value, which is what Process stores when the pointer hits nothing.
    /// </summary>
    public bool isValid => module != null && gameObject != null && !gameObject.IsDestroyed;
    public void Clear() => this = default;
    public override string ToString() => gameObject == null ? "(none)" : $"{gameObject.name} (depth {depth}, distance {distance})";
}

// ---------------------------------------------------------------- handlers

public interface IEventSystemHandler { }
/// <summary>
/// Sent to the object hit and also to its ancestors, up to the nearest one that the pointer was
/// already inside.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>
/// Goes to the object that took the press, wherever the pointer is by then. It comes before the
/// release if a drag starts on a different object.
/// </summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>
/// Goes to what lies under the pointer at release, before the dragged object gets its end of drag.
/// </summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends events to the handler components of objects. Handlers run inside the guard.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// The casts in these functions expect the matching data class. Any other class throws inside
    /// Execute, which logs it for each handler and carries on.
    /// </summary>
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static EventFunction<IDragHandler> dragHandler { get; } = (h, d) => h.OnDrag((PointerEventData)d);
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static EventFunction<IDropHandler> dropHandler { get; } = (h, d) => h.OnDrop((PointerEventData)d);
    public static EventFunction<IScrollHandler> scrollHandler { get; } = (h, d) => h.OnScroll((PointerEventData)d);
    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = (h, d) => h.OnUpdateSelected(d);
    public static EventFunction<ISelectHandler> selectHandler { get; } = (h, d) => h.OnSelect(d);
    public static EventFunction<IDeselectHandler> deselectHandler { get; } = (h, d) => h.OnDeselect(d);
    public static EventFunction<IMoveHandler> moveHandler { get; } = (h, d) => h.OnMove((AxisEventData)d);
    public static EventFunction<ISubmitHandler> submitHandler { get; } = (h, d) => h.OnSubmit(d);
    public static EventFunction<ICancelHandler> cancelHandler { get; } = (h, d) => h.OnCancel(d);

    /// <summary>
    /// A component that is not a Behaviour has no enabled state, so it receives events until it is
    /// destroyed.
    /// </summary>
    private static bool ShouldSendTo(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void GetHandlers<T>(GameObject go, List<T> into) where T : class, IEventSystemHandler
    {
        foreach (var c in go.Components)
            if (c is T t && ShouldSendTo(c)) into.Add(t);
    }

    /// <summary>Runs the event on every enabled handler of type T on the object. True when any handled it.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        // Handlers are gathered before any runs, so one may add or remove components without
        // disturbing the loop. The list is local because a handler may itself send events through
        // Execute.
        var handlers = new List<T>();
        GetHandlers(target, handlers);
        foreach (var h in handlers)
        {
            try { functor(h, eventData); }
            catch (Exception e) { EngineLog.Exception(e, $"{typeof(T).Name} on '{target.name}'"); }
        }
        // Counts the handlers found, not those that succeeded: an object whose only handler threw
        // still counts as having handled the event, and ExecuteHierarchy stops there.
        return handlers.Count > 0;
    }

    /// <summary>Runs the event on the first object, from the target up its parents, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        // Climbs only while nothing handled the event. For a label inside a button, where only the
        // button handles clicks, the button gets the event and is returned, and its own parents
        // get nothing.
        for (var t = root?.transform; t != null; t = t.parent)
        {
            if (Execute(t.gameObject, eventData, callbackFunction)) return t.gameObject;
        }
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || go.IsDestroyed) return false;
        // Applies the same test as GetHandlers but runs nothing, so an object found here is one
        // that Execute would reach at this moment.
        foreach (var c in go.Components)
            if (c is T && ShouldSendTo(c)) return true;
        return false;
    }

    /// <summary>The first object, from the given one up its parents, that can handle the event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}

// ---------------------------------------------------------------- raycasters

/// <summary>Finds what a pointer touches for one canvas or camera.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    internal static readonly List<BaseRaycaster> Active = new();

    static BaseRaycaster()
    {
        // The list is static and would outlive the objects in it, so the registry is given a
        // callback that empties it.
        ResetRegistry.Register("Raycasters", () => Active.Clear(), -45);
    }

    internal static IReadOnlyList<BaseRaycaster> All => Active;

    public abstract Camera? eventCamera { get; }
    /// <summary>
    /// Implementations append and must not clear the list: RaycastAll hands the same one to each
    /// raycaster in turn.
    /// </summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>
    /// The Contains test keeps a raycaster from being listed twice, which would report each of its
    /// hits twice.
    /// </summary>
    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);
    protected override void OnDestroy() => Active.Remove(this);

    /// <summary>Cameras draw in depth order and screen overlays last; a later drawn source is asked first.</summary>
    internal float CameraOrder => eventCamera is { } c ? c.depth : float.PositiveInfinity;
}

/// <summary>Touches for the graphics of the canvas on the same object (not those of nested canvases, which need their own).</summary>
public class GraphicRaycaster : BaseRaycaster
{
    /// <summary>
    /// Scratch list reused between calls, one per thread. It is created at first use because an
    /// initialiser on a thread static field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<CanvasDrawing.Entry>? _entries;

    public bool ignoreReversedGraphics { get; set; } = true;

    private Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => Canvas?.EventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var cam = canvas.EventCamera;
        var sp = eventData.position;
        // A camera that draws to part of the screen gets no touches outside that part. Without a
        // camera there is no such limit.
        if (cam != null && !cam.pixelRect.ContainsInclusive(sp)) return;
        var root = canvas.SortingRoot;
        var entries = _entries ??= new List<CanvasDrawing.Entry>(256);
        // Collects for the whole sorting root, nested canvases included. Entries of other canvases
        // are dropped below, but the index still counts them, so hits from several canvases under
        // one root can be compared by depth.
        CanvasDrawing.CollectForTouch(root, cam, sp, entries);
        var key = root.GetSortKey();
        var ray = RectTransformUtility.ScreenPointToRay(cam, sp);
        var camMatrix = Matrix4x4.Identity;
        // Without a camera the matrix stays identity, so world units are taken as screen pixels.
        // If the camera cannot supply a matrix, the quick box test below is skipped and only the
        // exact tests decide. That box is widened by one pixel: with xMin at 100, a pointer at
        // 99.5 still goes on to the exact test and one at 98.5 does not.
        var affine = cam == null || cam.TryGetWorldToScreen(out camMatrix);
        // Runs backwards so that later entries, which sort as topmost, are appended first.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!ReferenceEquals(e.owner, canvas)) continue;
            var g = e.graphic;
            if (!g.raycastTarget || g.canvasRenderer.cull) continue;
            // a graphic drawn since its last change knows its screen box: far from the pointer it cannot be hit
            if (affine && g.TryGetDrawnRectScreen(camMatrix, out var box) &&
                (sp.X < box.xMin - 1 || sp.X > box.xMax + 1 || sp.Y < box.yMin - 1 || sp.Y > box.yMax + 1)) continue;
            var rt = g.rectTransform;
            if (!RectTransformUtility.RectangleContainsScreenPoint(rt, sp, cam, g.raycastPadding)) continue;
            if (ignoreReversedGraphics)
            {
                // Compares the graphic's forward axis with the viewing direction. Unrotated before
                // an unrotated camera gives 1; turned half round gives -1 and is skipped, as is an
                // edge-on graphic at 0.
                var facing = Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rt.rotation), cam != null ? cam.transform.forward : Vector3.UnitZ);
                if (facing <= 0) continue;
            }
            // The graphic has the last word and can refuse a point inside its rectangle.
            if (!g.Raycast(sp, cam)) continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, sp, cam, out var wp);
            // Distance along the ray, so a negative value means the point lies behind the camera.
            // Without a camera every hit gets 0, and distance does not order them.
            var dist = cam != null ? Vector3.Dot(wp - ray.origin, ray.direction) : 0;
            if (cam != null && dist < 0) continue;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.gameObject, module = this, distance = dist, depth = i, index = resultAppendList.Count,
                sortingLayer = root.sortingLayerID, sortingOrder = root.sortingOrder, worldPosition = wp,
                worldNormal = -Vector3.Transform(Vector3.UnitZ, rt.rotation), screenPosition = sp, sortKey = key, cameraOrder = CameraOrder,
            });
        }
    }
}

/// <summary>Touches for the colliders seen by the camera on the same object.</summary>
public class PhysicsRaycaster : BaseRaycaster
{
    /// <summary>
    /// All bits are set, so by default only the camera's culling mask limits the layers.
    /// </summary>
    public int eventMask { get; set; } = -1;
    public float maxRayDistance { get; set; } = 1000f;

    public override Camera? eventCamera => GetComponent<Camera>();
    protected override bool UsesRectTransform => false;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var cam = eventCamera;
        if (cam == null || !cam.isActiveAndEnabled) return;
        var sp = eventData.position;
        if (!cam.pixelRect.ContainsInclusive(sp)) return;
        var ray = cam.ScreenPointToRay(new Vector3(sp, 0));
        // The ray ends at the nearer of the two limits, so a collider past the far clip plane is
        // not hit even if maxRayDistance is larger.
        var hits = Physics.RaycastAll(ray, MathF.Min(maxRayDistance, cam.farClipPlane), cam.cullingMask & eventMask);
        foreach (var h in hits)
        {
            var r = h.collider.GetComponent<Renderer>();
            // A collider with a renderer sorts as that renderer does. One without gets a key made
            // from zeros and its transform, and reports layer and order 0.
            var key = r != null ? r.GetSortKey() : SortKey.For(0, 0, h.collider.transform);
            resultAppendList.Add(new RaycastResult
            {
                gameObject = h.collider.gameObject, module = this, distance = h.distance, index = resultAppendList.Count,
                worldPosition = h.point, worldNormal = h.normal, screenPosition = sp, sortKey = key, cameraOrder = CameraOrder,
                sortingLayer = r?.sortingLayerID ?? 0, sortingOrder = r?.sortingOrder ?? 0,
            });
        }
    }
}

// ---------------------------------------------------------------- event system

/// <summary>
/// Reads the pointer every frame (before any Update) and delivers pointer enter, exit, down, up, click and drag events
/// to the objects under it; also keeps the selected object.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    /// <summary>
    /// In the order of enabling. The first entry is the current system; when it is disabled, the
    /// next one takes over.
    /// </summary>
    private static readonly List<EventSystem> Systems = new();

    static EventSystem()
    {
        ResetRegistry.Register("EventSystem", () => Systems.Clear(), -45);
    }

    /// <summary>
    /// The same instance in every frame, so a handler that keeps a reference will see its values
    /// change.
    /// </summary>
    private PointerEventData? _pointer;
    private readonly List<RaycastResult> _results = new();
    protected override bool UsesRectTransform => false;
    /// <summary>
    /// May still refer to a destroyed object. Read it through currentSelectedGameObject, which
    /// reports null in that case.
    /// </summary>
    private GameObject? _selected;
    /// <summary>
    /// True while select and deselect handlers run. A selection change requested from inside them
    /// is logged and dropped, which prevents endless recursion.
    /// </summary>
    private bool _selecting;
    private bool _hadFrame;

    /// <summary>The first enabled event system.</summary>
    public static EventSystem? current => Systems.Count > 0 ? Systems[0] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;
    public bool sendNavigationEvents { get; set; } = true;
    public GameObject? firstSelectedGameObject { get; set; }
    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;
    public bool alreadySelecting => _selecting;

    /// <summary>The pointer's current event data (null before the first frame).</summary>
    public PointerEventData? pointerEventData => _pointer;

    /// <summary>Number of clicks delivered so far, and the object of the last one (for automation).</summary>
    public int clickCount { get; private set; }
    /// <summary>
    /// Set before the click handlers run, so they already see the new value. The object may have
    /// been destroyed since.
    /// </summary>
    public GameObject? lastClicked { get; private set; }

    protected override void OnEnable()
    {
        if (!Systems.Contains(this)) Systems.Add(this);
        UISystem.EnsureInstalled();
    }

    protected override void OnDisable() => Systems.Remove(this);
    protected override void OnDestroy() => Systems.Remove(this);

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting) { EngineLog.Error("Attempting to select " + selected?.name + " while already selecting an object."); return; }
        _selecting = true;
        try
        {
            // Selecting the current object again sends no events. The finally block still lowers
            // the flag on this path.
            if (ReferenceEquals(selected, currentSelectedGameObject)) return;
            var data = pointer ?? new BaseEventData(this);
            // Deselect runs while the old object is still the current one, and select runs after
            // the change. Execute ignores a null object, so selecting from nothing or to nothing
            // needs no special case.
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every hit under the pointer, topmost first (what is drawn on top comes first).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        // a copy: a raycaster may switch raycasters on or off
        var raycasters = ListSnapshots<BaseRaycaster>.Take(BaseRaycaster.Active);
        try
        {
            foreach (var r in raycasters)
            {
                // Checked at its turn and not when the copy was made, because an earlier raycaster
                // may have disabled or destroyed this one.
                if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
                // A raycaster that throws keeps the hits it had already added, and the others
                // still run.
                try { r.Raycast(eventData, raycastResults); }
                catch (Exception e) { EngineLog.Exception(e, $"raycaster on '{r.name}'"); }
            }
        }
        finally { ListSnapshots<BaseRaycaster>.Give(raycasters); }
        raycastResults.Sort(CompareHits);
    }

    /// <summary>Every hit at a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<RaycastResult>();
        // Uses fresh event data, so a query does not disturb the press and hover state of the real
        // pointer.
        RaycastAll(new PointerEventData(this) { position = screenPoint }, list);
        return list;
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        // Higher cameras come first. An overlay canvas has infinite order, so it beats any camera,
        // and two overlays compare equal here and go on to the sort key.
        if (a.cameraOrder != b.cameraOrder) return b.cameraOrder.CompareTo(a.cameraOrder);
        var c = b.sortKey.CompareTo(a.sortKey);
        if (c != 0) return c;
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        // List.Sort is not stable, so without this last test equal hits could change places from
        // frame to frame and the hovered object would flicker.
        return a.index.CompareTo(b.index);
    }

    /// <summary>Whether the pointer is over an object of the toolkit.</summary>
    public bool IsPointerOverGameObject() => _pointer?.pointerEnter is { IsDestroyed: false };

    /// <summary>One frame of pointer handling: hits, press, release, click, enter and exit, drag, scroll, selection updates.</summary>
    public void Process()
    {
        var data = _pointer ??= new PointerEventData(this) { pointerId = -1 };
        data.Reset();
        var pos = EInput.pointerPosition;
        // Must run before position is overwritten, since that still holds last frame's value. In
        // the first frame there is none, and the difference would be a jump from the origin.
        data.delta = _hadFrame ? pos - data.position : Vector2.Zero;
        data.position = pos;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = new Vector2(0, EInput.mouseScrollDelta);
        _hadFrame = true;
        RaycastAll(data, _results);
        data.pointerCurrentRaycast = _results.Count > 0 ? _results[0] : default;
        // Both can be true in one frame. ProcessPress deals with the press first, so a very short
        // click is still delivered whole.
        var pressed = EInput.GetMouseButtonDown(0);
        var released = EInput.GetMouseButtonUp(0);
        // The order matters: the press chooses the drag object that ProcessDrag needs, and a
        // release clears it so that no drag event follows the end of the drag.
        ProcessPress(data, pressed, released);
        ProcessMove(data);
        ProcessDrag(data);
        if (data.IsScrolling())
        {
            var over = data.pointerCurrentRaycast.gameObject;
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), data, ExecuteEvents.scrollHandler);
        }
        // Runs last, so an object selected by this frame's press is already updated in this frame.
        // The fresh data starts out unused.
        if (currentSelectedGameObject is { } sel)
            ExecuteEvents.Execute(sel, new BaseEventData(this), ExecuteEvents.updateSelectedHandler);
    }

    private static bool Alive(GameObject? g) => g is { IsDestroyed: false };

    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            // Comes before the pointer down event, so that a down handler can select its own
            // object without having that undone here.
            DeselectIfSelectionChanged(over, data);
            if (!ReferenceEquals(data.pointerEnter, over))
            {
                // the pointer moved onto something new in the same frame it went down
                HandlePointerExitAndEnter(data, over);
            }
            // If no object takes pointer down, the nearest click handler counts as pressed. A
            // control that handles only clicks thus still gets its click count and pointer up.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var time = Time.unscaledTime;
            // Each press is measured against the one before it. Presses on one object at 1.00,
            // 1.20, 1.45 and 1.80 seconds give counts 1, 2, 3 and 1, because the last gap is 0.35.
            if (newPressed != null && ReferenceEquals(newPressed, data.lastPress ?? data.pointerPress) && time - data.clickTime < 0.3f) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = time;
            // Must follow the comparison above, because it replaces lastPress.
            data.SetPress(newPressed);
            data.rawPointerPress = over;
            // Looked up apart from the pressed object, since pointer down and click may be handled
            // by different objects in the same chain.
            data.pointerClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            // After a drag has taken the press away this is null, so pointer up is not sent a
            // second time.
            if (Alive(data.pointerPress)) ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // A click needs press and release to lead to the same handler. They may hit different
            // children of one button, but releasing outside it gives no click.
            if (Alive(data.pointerClick) && ReferenceEquals(data.pointerClick, clickHandler) && data.eligibleForClick)
            {
                clickCount++;
                lastClicked = data.pointerClick;
                ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
            }
            else if (Alive(data.pointerDrag) && data.dragging)
            {
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
            }
            data.eligibleForClick = false;
            data.SetPress(null);
            data.rawPointerPress = null;
            data.pointerClick = null;
            // The drag object and the dragging flag are cleared only afterwards, so the handler
            // still sees both.
            if (Alive(data.pointerDrag) && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            if (!ReferenceEquals(over, data.pointerEnter))
            {
                // The null call first sends exit to everything hovered, shared parents included.
                // The second call then enters the whole chain of the new object.
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    private void ProcessMove(PointerEventData data)
    {
        var target = data.pointerCurrentRaycast.gameObject;
        // Runs even when the pointer stands still, because objects can move, appear or vanish
        // under it. An unchanged target returns early.
        HandlePointerExitAndEnter(data, target);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (!Alive(data.pointerDrag) || !EInput.GetMouseButton(0)) return;
        if (!data.dragging && data.IsPointerMoving())
        {
            var threshold = pixelDragThreshold;
            // Compares squares, so no root is needed. With a threshold of 10, a move of (6, 8)
            // gives 100 and starts the drag, while (6, 7) gives 85 and does not.
            if (!data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }
        // Not an else branch: the frame that begins a drag also sends its first drag event.
        if (data.dragging && data.IsPointerMoving())
        {
            // The drag belongs to another object, such as a scrolling parent of a pressed button.
            // The button gets pointer up and loses its click. When one object is both, it keeps
            // the press and can still be clicked at release.
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                if (Alive(data.pointerPress)) ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.SetPress(null);
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    private void DeselectIfSelectionChanged(GameObject? currentOverGo, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        // Pressing a child of the selected object keeps the selection. Pressing elsewhere only
        // clears it; selecting something new is left to the handlers.
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, data);
    }

    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter is { IsDestroyed: true }) newEnter = null;
        if (newEnter == null || data.pointerEnter == null)
        {
            // Loops over a copy, so that a handler which changes the hover list does not break the
            // loop.
            foreach (var h in data.hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null) { data.pointerEnter = null; return; }
        }
        if (ReferenceEquals(data.pointerEnter, newEnter)) return;
        // Objects that contain both the old and the new target get neither event. Moving from
        // button A to button B in one panel sends exit to A and enter to B, and the panel notices
        // nothing.
        var common = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (var t = data.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && ReferenceEquals(t, common.transform)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        // Set between the two loops: exit handlers still see the old object here, and enter
        // handlers see the new one.
        data.pointerEnter = newEnter;
        for (var t = newEnter.transform; t != null; t = t.parent)
        {
            if (common != null && ReferenceEquals(t, common.transform)) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        // Finds the nearest shared ancestor, and either object may itself be it. Moving from a
        // child to its parent gives the parent, so the child exits and the parent is not entered
        // again. Null for separate trees, where both chains are walked to the top.
        for (var t = a.transform; t != null; t = t.parent)
            for (var u = b.transform; u != null; u = u.parent)
                if (ReferenceEquals(t, u)) return t.gameObject;
        return null;
    }
}
