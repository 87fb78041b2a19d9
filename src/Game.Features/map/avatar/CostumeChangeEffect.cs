using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// The costume-change effect the map plays on a character ("UIs/GameWord/Effect/EF_quillstead_change"): one burst of
/// the cutscene sparkles' stars around the character's body, in the character's own space so it moves with her.
/// </summary>
public static class CostumeChangeEffect
{
    public const string Builder = "EF_quillstead_change";

    public static void RegisterTemplate() => TemplateRegistry.Register(Builder, _ => Build());

    public static GameObject Build()
    {
        var go = new GameObject(Builder);
        var burst = new GameObject("Stars");
        burst.transform.SetParent(go.transform, false);
        burst.transform.localPosition = new Vector3(0, 0.6f, 0);
        MapCutsceneStage.StarBurst(burst, 28, ParticleSystemSimulationSpace.Local).sortingOrder = 60;
        return go;
    }
}
