using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Gallery;

namespace Engine.Animation;

/// <summary>
/// The animation entries of the widget gallery, in its title row: a hopping chick on the canvas (a UI skeleton) whose
/// landings throw confetti above the canvas, a second chick in another skin hopping in the world view the gallery's
/// render texture shows (a world skeleton), and sparkles rising behind the title (drawn before the canvas by the shared
/// sort key).
/// </summary>
public static class AnimationGallery
{
    public sealed class Parts
    {
        public SkeletonGraphic uiChick = null!;
        public SkeletonAnimation worldChick = null!;
        public ParticleSystem confetti = null!;
        public ParticleSystem sparkles = null!;
    }

    public static Parts? Last { get; private set; }

    public const string SectionName = "Animation";

    /// <summary>Adds the animation entries to the widget gallery (built after its widgets).</summary>
    public static void Register() => WidgetGallery.AddSection(SectionName, (parts, _) => Build(parts));

    static AnimationGallery()
    {
        ResetRegistry.Register("AnimationGallery", () => Last = null, -30);
    }

    private static readonly Color[] Confetti = { Palette.Gold, Palette.Coral, Palette.Sky, Palette.Leaf };

    public static Parts Build(WidgetGallery.Parts gallery)
    {
        var p = new Parts();
        var root = gallery.canvas.transform;
        var uiLayer = gallery.canvas.gameObject.layer;
        var chickAsset = SampleClips.Chick();

        // the chick on the canvas, standing in the top-right corner of the title row
        var chickGo = new GameObject("Chick", typeof(RectTransform)) { layer = uiLayer };
        chickGo.transform.SetParent(root, false);
        var rt = (RectTransform)chickGo.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(90, 100);
        rt.anchoredPosition = new Vector2(-80, -119);
        rt.localScale = new Vector3(0.9f, 0.9f, 1);
        var chick = chickGo.AddComponent<SkeletonGraphic>();
        chick.raycastTarget = false;
        chick.skeletonDataAsset = chickAsset;
        chick.startingAnimation = "hop";
        chick.startingLoop = true;
        chick.Initialize(true);
        chick.AnimationState!.GetCurrent(0)!.TrackTime = 0.4f; // starts at the top of a hop
        p.uiChick = chick;

        // confetti thrown up at each landing, drawn above the canvas
        var confettiGo = new GameObject("Confetti") { layer = uiLayer };
        confettiGo.transform.SetParent(chickGo.transform, false);
        confettiGo.transform.localEulerAngles = new Vector3(0, 0, 28); // thrown up and over toward the title
        var confetti = confettiGo.AddComponent<ParticleSystem>();
        var main = confetti.main;
        main.loop = true;
        main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
        main.startSpeed = new MinMaxCurve(200f, 320f);
        main.startSize = new MinMaxCurve(12f, 18f);
        main.startRotation = new MinMaxCurve(0f, 360f);
        main.gravityModifier = 40f;
        main.startColor = new MinMaxGradient(Gradient.Bands(Confetti)) { mode = ParticleSystemGradientMode.RandomColor };
        confetti.emission.rateOverTime = 0f;
        confetti.shape.shapeType = ParticleSystemShapeType.Cone;
        confetti.shape.angle = 30f;
        confetti.shape.radius = 14f;
        confetti.rotationOverLifetime.enabled = true;
        confetti.rotationOverLifetime.z = new MinMaxCurve(-360f, 360f);
        confetti.colorOverLifetime.enabled = true;
        confetti.colorOverLifetime.color = FadeOut(0.5f);
        confetti.sprite = ConfettiSprite();
        confetti.sortingOrder = 1;
        p.confetti = confetti;
        chick.AnimationState!.Event += (_, e) => { if (e.Name == "land") confetti.Emit(14); };

        // sparkles rising behind the title: drawn before the canvas
        var title = root.Find("Title");
        var sparklesGo = new GameObject("Sparkles") { layer = uiLayer };
        sparklesGo.transform.SetParent(title ?? root, false);
        sparklesGo.transform.localPosition = new Vector3(0, title != null ? -78 : -110, 0);
        var sparkles = sparklesGo.AddComponent<ParticleSystem>();
        var sm = sparkles.main;
        sm.loop = true;
        sm.startLifetime = new MinMaxCurve(1.2f, 2.0f);
        sm.startSpeed = new MinMaxCurve(18f, 40f);
        sm.startSize = new MinMaxCurve(16f, 30f);
        sm.startRotation = new MinMaxCurve(-15f, 15f);
        sm.startColor = new MinMaxGradient(Gradient.Bands(Palette.Gold, Palette.Gold, Palette.Coral, Palette.Sky)) { mode = ParticleSystemGradientMode.RandomColor };
        sparkles.emission.rateOverTime = 9f;
        sparkles.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)6) });
        sparkles.shape.shapeType = ParticleSystemShapeType.Edge;
        sparkles.shape.radius = 250f;
        sparkles.sizeOverLifetime.enabled = true;
        sparkles.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.2f)));
        sparkles.colorOverLifetime.enabled = true;
        sparkles.colorOverLifetime.color = FadeOut(0.5f);
        sparkles.sprite = SparkleSprite();
        sparkles.sortingOrder = -1;
        p.sparkles = sparkles;

        // a sky-blue chick hopping on the hill of the world view
        if (gallery.worldCamera != null)
        {
            var cam = gallery.worldCamera.transform.position;
            var worldGo = new GameObject("WorldChick");
            worldGo.transform.position = new Vector3(cam.X + 0.26f, cam.Y - 0.37f, 0);
            worldGo.transform.localScale = new Vector3(0.45f, 0.45f, 1);
            var world = worldGo.AddComponent<SkeletonAnimation>();
            world.skeletonDataAsset = chickAsset;
            world.initialSkinName = "sky";
            world.loop = true;
            world.AnimationName = "hop";
            world.timeScale = 0.8f;
            world.sortingOrder = 2;
            p.worldChick = world;
        }

        Last = p;
        return p;
    }

    /// <summary>White, fading out over the last part of the life.</summary>
    private static Gradient FadeOut(float from)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, from), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>A soft-edged rounded square, tumbling as confetti.</summary>
    private static Sprite ConfettiSprite() => Smooth("confetti", 24, (x, y) =>
    {
        var d = MathF.Max(MathF.Abs(x), MathF.Abs(y * 1.5f));
        return Math.Clamp((0.8f - d) / 0.12f, 0f, 1f);
    });

    /// <summary>A four-pointed star with a soft edge.</summary>
    private static Sprite SparkleSprite() => Smooth("sparkle", 32, (x, y) =>
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        // a star is the area under a curve that pinches toward the axes
        var r = MathF.Sqrt(ax) + MathF.Sqrt(ay);
        return Math.Clamp((0.95f - r) / 0.12f, 0f, 1f);
    });

    /// <summary>A white sprite whose alpha is given over [-1, 1] squared.</summary>
    private static Sprite Smooth(string name, int size, Func<float, float, float> alpha)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var a = alpha((x + 0.5f) / size * 2 - 1, (y + 0.5f) / size * 2 - 1);
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return Sprite.Create(size, size, rgba, filter: TextureFilter.Bilinear, name: name);
    }
}
