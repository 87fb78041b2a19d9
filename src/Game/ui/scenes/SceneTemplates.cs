using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the templates around the scene changes, registered by name: the transition "EnterGameAni", the
/// map's root "MapRoot" (for now the home ground) and the home map's bottom bar "UIHomeBar".
/// </summary>
public static class SceneTemplates
{
    /// <summary>The folder of the home ground's art.</summary>
    public const string GroundArt = "Texture/MapPlaceholder/";

    private static Task<SkeletonData>? _transitionData;

    static SceneTemplates()
    {
        ResetRegistry.Register("SceneTemplates", () => _transitionData = null, 10);
    }

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(TransitionArt.Name, BuildTransition);
        TemplateRegistry.Register("MapRoot", BuildMapRoot);
        TemplateRegistry.Register(UIHomeBar.PanelName, BuildHomeBar);
    }

    /// <summary>Starts drawing the transition's skeleton in the background, so the first scene change does not wait for it.</summary>
    public static void PrepareTransition() => _transitionData ??= Task.Run(TransitionArt.Build);

    /// <summary>The skeleton of the transition (drawn once per run; every template copy shares it).</summary>
    public static SkeletonData TransitionData
    {
        get
        {
            PrepareTransition();
            return _transitionData!.GetAwaiter().GetResult();
        }
    }

    // ------------------------------------------------------------------ transition

    private static GameObject BuildTransition(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(TransitionArt.Name);
        var graphic = root.gameObject.AddComponent<SkeletonGraphic>();
        graphic.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(TransitionData, TransitionData.Scale);
        graphic.initialSkinName = d.GetString("skin", TransitionArt.DefaultSkin) ?? TransitionArt.DefaultSkin;
        graphic.raycastTarget = false;
        return root.gameObject;
    }

    // ------------------------------------------------------------------ the map's root: the home ground

    private static GameObject BuildMapRoot(TemplateDescriptor d)
    {
        var go = new GameObject("MapRoot");
        var root = go.AddComponent<MapViewRoot>();

        var view = new GameObject("Ground", typeof(RectTransform)) { layer = UIKit.UILayerIndex };
        view.transform.SetParent(go.transform, false);
        var canvas = view.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = 100;
        canvas.sortingOrder = d.GetInt("sortingOrder", -20);
        view.AddComponent<CanvasScaler>();
        root.m_View = view;
        root.m_Canvas = canvas;
        var t = view.transform;

        // a flat sky under the painted one, so the screen is never empty while pictures load
        var sky = UIKit.Image(t, "SkyColour", UIKit.WhiteSprite, Color.Hex("#BFE7FA"));
        sky.rectTransform.Stretch();
        Picture(root, t, "Sky", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 1280));
        var cloudA = Picture(root, t, "Cloud", new Vector2(0.5f, 0.5f), new Vector2(-190, 470), new Vector2(230, 104));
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
        root.m_Pictures.Add(image);
        root.m_PicturePaths.Add(GroundArt + art);
        return image;
    }

    // ------------------------------------------------------------------ the home map's bottom bar

    private static GameObject BuildHomeBar(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(UIHomeBar.PanelName);
        var panel = root.gameObject.AddComponent<UIHomeBar>();
        PanelSettings.Apply(panel, d);

        var bar = UIKit.Rect("Bar", root);
        UIKit.Place(bar, new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(700, 160));
        var back = UIKit.Image(bar, "Back", UIKit.PanelSprite, Palette.Cream.WithAlpha(0.96f));
        UIKit.Around(back.rectTransform, UIKit.PanelPad);
        panel.m_MainObj = bar.gameObject;

        var play = UIKit.Button(bar, "PlayButton", "", Palette.Leaf, new Vector2(24, 2), new Vector2(400, 124), 52);
        UIKit.Localise(play.transform.Find("Text")!.GetComponent<Text>()!, "Game_Start");
        panel.m_PlayButton = play;

        var badge = UIKit.Rect("LevelBadge", bar);
        UIKit.Place(badge, new Vector2(0.5f, 0.5f), new Vector2(-220, 6), new Vector2(120, 120));
        var star = UIKit.Image(badge, "Star", UIKit.Star(Palette.Gold, 160), Color.white);
        star.rectTransform.Stretch();
        var level = UIKit.Label(badge, "Level", "1", 36, Palette.Wood);
        UIKit.Place(level.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(64, 44));
        level.resizeTextForBestFit = true;
        level.resizeTextMinSize = 14;
        level.resizeTextMaxSize = 36;
        panel.m_LevelText = level;
        return root.gameObject;
    }
}
