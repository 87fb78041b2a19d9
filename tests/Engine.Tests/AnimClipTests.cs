/*
 * Plays a small JSON skeleton, Hopper, frame by frame and compares callbacks, skins, vertices,
 * draw calls and textures with exact values. Tests get the skeleton from World, as a scene object,
 * or from Ui, under a canvas, and drive it through its AnimationState or AnimationName. Host.Frame
 * advances time by 1/30 s a step, and handlers note Time.frameCount, so an expected frame is a
 * time in seconds multiplied by 30. A second class loads the gallery scene and checks its animated
 * objects together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// The expected frames are absolute Time.frameCount values that start from 0 in each test, so an
/// extra Host.Frame before an assertion shifts the numbers after it.
/// </summary>
public class AnimClipTests : EngineTest
{
    /// <summary>
    /// The numbers below rest on this descriptor. A pixel is 10 units and the scale is 0.01, so the
    /// 2 x 2 pixel body is 20 units or 0.2 world units wide. The idle animation lasts 1 s, right
    /// 0.5 s, and hop 0.6 s, from six pictures at 10 a second. The gold skin replaces body and hop1
    /// but not hop2, which the fallback check in the skin test needs.
    /// </summary>
    internal const string Hopper = """
    {
      "name": "hopper",
      "scale": 0.01,
      "images": {
        "shadow":    { "pixel": 10, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B80"}, "rows": ["wwww"] },
        "body":      { "pixel": 10, "pivot": [0.5, 0], "palette": {"g":"#6DBE45"}, "rows": ["gg", "gg"] },
        "body_gold": { "pixel": 10, "pivot": [0.5, 0], "palette": {"y":"#F7B733"}, "rows": ["yy", "yy"] },
        "hop1":      { "pixel": 10, "pivot": [0.5, 0], "palette": {"s":"#4FA3E0"}, "rows": ["s.", "ss"] },
        "hop2":      { "pixel": 10, "pivot": [0.5, 0], "palette": {"s":"#4FA3E0"}, "rows": [".s", "ss"] },
        "hop1_gold": { "pixel": 10, "pivot": [0.5, 0], "palette": {"y":"#F7B733"}, "rows": ["y.", "yy"] }
      },
      "slots": [
        { "name": "shadow", "attachment": "shadow" },
        { "name": "body", "attachment": "body", "y": 5 }
      ],
      "skins": {
        "default": {},
        "gold": { "body": "body_gold", "hop1": "hop1_gold" }
      },
      "events": [ "step", { "name": "land", "int": 3, "string": "thud" } ],
      "animations": {
        "idle":   { "duration": 1.0, "slots": { "body": { "scale": [[0,1,1],[0.5,1,1.2],[1,1,1]] } }, "events": [[0.5, "step"]] },
        "hop":    { "frames": { "slot": "body", "fps": 10, "keys": ["hop1","hop2","hop1","hop2","hop1","hop2"] },
                    "slots": { "body": { "translate": [[0,0,5],[0.3,0,45],[0.6,0,5]] } },
                    "events": [[0.3, "step"], {"time": 0.6, "name": "land", "int": 7}] },
        "right":  { "duration": 0.5, "slots": { "shadow": { "color": [[0,"#FFFFFFFF"],[0.5,"#FFFFFF00"]] } } },
        "idle01": { "duration": 1.0 }
      }
    }
    """;

    /// <summary>
    /// Asserts the parse here, so a broken descriptor fails at its cause and not later as a null
    /// reference.
    /// </summary>
    private static SkeletonDataAsset Asset()
    {
        var a = SkeletonDataAsset.CreateFromJson(Hopper, "hopper");
        Assert.NotNull(a);
        return a!;
    }

    /// <summary>
    /// No animation is started, so the skeleton stands in its setup pose until the test sets one.
    /// </summary>
    private static SkeletonAnimation World(SkeletonDataAsset? asset = null)
    {
        var go = new GameObject("Hopper");
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = asset ?? Asset();
        return sa;
    }

    /// <summary>
    /// The object goes under a canvas with a camera and takes the canvas's layer; a test that needs
    /// a starting skin or animation sets it afterwards and calls Initialize(true).
    /// </summary>
    private static SkeletonGraphic Ui(SkeletonDataAsset? asset = null)
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("HopperUI", typeof(RectTransform)) { layer = canvas.gameObject.layer };
        go.transform.SetParent(canvas.transform, false);
        var sg = go.AddComponent<SkeletonGraphic>();
        sg.skeletonDataAsset = asset ?? Asset();
        return sg;
    }

    /// <summary>
    /// Both components expose the same kind of AnimationState, so one theory can cover the world
    /// and the UI variant.
    /// </summary>
    private AnimationState StateOf(bool ui) => ui ? Ui().AnimationState! : World().AnimationState!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Complete_fires_after_exactly_the_duration_of_each_pass(bool ui, bool loop)
    {
        var state = StateOf(ui);
        var completes = new List<int>();
        var entry = state.SetAnimation(0, "idle", loop);
        entry.Complete += _ => completes.Add(Time.frameCount);
        // 29 steps are 0.967 s, just short of the end, so a completion that came a frame early
        // would show here.
        Host.Frame(29);
        Assert.Empty(completes);
        Host.Frame(); // frame 30: 30 steps of 1/30 s are 1.0 s
        Assert.Equal(new[] { 30 }, completes);
        Assert.True(entry.IsComplete);
        // This reaches frame 61, one past the second pass's end at 60: the loop completes again,
        // the one-shot does not.
        Host.Frame(31);
        Assert.Equal(loop ? new[] { 30, 60 } : new[] { 30 }, completes);
        Assert.Same(entry, state.GetCurrent(0)); // a finished one-shot stays on its track, holding its last pose
    }

    [Fact]
    public void Replacing_or_clearing_an_entry_ends_it_after_its_interrupt_and_starts_the_new_one()
    {
        var state = StateOf(false);
        var log = new List<string>();
        // The handlers sit on the state and hear the entries of its tracks; they are added before
        // SetAnimation because the start is raised inside that call.
        state.Start += e => log.Add("start " + e);
        state.Interrupt += e => log.Add("interrupt " + e);
        state.End += e => log.Add("end " + e);
        state.Complete += e => log.Add("complete " + e);
        var idle = state.SetAnimation(0, "idle", true);
        var ended = 0;
        idle.End += _ => ended++;
        Host.Frame(10);
        // No frame is stepped before the assertions, so the whole exchange must happen within this
        // call. Idle is only 0.33 s into its 1 s pass, hence no "complete idle" in the log.
        var right = state.SetAnimation(0, "right", false);
        Assert.Equal(1, ended);
        Assert.False(idle.IsActive);
        Assert.Equal(new[] { "start idle", "interrupt idle", "end idle", "start right" }, log);

        log.Clear();
        Host.Frame(15); // right lasts 0.5 s
        Assert.Equal(new[] { "complete right" }, log);
        // The finished one-shot still occupies the track, so clearing it raises an interrupt and
        // an end even after its completion.
        state.ClearTrack(0);
        Assert.Equal(new[] { "complete right", "interrupt right", "end right" }, log);
        Assert.Null(state.GetCurrent(0));
        Assert.False(right.IsActive);
    }

    [Fact]
    public void A_queued_animation_follows_at_the_end_and_keyed_events_fire_on_their_frames()
    {
        var sa = World();
        var state = sa.AnimationState!;
        var log = new List<(string what, int frame)>();
        // Name, integer and string are logged together to show where each value comes from: land
        // is declared with 3 and "thud", its key in hop overrides only the integer, and the result
        // is "land:7:thud". The step event declares neither and gives "step:0:".
        state.Event += (e, ev) => log.Add(($"{ev.Name}:{ev.Int}:{ev.String}", Time.frameCount));
        state.Complete += e => log.Add(("complete " + e, Time.frameCount));
        state.End += e => log.Add(("end " + e, Time.frameCount));
        state.Start += e => log.Add(("start " + e, Time.frameCount));

        state.SetAnimation(0, "hop", false);
        // A delay of 0 asks for the end of the entry before it, which is resolved at once to hop's
        // 0.6 s.
        var idle = state.AddAnimation(0, "idle", true, 0f);
        Assert.Equal(0.6f, idle.Delay, 4);
        Host.Frame(18); // hop is 0.6 s: 18 frames
        // Everything due at frame 18 has a fixed order: the event keyed at the last moment, then
        // the completion, the end of hop, and the start of idle.
        Assert.Equal(new (string, int)[]
        {
            ("start hop", 0), ("step:0:", 9), ("land:7:thud", 18), ("complete hop", 18), ("end hop", 18), ("start idle", 18),
        }, log);
        Assert.Equal("idle", sa.AnimationName);
        // Hop ends exactly on a frame, so no time is left over to carry into idle.
        Assert.Equal(0f, state.GetCurrent(0)!.TrackTime, 4);

        // idle's step at 0.5 s comes once per loop, its completion each second
        log.Clear();
        // Idle began at frame 18, so its step comes 15 frames later at 33 and its completion 30
        // frames later at 48; the second pass adds 30 to both.
        Host.Frame(60);
        Assert.Equal(new[] { ("step:0:", 33), ("complete idle", 48), ("step:0:", 63), ("complete idle", 78) }, log);
    }

    [Fact]
    public void A_queued_animation_after_a_loop_waits_for_the_end_of_the_current_loop()
    {
        var state = StateOf(false);
        state.SetAnimation(0, "idle", true);
        Host.Frame(40); // 1.33 s into a 1 s loop
        var next = state.AddAnimation(0, "right", false, 0f);
        // The delay counts from the start of the looping entry, not from this call: at 1.33 s the
        // current 1 s loop ends at 2.0 s.
        Assert.Equal(2f, next.Delay, 4);
        // Frame 59, the last one on which idle must still be playing.
        Host.Frame(19);
        Assert.Equal("idle", state.GetCurrent(0)!.Animation.Name);
        Host.Frame(); // frame 60: 2.0 s
        Assert.Equal("right", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Skins_switch_the_pictures_of_frames_and_parts()
    {
        var sa = World();
        var sk = sa.Skeleton!;
        var body = sk.FindSlot("body")!;
        // AttachmentName is the key a slot asks for, and Attachment is the picture the current
        // skin gives for that key; a skin change alters only the second.
        Assert.Equal("body", body.Attachment!.Name);
        Assert.True(sk.SetSkin("gold"));
        Assert.Equal("body_gold", body.Attachment!.Name);

        // At 10 pictures a second each one lasts three frames, so frame 1 shows the first key,
        // frame 4 the second, and frame 6 is the start of the third.
        sa.loop = true;
        sa.AnimationName = "hop";
        Host.Frame(); // frame 0.033 s: the first picture, hop1
        Assert.Equal("hop1", body.AttachmentName);
        Assert.Equal("hop1_gold", body.Attachment!.Name);
        Host.Frame(3); // 0.133 s: hop2, which the gold skin lacks, so the default picture shows
        Assert.Equal("hop2", body.Attachment!.Name);
        sk.SetSkin("default");
        Host.Frame(2); // 0.2 s: hop1 again, now the default picture
        Assert.Equal("hop1", body.Attachment!.Name);

        // An unknown skin is refused with false and an error in the log, and the skin in use
        // stays.
        Assert.False(sk.SetSkin("purple"));
        Assert.Equal("default", sk.Skin!.Name);
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("no skin 'purple'"));

        // the setup pose comes back on request only
        sk.SetSlotsToSetupPose();
        Assert.Equal("body", body.AttachmentName);
    }

    [Fact]
    public void Time_scale_alpha_colour_and_the_starting_skin_shape_the_ui_skeleton()
    {
        var sg = Ui();
        sg.initialSkinName = "gold";
        sg.startingAnimation = "right";
        // The skin and animation names are starting values, so they are set before
        // Initialize(true) builds the skeleton from them. The completion handler is added after
        // it, to the state that will actually play.
        sg.Initialize(true);
        sg.timeScale = 2f;
        var completes = new List<int>();
        sg.AnimationState!.Complete += _ => completes.Add(Time.frameCount);
        Host.Frame(8); // right is 0.5 s; at double speed it takes 7.5 frames
        // 7.5 frames is no whole step, so the completion comes on the first frame at or past the
        // end, the eighth.
        Assert.Equal(new[] { 8 }, completes);
        Assert.Equal("gold", sg.Skeleton!.Skin!.Name);

        // The component's alpha and the skeleton's alpha multiply: 0.5 x 0.5 x 255 is 63.75, which
        // rounds to the 64 expected below.
        sg.color = new Color(1, 1, 1, 0.5f);
        sg.Skeleton.A = 0.5f;
        sg.Rebuild();
        var verts = sg.GetMeshVertices();
        // the shadow faded out with "right" and is left out; the body shows at a quarter alpha, its gold picture
        Assert.Equal(4, verts.Count);
        // The four vertices are one quad, the body's, so the first of them is enough to check the
        // colour.
        Assert.Equal(new Color32(255, 255, 255, 64), verts[0].color);
        Assert.Equal("body_gold", sg.Skeleton.FindSlot("body")!.Attachment!.Name);
        Assert.True(verts.All(v => v.textureSlot == 0));
        Assert.NotNull(sg.mainTexture);
    }

    [Fact]
    public void An_unknown_animation_is_logged_and_plays_as_an_empty_one_of_that_name()
    {
        var sa = World();
        var completes = 0;
        // A wrong name still returns a usable entry, so callers can attach handlers without a null
        // check; the error goes to the log.
        var entry = sa.AnimationState!.SetAnimation(0, "dance", false);
        entry.Complete += _ => completes++;
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("no animation 'dance'"));
        Assert.Equal("dance", sa.AnimationName);
        Assert.Equal(0f, entry.Animation.Duration);
        Host.Frame(3);
        // An animation of zero length completes once, not on each of the three frames.
        Assert.Equal(1, completes);
        Assert.Null(sa.skeletonDataAsset!.GetSkeletonData(true)!.FindAnimation("dance"));
    }

    [Fact]
    public void A_completion_handler_may_start_the_next_animation()
    {
        var sa = World();
        var state = sa.AnimationState!;
        var finishedAt = 0;
        // The handler replaces the entry while the state is still raising that entry's completion.
        // The name test keeps idle01 from restarting itself: its own completion takes the other
        // branch and records the frame.
        state.Complete += e =>
        {
            if (e.Animation.Name is "right" or "wrong" or "combo") state.SetAnimation(0, "idle01", true);
            else finishedAt = Time.frameCount;
        };
        state.SetAnimation(0, "right", false);
        Host.Frame(15);
        Assert.Equal("idle01", sa.AnimationName);
        Assert.True(state.GetCurrent(0)!.Loop);
        Host.Frame(30);
        // The animation right ends at frame 15 and idle01 starts there, so its first 1 s pass ends
        // at 15 + 30.
        Assert.Equal(45, finishedAt);

        // a throwing handler is logged and the others still run
        var after = 0;
        // The throwing handler is added before the counting one, so the count can reach 1 only if
        // the remaining handlers are still called. The 30 frames that follow hold one completion
        // of idle01, at frame 75.
        state.Complete += _ => throw new InvalidOperationException("boom");
        state.Complete += _ => after++;
        Host.Frame(30);
        Assert.Equal(1, after);
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void Animation_name_sets_clears_and_leaves_a_running_animation_alone()
    {
        var sa = World();
        sa.loop = true;
        sa.AnimationName = "idle";
        Host.Frame(10);
        var entry = sa.AnimationState!.GetCurrent(0);
        // Setting the name that is already playing keeps the same entry and its time, so code may
        // assign it repeatedly without a restart.
        sa.AnimationName = "idle";
        Assert.Same(entry, sa.AnimationState.GetCurrent(0));
        // Null clears the track instead of looking up an animation.
        sa.AnimationName = null;
        Assert.Null(sa.AnimationName);
        Assert.Null(sa.AnimationState.GetCurrent(0));

        // switched off it holds its pose and time; it keeps drawing while its object is active
        sa.AnimationName = "hop";
        Host.Frame(4);
        sa.enabled = false;
        var t = sa.AnimationState.GetCurrent(0)!.TrackTime;
        Host.Frame(5);
        Assert.Equal(t, sa.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.True(((IRenderItem)sa).IsDrawnBy(MakeCamera()));
    }

    /// <summary>
    /// The orthographic size is half the view's height, so 5 shows 10 world units; over 960 pixels
    /// that is 96 pixels a unit, the factor the draw test uses. The camera stands back at z = -10
    /// to have the origin in front of it.
    /// </summary>
    private static Camera MakeCamera()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = 5;
        return cam;
    }

    [Fact]
    public void The_world_skeleton_draws_its_parts_through_the_camera_in_the_shared_order()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        MakeCamera();
        var under = new GameObject("Under").AddComponent<SpriteRenderer>();
        under.sprite = SpriteFactory.White();
        under.color = Color.red;
        // An order of 1 lies between the two orders the skeleton takes below, 2 and then 0, so the
        // skeleton is drawn after the square first and before it later.
        under.sortingOrder = 1;
        var sa = World();
        sa.sortingOrder = 2;
        Host.Frame();
        // the red square first, then the shadow and the body: two quads of the skeleton's picture texture in one call
        Assert.Equal(2, rec.Calls.Count);
        Assert.All(rec.Calls[0].Vertices, v => Assert.Equal((Color32)Color.red, v.Color));
        var skeletonCall = rec.Calls[1];
        Assert.Equal("hopper images", skeletonCall.Texture!.name);
        // A quad is drawn as two triangles of three vertices, so two parts make 12; the shadow's
        // slot comes first and the body owns the last six.
        Assert.Equal(12, skeletonCall.Vertices.Length);
        // the 20 x 20 unit body (0.2 world units) stands on the origin: 0.2 of a 10-unit-high view of 960 pixels
        var ys = skeletonCall.Vertices.Skip(6).Select(v => v.Position.Y).ToArray();
        // The body slot sits at y = 5 units, or 0.05 world units, and the picture's pivot is at
        // its foot. It therefore spans 0.05 to 0.25 above the view's middle at pixel 480, which is
        // 484.8 to 504.
        Assert.Equal(480f + 0.05f * 96f, ys.Min(), 2);
        Assert.Equal(480f + 0.25f * 96f, ys.Max(), 2);

        sa.sortingOrder = 0;
        Host.Frame();
        Assert.Equal("hopper images", rec.Calls[0].Texture!.name);
        Assert.Equal((Color32)Color.red, rec.Calls[1].Vertices[0].Color);

        sa.gameObject.SetActive(false);
        Host.Frame();
        // The recorder holds the calls of the latest frame alone, so the one left is the red
        // square.
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Skeleton_assets_load_by_path_and_bad_descriptors_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Engine.Content.BuiltinResources.Root = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Clips"));
            File.WriteAllText(Path.Combine(dir.FullName, "Clips", "Hopper.json"), Hopper);
            var a = SkeletonDataAsset.Load("Clips/Hopper");
            Assert.NotNull(a);
            // Paths are matched without regard to case, and a second load returns the asset
            // already loaded.
            Assert.Same(a, SkeletonDataAsset.Load("clips/hopper"));
            Assert.Equal(1.0f, a!.GetSkeletonData(false)!.FindAnimation("idle")!.Duration);
            // The hop animation gives no duration of its own; the 0.6 s follows from its content,
            // whose six pictures and last keys both end there.
            Assert.Equal(0.6f, a.GetSkeletonData(false)!.FindAnimation("hop")!.Duration, 5);
        }
        finally { dir.Delete(true); }

        // Each descriptor is paired with a part of the message it must log. The log keeps the
        // messages of earlier rows, so the parts have to differ from row to row.
        foreach (var (json, message) in new[]
                 {
                     ("{", "not valid JSON"),
                     ("""{"slots":[]}""", "no part"),
                     ("""{"slots":[{"name":"a","parent":"b"}]}""", "parent 'b'"),
                     ("""{"images":{"i":{"rows":["x"]}},"slots":[{"name":"a"}]}""", "uses 'x'"),
                     ("""{"slots":[{"name":"a"}],"skins":{"s":{"a":"nope"}}}""", "unknown image 'nope'"),
                     ("""{"slots":[{"name":"a"}],"animations":{"m":{"slots":{"a":{"wobble":[]}}}}}""", "unknown property 'wobble'"),
                     ("""{"slots":[{"name":"a"}],"animations":{"m":{"events":[[0.1,"ping"]]}}}""", "unknown event 'ping'"),
                 })
        {
            Assert.Null(SkeletonDataAsset.CreateFromJson(json, "Bad"));
            Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("'Bad'") && l.text.Contains(message));
        }
    }

    [Fact]
    public void The_texture_of_a_skeleton_holds_the_shared_pictures_and_those_of_the_skins_drawn()
    {
        // a skeleton made in code whose skins have pictures of their own, as the scene transition's do
        var data = new SkeletonData("looks");
        // The slot asks for the key "look" and each skin maps that key to its own picture, so
        // changing the skin is enough to change what is drawn.
        data.AddSlot("body").AttachmentName = "look";
        // Four bytes a pixel, each 255, make an opaque white square of the given side.
        static ClipImage Solid(string n, int side) => new(n, side, side, Enumerable.Repeat((byte)255, side * side * 4).ToArray());
        var plain = Solid("plain", 2);
        var gold = Solid("gold", 3);
        var red = Solid("red", 4);
        data.AddSkin("default").SetAttachment("look", plain);
        data.AddSkin("gold").SetAttachment("look", gold);
        data.AddSkin("red").SetAttachment("look", red);
        var asset = SkeletonDataAsset.CreateRuntimeInstance(data);
        var sg = Ui(asset);
        sg.initialSkinName = "gold";
        sg.Initialize(true);
        sg.Rebuild();

        var first = asset.GetAtlas()!;
        // The default skin's picture is included although gold is the skin drawn, because other
        // skins fall back to it; red stays out until it is drawn.
        Assert.Equal(new HashSet<ClipImage> { plain, gold }, first.Regions.Keys.ToHashSet());
        Assert.Equal(4, sg.GetMeshVertices().Count);

        // a skin drawn for the first time joins the texture, which is made again; the old one goes
        sg.Skeleton!.SetSkin("red");
        sg.Rebuild();
        var second = asset.GetAtlas()!;
        Assert.NotSame(first, second);
        // The replaced texture is released, so a reference kept from before the rebuild is no
        // longer usable; mainTexture must be read again, as checked below.
        Assert.True(first.Texture!.IsReleased);
        Assert.Equal(new HashSet<ClipImage> { plain, gold, red }, second.Regions.Keys.ToHashSet());
        Assert.Equal(4, sg.GetMeshVertices().Count);
        Assert.Same(second.Texture, sg.mainTexture);
        // skins already in it draw from it as it is
        sg.Skeleton.SetSkin("gold");
        sg.Rebuild();
        // Asking for a skin whose pictures are already in the texture makes no new one, so
        // switching between skins drawn before costs no rebuild of it.
        Assert.Same(second, asset.GetAtlas(data.FindSkin("gold")));
    }

    [Fact]
    public void Copies_share_the_asset_but_build_their_own_skeleton()
    {
        var sa = World();
        sa.loop = true;
        sa.AnimationName = "idle";
        Host.Frame(10);
        // The copy is taken ten frames into idle. It keeps the asset and the animation's name but
        // starts its own state at time 0, so the original's progress is not carried over.
        var copy = EngineObject.Instantiate(sa.gameObject).GetComponent<SkeletonAnimation>()!;
        Assert.Same(sa.skeletonDataAsset, copy.skeletonDataAsset);
        Assert.NotSame(sa.Skeleton, copy.Skeleton);
        Assert.Equal("idle", copy.AnimationName);
        Assert.Equal(0f, copy.AnimationState!.GetCurrent(0)!.TrackTime);
    }
}

/// <summary>
/// Checks the gallery scene as a whole, where UI and world skeletons and particles share one
/// drawing order.
/// </summary>
public class AnimGalleryTests : EngineTest
{
    [Fact]
    public void The_gallery_shows_hopping_chicks_confetti_and_sparkles_in_the_shared_order()
    {
        // Both registrations come before LoadScene, and the objects are reached through the Last
        // properties once the scene has run.
        Engine.UI.Gallery.WidgetGallery.Register();
        AnimationGallery.Register();
        SceneManager.LoadScene(Engine.UI.Gallery.WidgetGallery.SceneName);
        // 40 frames are 1.33 s, past the chick's second landing at 1.1 s, on which the confetti
        // count below depends.
        Host.Frame(40);
        var p = AnimationGallery.Last!;
        Assert.NotNull(p);
        Assert.Equal("hop", p.uiChick.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Equal("sky", p.worldChick.Skeleton!.Skin!.Name);
        // The wing's key resolves to the sky skin's own picture, not to the default one.
        Assert.Equal("wing_up_sky", p.worldChick.Skeleton.Data.ResolveAttachment(p.worldChick.Skeleton.Skin, "wing", "wing_up")!.Name);
        // the chick starts at the top of a hop: it landed at 0.3 s and 1.1 s, 14 pieces of confetti each time
        Assert.InRange(p.confetti.particleCount, 14, 28);
        Assert.True(p.sparkles.particleCount > 5, $"{p.sparkles.particleCount} sparkles");
        var canvas = Engine.UI.Gallery.WidgetGallery.Last!.canvas;
        // A smaller sort key is drawn earlier, so the sparkles lie behind the canvas and the
        // confetti in front of it.
        Assert.True(p.sparkles.GetSortKey().CompareTo(canvas.GetSortKey()) < 0);
        Assert.True(p.confetti.GetSortKey().CompareTo(canvas.GetSortKey()) > 0);
        Assert.True(((IRenderItem)p.confetti).IsDrawnBy(Engine.UI.Gallery.WidgetGallery.Last.camera));
        Assert.DoesNotContain(Logs, l => l.type >= LogType.Warning);
    }
}
