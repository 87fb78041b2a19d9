/*
 * Exercises four singleton base classes through one small probe class each. Three probes count
 * their initialisations in static fields, which outlive a single test, so the constructor zeroes
 * them and registers two scenes: one whose builder places a new copy, one without any. The tests
 * read the instance property, load scenes or destroy the object, step frames through Host, and
 * then compare identity, counters and the number of root objects of a given name.
 */
using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

public sealed class CoreTestPlaced : S_MonoSingleton<CoreTestPlaced>
{
    public static int Inits;
    public static int Updates;
    /// <summary>
    /// Holds what Instance returned while Initialize was running, which shows that the instance is
    /// set before Initialize is called.
    /// </summary>
    public static object? SeenInInitialize;
    public override void Initialize() { Inits++; SeenInInitialize = Instance; }
    protected override void Update() => Updates++;
}

public sealed class CoreTestCreated : D_MonoSingleton<CoreTestCreated>
{
    public static int Inits;
    public override void Initialize() => Inits++;
}

public sealed class CoreTestPlain : Singleton<CoreTestPlain> { }

public sealed class CoreTestSearched : MonoSingleton<CoreTestSearched>
{
    public static int Inits;
    public override void Init() => Inits++;
}

public class CoreSingletonTests : CoreTest
{
    public CoreSingletonTests()
    {
        CoreTestPlaced.Inits = CoreTestPlaced.Updates = 0;
        CoreTestPlaced.SeenInInitialize = null;
        CoreTestCreated.Inits = 0;
        CoreTestSearched.Inits = 0;
        SceneManager.Register("WithCopy", _ => new GameObject("Placed").AddComponent<CoreTestPlaced>());
        SceneManager.Register("Empty", _ => new GameObject("Nothing"));
    }

    /// <summary>
    /// Counts root objects only; a child of the same name would not be seen.
    /// </summary>
    private static int ObjectsNamed(string name) => World.Current!.AllRoots().Count(r => r.name == name);

    [Fact]
    public void A_second_scene_placed_copy_removes_itself_and_Initialize_runs_once()
    {
        Assert.Null(CoreTestPlaced.Instance); // never creates one
        SceneManager.LoadScene("WithCopy");
        var first = CoreTestPlaced.Instance;
        Assert.NotNull(first);
        Assert.Same(first, CoreTestPlaced.SeenInInitialize);
        Host.Frame();

        SceneManager.LoadScene("WithCopy");
        // One frame before the second load and two after it make three; a duplicate that updated
        // even once would push the shared counter above 3.
        Host.Frame(2);

        Assert.Equal(1, CoreTestPlaced.Inits);
        Assert.Same(first, CoreTestPlaced.Instance);
        Assert.Equal(1, ObjectsNamed("Placed"));
        // Being in the Survivors scene is what keeps the first copy alive when the second load
        // replaces the active scene.
        Assert.Equal(World.Current!.Survivors, first!.gameObject.scene);
        // only the surviving copy ever ran its per-frame step: one update per frame
        Assert.Equal(3, CoreTestPlaced.Updates);
    }

    [Fact]
    public void A_destroyed_scene_placed_instance_is_gone_and_a_new_copy_takes_over()
    {
        SceneManager.LoadScene("WithCopy");
        EngineObject.DestroyImmediate(CoreTestPlaced.Instance!.gameObject);
        Assert.Null(CoreTestPlaced.Instance);
        SceneManager.LoadScene("WithCopy");
        Assert.NotNull(CoreTestPlaced.Instance);
        // Initialize runs once per surviving instance, so the replacement raises the count from 1
        // to 2.
        Assert.Equal(2, CoreTestPlaced.Inits);
    }

    [Fact]
    public void The_first_read_creates_one_named_object_with_a_reset_transform_that_survives_scene_changes()
    {
        var a = CoreTestCreated.Instance;
        var name = "MonoSingleton:" + typeof(CoreTestCreated).FullName;
        // The literal pins what FullName yields here, so a renamed class or namespace fails on
        // this line rather than in the name lookups below.
        Assert.Equal("MonoSingleton:Game.Tests.CoreTestCreated", name);
        Assert.Equal(name, a.gameObject.name);
        Assert.Equal(1, ObjectsNamed(name));
        Assert.Equal(Vector3.Zero, a.transform.localPosition);
        Assert.Equal(Vector3.Zero, a.transform.localEulerAngles);
        Assert.Equal(Vector3.One, a.transform.localScale);

        SceneManager.LoadScene("Empty");
        Host.Frame();
        Assert.Same(a, CoreTestCreated.Instance);
        Assert.Equal(1, ObjectsNamed(name));
        Assert.Equal(1, CoreTestCreated.Inits);

        // a class in a namespace is named with its namespace
        Assert.Equal("MonoSingleton:EventUtil.EventDispatcher", EventUtil.EventDispatcher.Instance.gameObject.name);
    }

    [Fact]
    public void After_its_object_is_destroyed_the_next_read_creates_a_new_one()
    {
        var a = CoreTestCreated.Instance;
        EngineObject.Destroy(a.gameObject);
        Host.Frame();
        var b = CoreTestCreated.Instance;
        Assert.NotSame(a, b);
        Assert.True(a.IsDestroyed);
        Assert.Equal(2, CoreTestCreated.Inits);
        Assert.Equal(1, ObjectsNamed("MonoSingleton:Game.Tests.CoreTestCreated"));
    }

    [Fact]
    public void A_plain_singleton_is_constructed_once_and_anew_after_Destroy()
    {
        var a = CoreTestPlain.Instance;
        Assert.Same(a, CoreTestPlain.Instance);
        a.Destroy();
        var b = CoreTestPlain.Instance;
        Assert.NotSame(a, b);
        Assert.Same(b, CoreTestPlain.Instance);
    }

    [Fact]
    public void The_searching_singleton_finds_a_scene_copy_or_creates_one()
    {
        var placed = new GameObject("Holder").AddComponent<CoreTestSearched>();
        Assert.Same(placed, CoreTestSearched.instance);
        // Init is run only on an instance the singleton makes itself: 0 for the copy that was
        // found, 1 after the creation below.
        Assert.Equal(0, CoreTestSearched.Inits);

        EngineObject.DestroyImmediate(placed.gameObject);
        var made = CoreTestSearched.instance;
        Assert.Equal("Singleton of Game.Tests.CoreTestSearched", made.gameObject.name);
        Assert.Equal(1, CoreTestSearched.Inits);
    }
}
