using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// Switching an object on or off while the callbacks it sends change the tree they are sent over: components added
/// or removed, objects switched inside the callbacks, children moved away. Each object's callbacks see the
/// components and children it had when its turn came.
/// </summary>
public class ActivationChangingTheTreeTests : EngineTest
{
    private static readonly List<string> Calls = new();

    private sealed class Listener : Component, IActiveStateListener
    {
        public void OnActiveStateChanged(bool active) => Calls.Add($"{gameObject.name}.{(active ? "on" : "off")}");
    }

    // on being switched on, adds a listener to its own object and switches another object on or off
    private sealed class Meddler : MonoBehaviour
    {
        public GameObject? other;
        public bool switchOtherTo;
        public bool removeListener;
        protected override void OnEnable()
        {
            Calls.Add(name + ".OnEnable");
            if (removeListener) { if (GetComponent<Listener>() is { } l) EngineObject.DestroyImmediate(l); }
            else if (GetComponent<Listener>() == null) gameObject.AddComponent<Listener>();
            other?.SetActive(switchOtherTo);
        }
        protected override void OnDisable() => Calls.Add(name + ".OnDisable");
    }

    // on being switched off, moves its first child out of its object
    private sealed class ChildMover : MonoBehaviour
    {
        protected override void OnDisable()
        {
            Calls.Add(name + ".OnDisable");
            if (transform.childCount > 0) transform.GetChild(0).SetParent(null, true);
        }
    }

    public ActivationChangingTheTreeTests() => Calls.Clear();

    [Fact]
    public void A_listener_added_while_its_object_wakes_hears_the_switch_and_a_switch_inside_a_callback_runs_whole()
    {
        var other = new GameObject("other");
        other.AddComponent<Listener>();
        var a = new GameObject("a");
        a.SetActive(false);
        var m = a.AddComponent<Meddler>();
        m.other = other;
        m.switchOtherTo = false;
        var child = new GameObject("child");
        child.transform.SetParent(a.transform);
        child.AddComponent<Listener>();
        Calls.Clear();

        a.SetActive(true);

        Assert.Equal(new[] { "a.OnEnable", "other.off", "a.on", "child.on" }, Calls);
        Assert.False(other.activeInHierarchy);
        Assert.True(child.activeInHierarchy);

        // again: the switch inside the callback turns the other object back on, the listener added before stays one
        m.switchOtherTo = true;
        a.SetActive(false);
        Calls.Clear();
        a.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "other.on", "a.on", "child.on" }, Calls);
    }

    [Fact]
    public void A_listener_removed_while_its_object_wakes_is_not_told_and_a_child_moved_out_keeps_its_state()
    {
        var a = new GameObject("a");
        a.SetActive(false);
        a.AddComponent<Listener>();
        a.AddComponent<Meddler>().removeListener = true;
        a.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable" }, Calls);
        Assert.Null(a.GetComponent<Listener>());

        var b = new GameObject("b");
        b.AddComponent<ChildMover>();
        var moved = new GameObject("moved");
        moved.transform.SetParent(b.transform);
        moved.AddComponent<Listener>();
        var stays = new GameObject("stays");
        stays.transform.SetParent(b.transform);
        stays.AddComponent<Listener>();
        Calls.Clear();

        b.SetActive(false);

        // b's children are taken after its own callbacks: the child moved out by them is left as it now stands
        Assert.Equal(new[] { "b.OnDisable", "stays.off" }, Calls);
        Assert.False(stays.activeInHierarchy);
        Assert.Null(moved.transform.parent);
        Assert.True(moved.activeInHierarchy);
    }
}
