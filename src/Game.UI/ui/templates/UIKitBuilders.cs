using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The pieces the panel templates share: a text that shrinks to fit, a soft shadow, a clear touch area, the sky-blue
/// title ribbon, the round close button, a scroll list, a paged view and a row layout.
/// </summary>
public static partial class UIKit
{
    /// <summary>Lets a text shrink to fit its rect, from <paramref name="max"/> (its font size when 0) down to <paramref name="min"/>.</summary>
    public static Text Fit(this Text text, int min, int max = 0)
    {
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = min;
        text.resizeTextMaxSize = max > 0 ? max : text.fontSize;
        return text;
    }

    /// <summary>A drop shadow straight below a text or picture.</summary>
    public static Shadow DropShadow(Graphic graphic, Color colour, float drop = 2)
    {
        var sh = graphic.gameObject.AddComponent<Shadow>();
        sh.effectColor = colour;
        sh.effectDistance = new Vector2(0, -drop);
        return sh;
    }

    /// <summary>The soft black shadow of the white titles.</summary>
    public static Shadow DropShadow(Graphic graphic) => DropShadow(graphic, new Color(0, 0, 0, 0.2f));

    /// <summary>
    /// A clear picture over a rect that takes touches: an empty part of a list still scrolls it, and a panel body keeps
    /// touches from reaching the backdrop behind it.
    /// </summary>
    public static Image TouchArea(Component on)
    {
        var hit = on.gameObject.AddComponent<Image>();
        hit.sprite = WhiteSprite;
        hit.color = Color.clear;
        hit.raycastTarget = true;
        return hit;
    }

    /// <summary>Stretches a rect over its parent, kept in from the left, bottom, right and top edges by the given margins.</summary>
    public static void Inset(RectTransform rt, float left, float bottom, float right, float top)
    {
        rt.Stretch();
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>How a title ribbon looks: the face of its ribbon, its title's rect and font size, and where the title hangs.</summary>
    public readonly record struct RibbonLook(Vector2 Face, Vector2 Title, int FontSize, bool TitleOnRibbon = true)
    {
        public string RibbonName { get; init; } = "Ribbon";
        public string TitleName { get; init; } = "Title";
        public int MinSize { get; init; } = 20;
        public Color Fill { get; init; } = Palette.Sky;
        /// <summary>The title's drop shadow (none when null).</summary>
        public Color? Shadow { get; init; } = new Color(0, 0, 0, 0.2f);
    }

    /// <summary>
    /// The sky-blue ribbon across the top edge of a panel body, with its white title: the localised text of
    /// <paramref name="textId"/> (showing <paramref name="text"/> until the language table is read; no language key
    /// when <paramref name="textId"/> is null). The title hangs on the ribbon or on the body, as the look says.
    /// </summary>
    public static Text Ribbon(RectTransform body, RibbonLook look, string? textId, string text)
    {
        var ribbon = Image(body, look.RibbonName, PanelSprite, look.Fill);
        Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), look.Face + new Vector2(2 * PanelPad, 2 * PanelPad));
        var title = Label(look.TitleOnRibbon ? ribbon.transform : body, look.TitleName, text, look.FontSize, Color.white);
        if (look.TitleOnRibbon) Place(title.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, look.Title);
        else Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 6), look.Title);
        title.Fit(look.MinSize);
        if (textId != null) Localise(title, textId);
        if (look.Shadow is { } shadow) DropShadow(title, shadow);
        return title;
    }

    /// <summary>Makes <paramref name="action"/> the button's only click listener; a missing button is passed over.</summary>
    public static void BindClick(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>The round coral close button with a white cross, in the upper right corner of a body, <paramref name="inset"/> in from both edges.</summary>
    public static Button CloseButton(RectTransform body, float inset, float size = 72, float crossSize = 34, string name = "CloseBtn")
    {
        var close = Image(body, name, CircleSprite, Palette.Coral, true);
        Place(close.rectTransform, new Vector2(1, 1), new Vector2(-inset, -inset), new Vector2(size, size));
        var cross = Image(close.transform, "Cross", Cross(Color.white), Color.white);
        Place(cross.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(crossSize, crossSize));
        var button = close.gameObject.AddComponent<Button>();
        button.targetGraphic = close;
        button.pressedScale = 0.9f;
        return button;
    }

    /// <summary>
    /// Makes a placed rect a scroll list: masked to its rect, taking drags over all of it (unless
    /// <paramref name="touchArea"/> is false), with a content rect of <paramref name="contentName"/> that the caller
    /// places and fills, scrolled one way.
    /// </summary>
    public static (ScrollRect scroll, RectTransform content) ScrollList(RectTransform view, string contentName, bool vertical,
        ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped, bool inertia = true, bool touchArea = true)
    {
        view.gameObject.AddComponent<RectMask2D>();
        if (touchArea) TouchArea(view);
        var content = Rect(contentName, view);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        return (scroll, content);
    }

    /// <summary>A vertical list's content: as wide as its view and growing down from the view's top edge.</summary>
    public static RectTransform TopDown(this RectTransform content)
    {
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        return content;
    }

    /// <summary>
    /// Makes a placed rect a horizontal paged view of pages <paramref name="pageSize"/> big: a scroll list with no inertia
    /// whose content ("Pages" unless named) starts at its left edge, paged by <see cref="CommonPageView"/>.
    /// </summary>
    public static (CommonPageView pages, RectTransform content) PagedView(RectTransform view, Vector2 pageSize, string contentName = "Pages")
    {
        var (scroll, content) = ScrollList(view, contentName, vertical: false, inertia: false);
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = pageSize;
        content.anchoredPosition = Vector2.Zero;
        var pages = view.gameObject.AddComponent<CommonPageView>();
        pages.m_ScrollRect = scroll;
        return (pages, content);
    }

    /// <summary>Lays out a rect's children in a row or a column at their own sizes, <paramref name="spacing"/> apart.</summary>
    public static T Stack<T>(RectTransform rt, float spacing, TextAnchor align = TextAnchor.MiddleCenter) where T : HorizontalOrVerticalLayoutGroup
    {
        var layout = rt.gameObject.AddComponent<T>();
        layout.spacing = spacing;
        layout.childAlignment = align;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        return layout;
    }
}
