/*
 * Sets the drawing order of an object through one of two components, each with a UI mode and a
 * renderer mode chosen by isUI. Start, unless startEnable is off, and the Depth setter both lead
 * to RefreshDepth, which writes the depth and layer fields to a canvas or to the renderers below.
 * Writing those fields directly changes nothing on screen until the next refresh. UIDepth also
 * keeps the first depth it was given, and its removal method goes back to that value.
 */
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// Gives its object its own drawing order: as UI, a canvas of its own that overrides the inherited sorting; otherwise
/// the renderers below it, kept in their relative order, all just below <see cref="depth"/>. Inactive renderers are
/// included, so they are right when they come on.
/// </summary>
public class UIDepth : MonoBehaviour
{
    public bool startEnable = true;
    public bool isUI = true;
    public string sortLayerName = "UI";
    public int depth;
    public GraphicRaycaster? raycaster;
    public int lastDepth;
    public bool isFirstSet;

    public int Depth
    {
        get => depth;
        set
        {
            depth = value;
            // Only the first value, from here or from Start, becomes lastDepth; later changes
            // leave it alone so that RemoveCanvas can return to it.
            if (!isFirstSet)
            {
                lastDepth = value;
                isFirstSet = true;
            }
            RefreshDepth();
        }
    }

    protected override void Start()
    {
        if (!startEnable) return;
        if (!isFirstSet)
        {
            lastDepth = depth;
            isFirstSet = true;
        }
        RefreshDepth();
    }

    public void RefreshDepth()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
            raycaster = GetComponent<GraphicRaycaster>() ?? gameObject.AddComponent<GraphicRaycaster>();
            canvas.overrideSorting = true;
            canvas.sortingLayerName = sortLayerName;
            canvas.sortingOrder = depth;
            return;
        }
        var renderers = GetComponentsInChildren<Renderer>(true);
        // ToList fixes the old orders before the loop overwrites them; a lazy query would be read
        // again over half-changed renderers.
        var orders = renderers.Select(r => r.sortingOrder).Distinct().OrderBy(o => o).ToList();
        var n = orders.Count;
        foreach (var r in renderers)
        {
            r.sortingLayerName = sortLayerName;
            // With depth 10 and old orders 3, 5, 5, 8, the distinct list is 3, 5, 8 and n is 3, so
            // the renderers get 7, 8, 8, 9. Equal orders stay equal, and a second refresh at the
            // same depth changes nothing.
            r.sortingOrder = depth - n + orders.IndexOf(r.sortingOrder);
        }
    }

    public void RemoveCanvas()
    {
        if (isUI)
        {
            var r = GetComponent<GraphicRaycaster>();
            if (r != null) DestroyImmediate(r);
            var c = GetComponent<Canvas>();
            if (c != null) DestroyImmediate(c);
            raycaster = null;
        }
        else
        {
            foreach (var r in GetComponentsInChildren<Renderer>(true))
            {
                r.sortingLayerName = sortLayerName;
                r.sortingOrder = lastDepth;
            }
        }
        // Writes the field and not Depth, whose setter would call RefreshDepth and add the canvas
        // again.
        depth = lastDepth;
    }

    /// <summary>Lets touches reach this object's own canvas exactly while <paramref name="isMask"/> is true.</summary>
    public void IsMaskTouch(bool isMask)
    {
        // Without a raycaster, as after RemoveCanvas, the call has no effect and is not
        // remembered.
        if (raycaster != null) raycaster.enabled = isMask;
    }
}

/// <summary>The simpler drawing-order component: as UI like <see cref="UIDepth"/>, otherwise every renderer below at <see cref="depth"/>.</summary>
public class RenderLayerSorting : MonoBehaviour
{
    public bool update;
    public bool startEnable = true;
    public bool isUI = true;
    public string sortLayerName = "Default";
    public GraphicRaycaster? raycaster;
    public int depth;

    public int Depth
    {
        get => depth;
        set
        {
            depth = value;
            RefreshDepth();
        }
    }

    protected override void Start()
    {
        if (startEnable) RefreshDepth();
    }

    protected override void Update()
    {
        // A one-shot request: setting update applies directly edited fields on the next Update,
        // then the flag clears itself.
        if (!update) return;
        update = false;
        RefreshDepth();
    }

    public void RefreshDepth()
    {
        if (isUI)
        {
            var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
            raycaster = GetComponent<GraphicRaycaster>() ?? gameObject.AddComponent<GraphicRaycaster>();
            canvas.overrideSorting = true;
            canvas.sortingLayerName = sortLayerName;
            canvas.sortingOrder = depth;
            return;
        }
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            r.sortingLayerName = sortLayerName;
            r.sortingOrder = depth;
        }
    }

    public void RemoveUICanvas()
    {
        // Renderers keep their order and layer here, and depth is left as it is in both modes.
        if (!isUI) return;
        var r = GetComponent<GraphicRaycaster>();
        if (r != null) DestroyImmediate(r);
        var c = GetComponent<Canvas>();
        if (c != null) DestroyImmediate(c);
        raycaster = null;
    }
}
