/*
 * Builds the home map's root in code: a MapViewRoot on the outer object and a canvas child holding
 * the ground's pictures. The pictures start without sprites; Picture lists each image with its art
 * path on the root, and MapViewRoot.Init later loads them. They are added from back to front, so
 * their order decides what covers what.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>The builder of the map's root "MapRoot", registered by name: for now the home ground.</summary>
public static class MapTemplates
{
    /// <summary>The folder of the home ground's art.</summary>
    public const string GroundArt = "Texture/MapPlaceholder/";

    /// <summary>Registers the builder with the template registry (again after a reset).</summary>
    public static void RegisterAll() => TemplateRegistry.Register("MapRoot", BuildMapRoot);

    private static GameObject BuildMapRoot(TemplateDescriptor d)
    {
        var go = new GameObject("MapRoot");
        var root = go.AddComponent<MapViewRoot>();

        // A separate child, so SetViewActive can hide the ground while the root object stays
        // active.
        var view = new GameObject("Ground", typeof(RectTransform)) { layer = UIKit.UILayerIndex };
        view.transform.SetParent(go.transform, false);
        var canvas = view.AddComponent<Canvas>();
        // This mode draws through a camera, which Init assigns through m_Canvas.
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = 100;
        canvas.sortingOrder = d.GetInt("sortingOrder", -20);
        view.AddComponent<CanvasScaler>();
        root.m_View = view;
        root.m_Canvas = canvas;
        var t = view.transform;

        // a flat sky under the painted one, so the screen is never empty while pictures load
        var sky = UIKit.Image(t, "SkyColour", UIKit.WhiteSprite, Color.Hex("#BFE7FA"));
        // Not entered in the root's lists, so Init neither changes nor disables it if art is
        // missing.
        sky.rectTransform.Stretch();
        Picture(root, t, "Sky", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        var cloudA = Picture(root, t, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(-190, 470), new Vector2(230, 104));
        // Drifts right from -190 and jumps to -520 past 520; there a 230-wide cloud starts at 405,
        // outside the 720-wide sky's edge at 360.
        cloudA.gameObject.AddComponent<GroundDrift>().speed = 9f;
        var cloudB = Picture(root, t, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(210, 350), new Vector2(170, 77));
        cloudB.gameObject.AddComponent<GroundDrift>().speed = 6f;
        Picture(root, t, "Hills", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(720, 360));
        Picture(root, t, "Lawn", new Vector2(0.5f, 0), new Vector2(0, 310), new Vector2(720, 620));
        Picture(root, t, "Tree", new Vector2(0.5f, 0.5f), new Vector2(-250, -10), new Vector2(250, 350));
        Picture(root, t, "House", new Vector2(0.5f, 0.5f), new Vector2(25, -10), new Vector2(440, 430));
        Picture(root, t, "Flowers", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(720, 300));
        return go;
    }

    private static Image Picture(MapViewRoot root, Transform parent, string art, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var image = UIKit.Image(parent, art, null, Color.white);
        UIKit.Place(image.rectTransform, anchor, pos, size);
        // Init pairs the two lists by index, so image and path must be added together.
        root.m_Pictures.Add(image);
        root.m_PicturePaths.Add(GroundArt + art);
        return image;
    }
}
