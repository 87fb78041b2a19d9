using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// The costume-change effect the map plays on a character ("UIs/GameWord/Effect/EF_quillstead_change"): one burst of
/// gold, white and coral stars rising around the character's body, in the character's own space so it moves with her.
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
        var ps = burst.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 1.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        main.startLifetime = new MinMaxCurve(0.7f, 1.2f);
        main.startSpeed = new MinMaxCurve(0.5f, 1.3f);
        main.startSize = new MinMaxCurve(0.15f, 0.35f);
        main.startColor = new MinMaxGradient(Gradient.Bands(Palette.Gold, Color.white, Palette.Coral, Palette.Gold)) { mode = ParticleSystemGradientMode.RandomColor };
        main.gravityModifier = -0.05f;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 28) });
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.45f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)));
        ps.sprite = MapCutsceneStage.SparkleSprite;
        ps.sortingOrder = 60;
        return go;
    }
}
