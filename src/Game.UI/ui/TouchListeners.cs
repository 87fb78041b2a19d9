using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Events;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// Receives every pointer, drag, scroll, selection, move, submit and cancel event of the UI toolkit. Every handler does
/// nothing here; the entry lists are carried for templates but never run.
/// </summary>
public class CustomEventTrigger : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    public sealed class TriggerEvent : EngineEvent<BaseEventData> { }

    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> delegates = new();

    public List<Entry> triggers { get => delegates; set => delegates = value ?? new List<Entry>(); }

    public virtual void OnCancel(BaseEventData eventData) { }
    public virtual void OnDeselect(BaseEventData eventData) { }
    public virtual void OnDrop(PointerEventData eventData) { }
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) { }
    public virtual void OnMove(AxisEventData eventData) { }
    public virtual void OnPointerClick(PointerEventData eventData) { }
    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerEnter(PointerEventData eventData) { }
    public virtual void OnPointerExit(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }
    public virtual void OnScroll(PointerEventData eventData) { }
    public virtual void OnSelect(BaseEventData eventData) { }
    public virtual void OnSubmit(BaseEventData eventData) { }
    public virtual void OnUpdateSelected(BaseEventData eventData) { }

    protected virtual void Execute(EventTriggerType id, BaseEventData eventData) { }
}

/// <summary>
/// Turns taps, presses and releases on its object into plain callbacks that receive the object, and wires the
/// toolkit's buttons, text fields, sliders, toggles and scroll views in code.
/// </summary>
public class UIEventListener : CustomEventTrigger
{
    public Action<GameObject>? onClick;
    public Action<GameObject>? onDown;
    public Action<GameObject>? onUp;

    /// <summary>The object's listener, added when it has none.</summary>
    public static UIEventListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    public override void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(gameObject);

    public override void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(gameObject);

    public override void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(gameObject);

    /// <summary>Adds a handler to the click of the button on this object; a button is added when there is none.</summary>
    public void AddButtonListener(Action func)
    {
        var button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
        button.onClick.AddListener(func);
    }

    public void RemoveButtonListener(Action func) => GetComponent<Button>()?.onClick.RemoveListener(func);

    public void AddInputOnValueChanged(Action<string> func) => GetComponent<InputField>()?.onValueChanged.AddListener(func);
    public void RemoveInputOnValueChanged(Action<string> func) => GetComponent<InputField>()?.onValueChanged.RemoveListener(func);
    public void AddSliderOnValueChanged(Action<float> func) => GetComponent<Slider>()?.onValueChanged.AddListener(func);
    public void RemoveSliderOnValueChanged(Action<float> func) => GetComponent<Slider>()?.onValueChanged.RemoveListener(func);
    public void AddToggleOnValueChanged(Action<bool> func) => GetComponent<Toggle>()?.onValueChanged.AddListener(func);
    public void RemoveToggleOnValueChanged(Action<bool> func) => GetComponent<Toggle>()?.onValueChanged.RemoveListener(func);
    public void AddScrollOnValueChanged(Action<Vector2> func) => GetComponent<ScrollRect>()?.onValueChanged.AddListener(func);
    public void RemoveScrollOnValueChanged(Action<Vector2> func) => GetComponent<ScrollRect>()?.onValueChanged.RemoveListener(func);
}

/// <summary>Eight pointer and selection callbacks on any object (the map's activity buildings use it).</summary>
public class EventTriggerListener : EventTrigger
{
    public delegate void VoidDelegate(GameObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public VoidDelegate? onStartDrag;

    public static EventTriggerListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();
    }

    public override void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(gameObject);
    public override void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(gameObject);
    public override void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(gameObject);
    public override void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(gameObject);
    public override void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(gameObject);
    public override void OnSelect(BaseEventData eventData) => onSelect?.Invoke(gameObject);
    public override void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(gameObject);
    public override void OnBeginDrag(PointerEventData eventData) => onStartDrag?.Invoke(gameObject);
}

/// <summary>
/// Placed on the tutorial's highlight: during a "btn_multi" step a click on it reaches every other clickable object
/// under the pointer, then closes the guide panel and completes the step.
/// </summary>
public class ClickPassEvent : MonoBehaviour, IPointerClickHandler
{
    public const string MultiButtonGuide = "btn_multi";

    public void OnPointerClick(PointerEventData eventData)
    {
        var guide = GuideMananger.Instance;
        var row = Table.Guide.Get(guide.CurentStep);
        if (row == null || row.GuideType != MultiButtonGuide) return;
        var system = eventData.eventSystem ?? EventSystem.current;
        if (system == null) return;
        var hits = new List<RaycastResult>();
        system.RaycastAll(eventData, hits);
        var current = eventData.pointerCurrentRaycast.gameObject;
        foreach (var hit in hits)
        {
            if (hit.gameObject == null || ReferenceEquals(hit.gameObject, current)) continue;
            ExecuteEvents.Execute(hit.gameObject, eventData, ExecuteEvents.pointerClickHandler);
        }
        UIManager.Instance?.HideUI("GuideUI", false);
        guide.CompleteStep();
    }
}

/// <summary>A mask whose rectangle lets touches through: while it is on, only touches outside its rectangle hit it.</summary>
public class HoleMask : Mask
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
    }
}
