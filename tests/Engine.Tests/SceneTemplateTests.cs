/*
 * Checks the engine's object lifecycle with xUnit tests, from destruction through scene loading
 * and tree copying to templates built from JSON descriptors. Small nested MonoBehaviours write
 * their notifications into one shared static list, and tests compare that list with an exact
 * expected sequence, so an added or reordered notification makes them fail. Time moves only when a
 * test calls Host.Frame or Host.FrameUntil, and expected errors are looked up in Logs. The
 * template tests follow one pattern: build an original that must stay asleep, instantiate it, then
 * compare copy and original field by field.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Tests;

public class SceneTemplateTests : EngineTest
{
    /// <summary>Shared journal of notifications ("Awake:name", "loaded:Scene", ...).</summary>
    private static readonly List<string> Journal = new();

    /// <summary>
    /// xUnit creates a new instance of the class per test case, so this runs before each test and
    /// each InlineData row. The list is static, and entries left by an earlier test would break the
    /// exact-sequence asserts.
    /// </summary>
    public SceneTemplateTests() => Journal.Clear();

    /// <summary>
    /// The name is read when the notification fires, so a copied root is logged as "T(Clone)" while
    /// a copied child is logged under its unchanged name.
    /// </summary>
    private sealed class Probe : MonoBehaviour
    {
        public int Updates;
        protected override void Awake() => Journal.Add($"Awake:{name}");
        protected override void OnEnable() => Journal.Add($"OnEnable:{name}");
        protected override void Update() => Updates++;
        protected override void OnDestroy() => Journal.Add($"OnDestroy:{name}");
    }

    /// <summary>
    /// Destroys from inside a running frame and looks at the victim straight away, a moment that
    /// test code outside Host.Frame cannot observe.
    /// </summary>
    private sealed class DestroysInUpdate : MonoBehaviour
    {
        public GameObject? Victim;
        public bool VictimAliveAfterDestroy;
        protected override void Update()
        {
            // Covers the time before Victim is set and the time after its destruction: a destroyed
            // object compares equal to null even though the field still holds it.
            if (Victim == null) return;
            EngineObject.Destroy(Victim);
            // The property pattern reads IsDestroyed on the real reference and does not go through
            // the overloaded == operator.
            VictimAliveAfterDestroy = Victim is { IsDestroyed: false };
        }
    }

    // ------------------------------------------------------------------ destroy

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_DestroyImmediate_does_not()
    {
        var victim = new GameObject("victim");
        var probe = victim.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        killer.Victim = victim;
        // One frame covers both halves: the killer's Update requests the destruction, and the end
        // of the same frame carries it out.
        Host.Frame();
        Assert.True(killer.VictimAliveAfterDestroy);      // still there for the rest of the frame
        Assert.True(victim.IsDestroyed);                  // gone after it
        // The variable still refers to an object, as the line above just read a property from it.
        // The comparison is true because == is overloaded to treat destroyed objects as null.
        Assert.True(victim == null);
        Assert.True(EngineObject.IsNullOrDestroyed(victim));
        Assert.True(probe == null);                       // its components too
        Assert.Contains("OnDestroy:victim", Journal);
        // Assert.Null looks at the plain reference, so Find must return a real null here and not a
        // destroyed object.
        Assert.Null(GameObject.Find("victim"));

        var other = new GameObject("other");
        EngineObject.DestroyImmediate(other);
        Assert.True(other == null);
        Assert.False((bool)other);
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time_and_a_later_plain_destroy_is_not_held_back()
    {
        var a = new GameObject("a");
        EngineObject.Destroy(a, 0.5f);
        // A frame lasts 1/30 s, so 14 frames stay just under the 0.5 s delay; the two further
        // frames below reach 16/30 = 0.533 s and pass it.
        Host.Frame(14);                        // 0.467 s
        Assert.False(a == null);
        Host.Frame(2);
        Assert.True(a == null);

        var b = new GameObject("b");
        EngineObject.Destroy(b, 10f);
        // The plain call takes effect at the end of the next frame, although the earlier request
        // alone would have kept the object for about 300 frames.
        EngineObject.Destroy(b);
        Host.Frame();
        Assert.True(b == null);
    }

    [Fact]
    public void Destroyed_component_is_gone_and_its_object_stays()
    {
        var go = new GameObject("go");
        var p = go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(p);
        Assert.True(p == null);
        // A destroyed component would pass an == null check, but Assert.Null needs a real null, so
        // this shows that the component was also taken off its object.
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go == null);
    }

    // ------------------------------------------------------------------ scenes

    private static void RegisterScene(string name, params string[] objects) =>
        SceneManager.Register(name, _ =>
        {
            // Runs when the scene is loaded, not when it is registered, so a load makes fresh
            // objects. With no names given, the scene is registered empty.
            foreach (var o in objects) new GameObject(o).AddComponent<Probe>();
        });

    [Fact]
    public void A_single_load_keeps_the_surviving_objects_and_destroys_the_others()
    {
        RegisterScene("A", "fromA");
        RegisterScene("B", "fromB");
        SceneManager.LoadScene("A");
        var keeper = new GameObject("Keeper");
        var child = new GameObject("Child (1)");
        child.transform.SetParent(keeper.transform);
        new GameObject("Leaf with blanks").transform.SetParent(child.transform);
        // Called on the root only, after the tree was attached; the path lookups after the load
        // show that the child and grandchild survive with it.
        EngineObject.DontDestroyOnLoad(keeper);
        var temp = new GameObject("temp");
        Assert.Equal("A", temp.scene.name);   // made at run time: belongs to the active scene
        // Taken before the next load so that the same instance can be tested afterwards; a lookup
        // by name at that point could not show what became of it.
        var fromA = GameObject.Find("fromA");
        Assert.NotNull(fromA);

        SceneManager.LoadScene("B");

        Assert.True(temp == null);
        Assert.True(fromA == null);
        Assert.False(keeper == null);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        // The slash separates the levels of the path, while blanks and parentheses are ordinary
        // characters of a name.
        Assert.Equal("Leaf with blanks", GameObject.Find("Keeper/Child (1)/Leaf with blanks")?.name);
        Assert.Equal("Leaf with blanks", keeper.transform.Find("Child (1)/Leaf with blanks")?.name);
        Assert.NotNull(GameObject.Find("fromB"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // The scene that holds the surviving objects has a name but is not counted, so replacing A
        // by B leaves exactly one.
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void A_child_taken_out_of_a_surviving_object_still_survives()
    {
        RegisterScene("A");
        RegisterScene("B");
        SceneManager.LoadScene("A");
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        child.transform.SetParent(keeper.transform);
        // The child was made in scene A but moved to the surviving scene when it joined the
        // keeper's tree. Becoming a root again does not hand it back to A, so unloading A leaves
        // it alone.
        child.transform.SetParent(null);
        SceneManager.LoadScene("B");
        Assert.False(child == null);
        Assert.Equal("DontDestroyOnLoad", child.scene.name);
    }

    [Fact]
    public void Loaded_is_raised_after_the_new_scene_objects_woke_and_after_the_old_scene_went()
    {
        RegisterScene("A", "a1");
        RegisterScene("B", "b1");
        SceneManager.LoadScene("A");
        // Loading A has already logged the waking of a1, which must not appear in the sequence
        // compared below.
        Journal.Clear();
        // Both handlers write to the same list as the probes, so scene events and object
        // notifications can be checked as one order.
        SceneManager.sceneLoaded += (s, m) => Journal.Add($"loaded:{s.name}:{m}");
        SceneManager.sceneUnloaded += s => Journal.Add($"unloaded:{s.name}");
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "OnDestroy:a1", "unloaded:A", "Awake:b1", "OnEnable:b1", "loaded:B:Single" }, Journal);
    }

    [Fact]
    public void An_async_load_holds_at_0_9_until_activation_is_allowed()
    {
        RegisterScene("A");
        RegisterScene("B", "b1");
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive)!;
        var completions = 0;
        op.completed += _ => completions++;
        // Set before any frame has run, so the load has no chance to activate the scene first.
        op.allowSceneActivation = false;
        Host.Frame(12);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.False(SceneManager.GetSceneByName("B").isLoaded);
        Assert.Null(GameObject.Find("b1"));
        Assert.Equal(0, completions);

        // a second operation waits behind the held one
        var second = SceneManager.LoadSceneAsync("A", LoadSceneMode.Additive)!;
        Host.Frame(5);
        Assert.Equal(0f, second.progress);

        op.allowSceneActivation = true;
        // A single frame is enough, because the load had already reached the 0.9 mark and was
        // waiting only for permission.
        Host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.True(SceneManager.GetSceneByName("B").isLoaded);
        Assert.Equal("A", SceneManager.GetActiveScene().name); // additive keeps the active scene
        Assert.Equal("B", GameObject.Find("b1")!.scene.name);

        var late = 0;
        op.completed += _ => late++;  // added after completion: called at once
        Assert.Equal(1, late);
        // With the first operation done, the queued one may proceed; the limit of 20 frames turns
        // a stalled queue into a failed assert instead of an endless loop.
        Assert.True(Host.FrameUntil(() => second.isDone, 20));
    }

    [Fact]
    public void Unloading_an_additive_scene_destroys_its_objects_and_raises_unloaded()
    {
        RegisterScene("Main", "map");
        RegisterScene("Level", "board");
        SceneManager.LoadScene("Main");
        SceneManager.LoadScene("Level", LoadSceneMode.Additive);
        var board = GameObject.Find("board")!;
        // A separate list, because the probes on "map" and "board" write to the shared one and
        // would mix with the scene names.
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        var op = SceneManager.UnloadSceneAsync("Level")!;
        Assert.True(Host.FrameUntil(() => op.isDone, 10));
        Assert.True(board == null);
        Assert.NotNull(GameObject.Find("map"));
        Assert.Equal(new[] { "Level" }, unloaded);
        Assert.Null(SceneManager.UnloadSceneAsync(SceneManager.GetActiveScene())); // the last scene stays
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        Assert.Null(SceneManager.UnloadSceneAsync(keeper.scene)); // the surviving objects are no scene to unload
    }

    // ------------------------------------------------------------------ templates and copies

    public sealed record Detail
    {
        /// <summary>
        /// Also filled from JSON in the descriptor test, where the "detail" entry supplies it under
        /// the key "Layer".
        /// </summary>
        public int Layer;
        /// <summary>
        /// A list inside a copied value: adding to the copy's list shows whether cloning goes
        /// deeper than the first level.
        /// </summary>
        public List<string> Tags = new();
    }

    /// <summary>
    /// Reflection over a derived type does not return private fields of its base class, so this
    /// base checks that a copy carries those as well.
    /// </summary>
    private class WidgetBase : MonoBehaviour
    {
        private int _baseSecret;
        public int BaseSecret { get => _baseSecret; set => _baseSecret = value; }
    }

    /// <summary>
    /// Its fields put the cases of copying side by side: references into the tree and out of it,
    /// plain values, collections, delegates and a field that is left out.
    /// </summary>
    private sealed class Widget : WidgetBase
    {
        public GameObject? Target;
        public Widget? Peer;
        public Transform? TargetTransform;
        public GameObject? Outside;
        public List<int> Numbers = new();
        public List<GameObject> Items = new();
        public int[] Array = System.Array.Empty<int>();
        /// <summary>
        /// The keys are objects too, so a copy has to exchange keys as well as values, and a lookup
        /// by the copied child must then succeed.
        /// </summary>
        public Dictionary<GameObject, string> Labels = new();
        public Detail Detail = new();
        /// <summary>
        /// A value type with a reference inside; copying it as a plain value would leave the copy
        /// pointing at the template's child.
        /// </summary>
        public (GameObject? go, int n) Pair;
        public Vector3 Offset;
        public string Title = "";
        public Action? OnTap;
        public event Action? Changed;
        public List<Action> Listeners = new();
        /// <summary>
        /// Readonly, yet the copy must end up with its own list holding the same entries.
        /// </summary>
        public readonly List<string> Notes = new();
        private int _secret;
        public int Secret { get => _secret; set => _secret = value; }
        /// <summary>
        /// The original holds 0 when it is copied, so a value of 1 on the copy means exactly one
        /// OnCopied call.
        /// </summary>
        public int CopiedCalls;
        public int Updates;
        /// <summary>
        /// The attribute keeps the field out of the copy: the template holds 99 while the copy
        /// starts at 0.
        /// </summary>
        [NonSerialized] public int RunTimeCounter;

        /// <summary>
        /// Outside its declaring class an event can only be subscribed to or unsubscribed from, so
        /// the test needs this property and the method below to look at it and fill it.
        /// </summary>
        public bool HasChangedListeners => Changed != null;
        public void AddChanged(Action a) => Changed += a;

        protected override void Awake() => Journal.Add($"Awake:{name}");
        protected override void OnEnable() => Journal.Add($"OnEnable:{name}");
        protected override void Update() => Updates++;
        protected internal override void OnCopied() => CopiedCalls++;
    }

    /// <summary>
    /// Makes a root and one child, each with a Widget, and returns all four so that a test can
    /// compare originals with copies. The outside object is passed in because it must not belong to
    /// the copied tree.
    /// </summary>
    private static (GameObject root, GameObject child, Widget rootWidget, Widget childWidget) BuildTemplate(GameObject outside)
    {
        var root = GameObject.CreateTemplate("X");
        var child = GameObject.CreateTemplate("Child (1)", root.transform);
        var rw = root.AddComponent<Widget>();
        var cw = child.AddComponent<Widget>();
        rw.Target = child;
        rw.TargetTransform = child.transform;
        rw.Peer = cw;
        // Together with the line above this forms a cycle, so copying has to match old and new
        // objects and cannot simply follow references.
        cw.Peer = rw;
        rw.Outside = outside;
        rw.Numbers.AddRange(new[] { 1, 2, 3 });
        rw.Items.Add(child);
        rw.Items.Add(outside);
        rw.Array = new[] { 7, 8 };
        rw.Labels[child] = "inner";
        rw.Labels[outside] = "outer";
        // The nested initializer adds "a" to the list that the Detail object made for itself; it
        // does not assign a new list.
        rw.Detail = new Detail { Layer = 2, Tags = { "a" } };
        rw.Pair = (child, 5);
        rw.Offset = new Vector3(1, 2, 3);
        rw.Title = "title";
        rw.OnTap = () => { };
        rw.AddChanged(() => { });
        rw.Listeners.Add(() => { });
        rw.Notes.Add("note");
        rw.Secret = 42;
        rw.BaseSecret = 43;
        rw.RunTimeCounter = 99;
        rw.enabled = true;
        // Lets the test tell Awake from OnEnable: the child's copy is expected to log the first
        // and not the second.
        cw.enabled = false;
        child.transform.localPosition = new Vector3(5, 0, 0);
        return (root, child, rw, cw);
    }

    [Fact]
    public void A_template_copy_remaps_inner_references_keeps_outer_ones_and_clones_values()
    {
        var outside = new GameObject("outside");
        var (root, child, rw, cw) = BuildTemplate(outside);
        Host.Frame(3);
        Assert.Empty(Journal);                  // the template never woke
        Assert.Equal(0, rw.Updates);
        Assert.Null(GameObject.Find("X"));       // nor is it found
        Assert.Null(GameObject.Find("Child (1)"));

        var copy = EngineObject.Instantiate(root);
        // Only the root's name gets the suffix, which is why the child can be looked up below
        // under its old name.
        Assert.Equal("X(Clone)", copy.name);
        var w = copy.GetComponent<Widget>()!;
        var copyChild = copy.transform.Find("Child (1)")!.gameObject;
        var cwCopy = copyChild.GetComponent<Widget>()!;

        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, w.Target);
        Assert.Same(copyChild.transform, w.TargetTransform);
        Assert.Same(cwCopy, w.Peer);
        Assert.Same(w, cwCopy.Peer);
        Assert.Same(outside, w.Outside);
        // Order is kept: the inner object is replaced by its copy and the outer one stays the same
        // instance.
        Assert.Equal(new object[] { copyChild, outside }, w.Items);
        Assert.Equal("inner", w.Labels[copyChild]);
        Assert.Equal("outer", w.Labels[outside]);
        Assert.Same(copyChild, w.Pair.go);
        Assert.Equal(5, w.Pair.n);
        Assert.Equal(new Vector3(1, 2, 3), w.Offset);
        Assert.Equal("title", w.Title);
        Assert.Equal(42, w.Secret);
        Assert.Equal(43, w.BaseSecret);
        Assert.Equal(0, w.RunTimeCounter);       // not copied
        Assert.Equal(new Vector3(5, 0, 0), copyChild.transform.localPosition);
        Assert.False(cwCopy.enabled);

        // values are clones: changing the copy leaves the template alone
        Assert.NotSame(rw.Numbers, w.Numbers);
        w.Numbers.Add(4);
        Assert.Equal(new[] { 1, 2, 3 }, rw.Numbers);
        Assert.NotSame(rw.Array, w.Array);
        Assert.NotSame(rw.Detail, w.Detail);
        Assert.NotSame(rw.Notes, w.Notes);
        Assert.Equal(new[] { "note" }, w.Notes);
        Assert.Equal(rw.Detail.Layer, w.Detail.Layer);
        w.Detail.Tags.Add("b");
        Assert.Equal(new[] { "a" }, rw.Detail.Tags);

        // listeners are not copied
        Assert.Null(w.OnTap);
        Assert.False(w.HasChangedListeners);
        // The list itself is present but empty, since the one delegate in it was dropped; the
        // plain delegate field above becomes null instead.
        Assert.Empty(w.Listeners);
        Assert.NotNull(rw.OnTap);

        // the copy woke as if added, parent before child; the disabled one woke without OnEnable
        Assert.Equal(new[] { "Awake:X(Clone)", "OnEnable:X(Clone)", "Awake:Child (1)" }, Journal);
        Assert.Equal(1, w.CopiedCalls);
        Assert.Equal(0, rw.CopiedCalls);
        Host.Frame(2);
        Assert.Equal(2, w.Updates);
        Assert.Equal(0, rw.Updates);
        Assert.True(root.IsTemplate);
        Assert.False(copy.IsTemplate);
        Assert.Same(copyChild, GameObject.Find("X(Clone)/Child (1)"));
        Assert.Equal(SceneManager.GetActiveScene(), copy.scene);
    }

    [Fact]
    public void An_inactive_copy_does_not_wake_until_activated()
    {
        var root = GameObject.CreateTemplate("T");
        root.AddComponent<Probe>();
        var inner = GameObject.CreateTemplate("inner", root.transform);
        inner.AddComponent<Probe>();
        // The object's own inactive flag is carried over to the copy, so the root wakes while this
        // child stays asleep.
        inner.SetActive(false);
        var copy = EngineObject.Instantiate(root);
        Assert.Equal(new[] { "Awake:T(Clone)", "OnEnable:T(Clone)" }, Journal);
        Journal.Clear();
        copy.transform.Find("inner")!.gameObject.SetActive(true);
        Assert.Equal(new[] { "Awake:inner", "OnEnable:inner" }, Journal);

        Journal.Clear();
        root.SetActive(false);
        var sleeping = EngineObject.Instantiate(root);
        Assert.False(sleeping.activeSelf);
        Assert.Empty(Journal);
        sleeping.SetActive(true);
        // Only the root is logged, because the copied "inner" is still inactive by its own flag
        // even though its parent is now active.
        Assert.Equal(new[] { "Awake:T(Clone)", "OnEnable:T(Clone)" }, Journal);
    }

    [Fact]
    public void Objects_made_for_a_template_never_wake_whichever_way_they_are_built()
    {
        var root = GameObject.CreateTemplate("T");
        // made live, then parented under the template: it joins it
        var joined = new GameObject("joined");
        // Must come before AddComponent: a probe added while the object was still live would wake
        // at once and be logged.
        joined.transform.SetParent(root.transform, false);
        joined.AddComponent<Probe>();
        Assert.True(joined.IsTemplate);
        Assert.False(joined.activeInHierarchy);
        // made inside a build: born a template, its components never wake
        var built = Templates.Build(() => new GameObject("built", typeof(Probe)));
        Assert.True(built.IsTemplate);
        built.transform.SetParent(root.transform, false);
        Host.Frame(2);
        Assert.Empty(Journal);
        Assert.Null(GameObject.Find("joined"));
        Assert.Null(GameObject.Find("T/joined"));
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name is "joined" or "built");
        // The argument includes inactive objects, which the search needs because nothing in a
        // template is active in the hierarchy.
        Assert.Equal(0, root.GetComponentInChildren<Probe>(true)!.Updates);

        // the copy wakes every one of them
        EngineObject.Instantiate(root);
        // The order follows the order of parenting. The root has no probe, so "T(Clone)" is absent
        // from the list.
        Assert.Equal(new[] { "Awake:joined", "OnEnable:joined", "Awake:built", "OnEnable:built" }, Journal);
    }

    [Fact]
    public void A_template_cannot_be_parented_under_a_live_object()
    {
        var root = GameObject.CreateTemplate("T");
        var live = new GameObject("live");
        // SetParent refuses by logging an error and leaving the parent null, whereas
        // CreateTemplate with a live parent throws.
        root.transform.SetParent(live.transform);
        Assert.Null(root.transform.parent);
        Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("instantiate the template"));
        Assert.Throws<ArgumentException>(() => GameObject.CreateTemplate("c", live.transform));
    }

    [Fact]
    public void Instantiating_a_live_object_or_a_component_copies_the_tree_under_a_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var live = new GameObject("live");
        live.transform.position = new Vector3(1, 2, 0);
        var w = live.AddComponent<Widget>();
        w.Target = live;
        w.Numbers.Add(1);
        // The live object woke when the component was added, so its own entries are removed before
        // the copy is made.
        Journal.Clear();

        // Given a component, Instantiate copies the whole object and returns the matching
        // component of the copy. The local pose (1, 2, 0) is kept, which puts the copy at (11, 2,
        // 0) in the world.
        var copyW = EngineObject.Instantiate(w, parent.transform);
        Assert.Equal("live(Clone)", copyW.gameObject.name);
        Assert.Same(copyW.gameObject, copyW.Target);
        Assert.Same(parent.transform, copyW.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), copyW.transform.localPosition);   // local pose kept
        Assert.Equal(new[] { "Awake:live(Clone)", "OnEnable:live(Clone)" }, Journal);

        // Keeping the world position (1, 2, 0) under a parent at (10, 0, 0) means a local position
        // of (-9, 2, 0).
        var stays = EngineObject.Instantiate(live, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 0), stays.transform.position);          // world pose kept
        Assert.Equal(2, parent.transform.childCount);
    }

    [Fact]
    public void A_copy_under_a_template_or_inside_a_build_stays_a_template()
    {
        var part = GameObject.CreateTemplate("Part");
        part.AddComponent<Probe>();
        var whole = GameObject.CreateTemplate("Whole");
        var inner = EngineObject.Instantiate(part, whole.transform);
        Assert.True(inner.IsTemplate);
        // There is no parent here to make the copy a template; being inside the build is enough.
        var loose = Templates.Build(() => EngineObject.Instantiate(part));
        Assert.True(loose.IsTemplate);
        Assert.Empty(Journal);
        var copy = EngineObject.Instantiate(whole);
        // The nested copy keeps the name it got from the first Instantiate. The second one adds
        // its suffix to "Whole" alone, which has no probe and logs nothing.
        Assert.Equal(new[] { "Awake:Part(Clone)", "OnEnable:Part(Clone)" }, Journal);
        Assert.NotNull(copy.transform.Find("Part(Clone)"));
    }

    /// <summary>
    /// Marked on the type, so a field of this type is skipped and keeps what the copy's own
    /// initializer gave it: -1 in Holder, not the template's 5.
    /// </summary>
    [NotCopied]
    private sealed class RunningThing { public int Id; }

    /// <summary>
    /// A copy refers to the same instance as the original instead of getting a clone.
    /// </summary>
    [ShareOnCopy]
    private sealed class Service { }

    /// <summary>
    /// Holds collections that depend on order or hashing, where exchanging items in place is not
    /// enough and the collection has to be rebuilt.
    /// </summary>
    private sealed class Holder : MonoBehaviour
    {
        public GameObject? Inner;
        /// <summary>
        /// Enumeration starts at the top, so pushing the items again in that order would turn the
        /// stack upside down.
        /// </summary>
        public Stack<GameObject> Stack = new();
        /// <summary>
        /// An item's place depends on its hash, so a remapped object has to be added anew for
        /// Contains to find it.
        /// </summary>
        public HashSet<GameObject> Set = new();
        public Queue<int> Queue = new();
        public SortedDictionary<string, GameObject> Sorted = new();
        public int[,] Grid = new int[2, 2];
        public GameObject?[][] Jagged = System.Array.Empty<GameObject?[]>();
        public RunningThing Running = new() { Id = -1 };
        public Service? Service;
        public System.Collections.IEnumerator? Routine;
        /// <summary>
        /// Declared as object, so the copier has to go by the runtime type to find the reference
        /// inside the boxed tuple.
        /// </summary>
        public object Boxed = 0;
    }

    /// <summary>
    /// Calling this runs none of its body; it returns an iterator object that stands for a routine
    /// in progress.
    /// </summary>
    private static System.Collections.IEnumerator Steps() { yield return null; }

    [Fact]
    public void Collections_are_rebuilt_with_remapped_items_and_marked_values_are_shared_or_left_out()
    {
        var t = GameObject.CreateTemplate("T");
        var inner = GameObject.CreateTemplate("inner", t.transform);
        var outside = new GameObject("outside");
        var h = t.AddComponent<Holder>();
        h.Inner = inner;
        h.Stack.Push(outside);
        h.Stack.Push(inner);              // top
        h.Set.Add(inner);
        h.Queue.Enqueue(1);
        h.Queue.Enqueue(2);
        h.Sorted["b"] = inner;
        h.Sorted["a"] = outside;
        h.Grid[1, 0] = 9;
        h.Jagged = new[] { new GameObject?[] { inner, null, outside } };
        h.Running = new RunningThing { Id = 5 };
        h.Service = new Service();
        h.Routine = Steps();
        h.Boxed = (inner, 3);

        var c = EngineObject.Instantiate(h);
        var ci = c.Inner!;
        Assert.NotSame(inner, ci);
        // "inner" was pushed last and is on top, so its copy comes first, followed by the
        // unchanged outside object.
        Assert.Equal(new[] { ci, outside }, c.Stack.ToArray());       // same order, top first
        Assert.Contains(ci, c.Set);                                     // hashed under the copy
        Assert.Equal(new[] { 1, 2 }, c.Queue);
        // The dictionary sorts by key, so "a" comes first although "b" was inserted before it.
        Assert.Equal(new[] { "a", "b" }, c.Sorted.Keys);
        Assert.Same(ci, c.Sorted["b"]);
        Assert.Equal(9, c.Grid[1, 0]);
        Assert.NotSame(h.Grid, c.Grid);
        Assert.Equal(new GameObject?[] { ci, null, outside }, c.Jagged[0]);
        Assert.Equal(-1, c.Running.Id);                                  // not copied: its constructor's value
        Assert.Same(h.Service, c.Service);                               // shared
        Assert.Null(c.Routine);                                          // step functions are not copied
        Assert.Equal((ci, 3), ((GameObject, int))c.Boxed);
    }

    private sealed class Fragile
    {
        /// <summary>
        /// Lets the same constructor succeed for the template and fail for the copy. Being static
        /// it outlives the test, hence the reset in a finally block.
        /// </summary>
        public static bool Armed;
        public Fragile() { if (Armed) throw new InvalidOperationException("cannot be made now"); }
    }

    private sealed class HoldsFragile : MonoBehaviour
    {
        public Fragile? Part;
        public int Count;
    }

    [Fact]
    public void A_value_that_cannot_be_copied_is_logged_and_the_rest_is_copied()
    {
        var t = GameObject.CreateTemplate("T");
        var h = t.AddComponent<HoldsFragile>();
        h.Part = new Fragile();
        h.Count = 3;
        // Switched on after the template's own instance exists and before copying, so only the
        // copier meets the exception.
        Fragile.Armed = true;
        try
        {
            var copy = EngineObject.Instantiate(h);
            Assert.Null(copy.Part);
            Assert.Equal(3, copy.Count);
            // The log entry has to name both the type and the field and carry the exception's
            // message, so that the value left out can be traced.
            Assert.Contains(Logs, l => l.type == LogType.Error && l.text.Contains("HoldsFragile.Part") && l.text.Contains("cannot be made now"));
        }
        finally { Fragile.Armed = false; }
    }

    [Fact]
    public void Instantiate_refuses_a_destroyed_original()
    {
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }

    // ------------------------------------------------------------------ template registry

    [Fact]
    public void The_registry_builds_a_template_once_per_path_from_its_descriptor()
    {
        var builds = 0;
        // The builder uses ordinary constructors and adds a Probe, yet the result must be a
        // template and the journal empty, so the registry has to run it as a template build.
        TemplateRegistry.Register("Box", d =>
        {
            builds++;
            // This name is replaced by the last segment of the path, so "UIs/FunctionUIs/UIBox"
            // gives "UIBox".
            var root = new GameObject("whatever", typeof(Probe));
            root.layer = d.GetInt("layer");
            new GameObject(d.GetString("child", "none")!).transform.SetParent(root.transform, false);
            return root;
        });
        const string text = """{"builder":"Box","settings":{"layer":5,"child":"Body (2)"}}""";
        var t = TemplateRegistry.GetTemplate("UIs/FunctionUIs/UIBox", text)!;
        // The second request for the path returns the stored instance without running the builder,
        // which keeps the count at 1.
        Assert.Same(t, TemplateRegistry.GetTemplate("UIs/FunctionUIs/UIBox", text));
        Assert.Equal(1, builds);
        Assert.True(t.IsTemplate);
        Assert.True(t.transform.GetChild(0).gameObject.IsTemplate);
        Assert.Equal("UIBox", t.name);
        Assert.Equal(5, t.layer);
        Assert.Empty(Journal);

        var panel = EngineObject.Instantiate(t);
        Assert.Equal("UIBox(Clone)", panel.name);
        Assert.NotNull(GameObject.Find("UIBox(Clone)/Body (2)"));
        Assert.Equal(new[] { "Awake:UIBox(Clone)", "OnEnable:UIBox(Clone)" }, Journal);

        // Drops the stored templates as well as the registered builders, so both have to be
        // registered or built again afterwards.
        ResetRegistry.ResetAll();
        Assert.Null(TemplateRegistry.GetCached("UIs/FunctionUIs/UIBox"));
        Assert.False(TemplateRegistry.IsRegistered("Box"));
    }

    /// <summary>
    /// The rows fail at successive stages: empty text, JSON syntax, top-level kind, missing
    /// builder, wrong kind of settings, unknown builder and a builder that throws. The second value
    /// is a piece of the message expected in the log.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"builder\":", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"settings\":{}}", "\"builder\"")]
    [InlineData("{\"builder\":\"Box\",\"settings\":3}", "\"settings\"")]
    [InlineData("{\"builder\":\"Nobody\"}", "no template builder is registered under the name 'Nobody'")]
    [InlineData("{\"builder\":\"Throws\"}", "building template 'UIs/Bad'")]
    public void A_bad_descriptor_or_builder_is_a_logged_error_and_gives_no_template(string text, string expected)
    {
        // Registered so that the row with "settings":3 can fail only because of its settings and
        // not because of an unknown builder.
        TemplateRegistry.Register("Box", _ => GameObject.CreateTemplate("box"));
        TemplateRegistry.Register("Throws", _ => throw new InvalidOperationException("broken builder"));
        Assert.Null(TemplateRegistry.GetTemplate("UIs/Bad", text));
        // The "or" belongs to the type pattern, so the text has to match for both log types.
        Assert.Contains(Logs, l => l.type is LogType.Error or LogType.Exception && l.text.Contains(expected));
        // A failure leaves nothing stored under the path.
        Assert.Null(TemplateRegistry.GetCached("UIs/Bad"));
    }

    private enum Layer { MAP, COMMON, TIPS }

    /// <summary>
    /// In the settings these flags are given as an array of names that are combined: Coin (1) and
    /// Star (2) give 3.
    /// </summary>
    [Flags]
    private enum Bar { None = 0, Coin = 1, Star = 2 }

    [Fact]
    public void Descriptor_settings_read_with_fallbacks_for_missing_or_mistyped_values()
    {
        var d = TemplateDescriptor.Parse("""{"builder":"B","settings":{"layer":"tips","bar":["Coin","Star"],"n":"x","scale":1.5,"detail":{"Layer":3}}}""", "p")!;
        // The setting is written "tips" and the member TIPS, so names match regardless of case.
        Assert.Equal(Layer.TIPS, d.GetEnum("layer", Layer.COMMON));
        Assert.Equal(Bar.Coin | Bar.Star, d.GetEnum<Bar>("bar"));
        // "x" is not a number, so the fallback 7 is returned and a warning names the key.
        Assert.Equal(7, d.GetInt("n", 7));
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.Contains("\"n\""));
        Assert.Equal(1.5f, d.GetFloat("scale"));
        Assert.Equal(3, d.Get<Detail>("detail")!.Layer);
        Assert.Equal(Layer.COMMON, d.GetEnum("missing", Layer.COMMON));
        // Without a "settings" entry the descriptor offers an empty object, so it can still be
        // enumerated.
        Assert.Empty(TemplateDescriptor.Parse("""{"builder":"B"}""")!.Settings.EnumerateObject());
    }
}
