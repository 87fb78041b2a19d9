/*
 * Carries out cutscene commands on the live home map, reaching it afresh through
 * MapManager.viewRoot in each call that needs the map's root, so nothing here holds on to a map
 * that has gone. Camera moves, sparkles and props do nothing while no map is up. Looks and
 * building bubbles are passed straight to MapManager. Sparkle sets up its particle system through
 * StarBurst, which draws with one shared star sprite built in memory. Props have no list of their
 * own: the child names under the "Active" node are the record of what stands.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Framework.Asset;

/// <summary>The home map as the cutscene items see it: its camera, its objects' looks, its sparkle effects and the build-time bubbles.</summary>
public sealed class MapCutsceneStage : ICutsceneStage
{
    public static readonly MapCutsceneStage Instance = new();

    /// <summary>How many sparkle bursts have played since start.</summary>
    public int SparklesPlayed { get; private set; }

    static MapCutsceneStage()
    {
        ResetRegistry.Register("MapCutsceneStage", () => Instance.SparklesPlayed = 0, 10);
    }

    /// <summary>
    /// CameraMoveAction calls this twice, first with its duration and at its end with 0 seconds, so
    /// the camera finishes on the same values.
    /// </summary>
    public void MoveCamera(Vector3? target, float? size, float seconds)
    {
        var cam = MapManager.viewRoot?.mapCamera;
        if (cam == null) return;
        if (target is { } t) cam.SetTargetLocal(t, seconds);
        if (size is { } s) cam.SetOrthographicSize(s, seconds);
    }

    public void SetLook(string objId, int index) => MapManager.SetObjSkin(objId, index);

    public void ShowBuildingBubble(int taskId) => MapManager.ShowBuildingBubble(taskId);

    public void Sparkle(string? objId, Vector3 offset, int count)
    {
        // Counted before the map check, so a call without a map counts too.
        SparklesPlayed++;
        var root = MapManager.viewRoot;
        if (root == null) return;
        // Without an object id the offset itself is the position; with one it is added to the
        // object's world position.
        var at = offset;
        if (!string.IsNullOrEmpty(objId))
        {
            var obj = root.GetRoomByRoomID(MapConfig.instance.GetRoomByObjId(objId))?.GetObj(objId);
            if (obj != null) at = obj.transform.position + offset;
            else DebugUtil.LogError("Sparkle: the map object " + objId + " is not on the map; the sparkles play at the map origin");
        }
        var go = new GameObject("Sparkle");
        go.transform.SetParent(root.transform, false);
        // Set in world space after parenting, so the map root's own transform does not shift the
        // burst.
        go.transform.position = at;
        var ps = StarBurst(go, count, ParticleSystemSimulationSpace.World);
        ps.Play();
        // The burst fires at time 0 and its stars live at most 1.1 s, so 2.5 s outlasts them all.
        EngineObject.Destroy(go, 2.5f);
    }

    public Sprite? LoadSprite(string path) => Res.LoadResource<Sprite>(path);

    /// <summary>The map's node that holds the props cutscenes put up.</summary>
    public const string PropParent = "Active";

    /// <summary>A prop stands under the map's "Active" node by its name (once; a new look replaces the old); without a look it goes.</summary>
    public void SetProp(string name, string? look, Vector3 position)
    {
        var root = MapManager.viewRoot;
        if (root == null) return;
        var parent = root.transform.Find(PropParent);
        if (parent == null)
        {
            parent = new GameObject(PropParent).transform;
            parent.SetParent(root.transform, false);
        }
        var old = parent.Find(name);
        if (old != null)
        {
            var slot = old.GetComponent<MapLookSlot>();
            // The same look again only moves the standing prop, which keeps its node and slot.
            if (!string.IsNullOrEmpty(look) && slot != null && slot.LookPath == look)
            {
                old.localPosition = position;
                return;
            }
            // Renamed first so that a lookup by this name cannot return the outgoing prop.
            old.gameObject.name = name + " (gone)";
            EngineObject.Destroy(old.gameObject);
        }
        if (string.IsNullOrEmpty(look)) return;
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MapLookSlot>().LookPath = look;
    }

    /// <summary>
    /// A burst of gold, white and coral stars rising from a circle around the object, played once (not at once): the
    /// sparkles of cutscenes and the costume-change effect.
    /// </summary>
    public static ParticleSystem StarBurst(GameObject go, int count, ParticleSystemSimulationSpace space)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 1f;
        main.simulationSpace = space;
        main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        main.startSpeed = new MinMaxCurve(0.6f, 1.6f);
        main.startSize = new MinMaxCurve(0.2f, 0.45f);
        main.startColor = new MinMaxGradient(Gradient.Bands(Palette.Gold, Palette.Gold, Color.white, Palette.Coral)) { mode = ParticleSystemGradientMode.RandomColor };
        main.gravityModifier = -0.02f;
        ps.emission.rateOverTime = 0f;
        // With the steady rate at 0 this burst is the only emission; the cast to short holds
        // counts up to 32767.
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)count) });
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.5f;
        ps.sizeOverLifetime.enabled = true;
        // Each star starts at 0.3 of its size, is full at 30% of its life and shrinks to nothing.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)));
        ps.sprite = SparkleSprite;
        ps.sortingOrder = 50;
        return ps;
    }

    /// <summary>
    /// Reused until its texture is released; the next read of SparkleSprite then builds another.
    /// </summary>
    private static Sprite? _sparkle;

    /// <summary>A four-pointed star with a soft edge, made once.</summary>
    public static Sprite SparkleSprite => _sparkle is { } s && !s.texture.IsReleased ? s : _sparkle = MakeStar(32);

    private static Sprite MakeStar(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var ax = MathF.Abs((x + 0.5f) / size * 2 - 1);
            var ay = MathF.Abs((y + 0.5f) / size * 2 - 1);
            // Opaque where the two roots sum to 0.83 or less, clear from 0.95, which pulls the
            // shape into points along the axes. At size 32, pixel (16, 16) has ax = ay = 0.031,
            // sum 0.35, alpha 1; corner (0, 0) sums to 1.97, alpha 0.
            var a = Math.Clamp((0.95f - (MathF.Sqrt(ax) + MathF.Sqrt(ay))) / 0.12f, 0f, 1f);
            var i = (y * size + x) * 4;
            // White even where clear, so bilinear filtering brings no dark fringe and the particle
            // colour tints it evenly.
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return Sprite.Create(size, size, rgba, filter: TextureFilter.Bilinear, name: "cutscene_sparkle");
    }
}
