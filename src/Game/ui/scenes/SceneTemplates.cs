using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the templates around the scene changes, registered by name: the transition "EnterGameAni" and the
/// home map's bottom bar "UIHomeBar".
/// </summary>
public static class SceneTemplates
{
    private static Task<SkeletonData>? _transitionData;

    static SceneTemplates()
    {
        ResetRegistry.Register("SceneTemplates", () => _transitionData = null, 10);
    }

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(TransitionArt.Name, BuildTransition);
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
