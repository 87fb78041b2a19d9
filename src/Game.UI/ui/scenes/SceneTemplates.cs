using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the templates around the scene changes, registered by name: the transition "EnterGameAni" and the
/// home map's main view "UIMainGameView".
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
        MainViewTemplates.RegisterAll();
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
}
