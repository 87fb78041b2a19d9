/*
 * Compares the drawing order the scene pass keeps with one sorted afresh. A fixture builds two
 * roots, seven dots and two canvases; the theory applies one named change to it and compares the
 * two orders at once and again after a frame. The second test covers the opposite case, where
 * frames pass with no change that matters to the order and the build count must stand still.
 * Change names and the switch that applies them meet only by string, so a new name needs a case of
 * its own.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The scene pass keeps its drawing order between frames; after every kind of change it must equal a fresh sort.</summary>
public class DrawOrderCacheTests : EngineTest
{
    private sealed class Dot : Renderer
    {
        protected internal override void Render(RenderContext ctx) { }
    }

    private sealed class Fixture
    {
        public readonly GameObject RootA, RootB;
        public readonly List<Dot> Dots = new();
        public readonly Canvas Canvas, Nested;

        public Fixture()
        {
            RootA = new GameObject("A");
            RootB = new GameObject("B");
            for (var i = 0; i < 6; i++)
            {
                // Even dots go under A and odd ones under B, so dots 0, 2 and 4 are siblings, as
                // are 1, 3 and 5. The cases below pick their indices by this split.
                var go = new GameObject("dot" + i);
                go.transform.SetParent(i % 2 == 0 ? RootA.transform : RootB.transform, false);
                Dots.Add(go.AddComponent<Dot>());
            }
            // Becomes Dots[6], a child of Dots[0]: destroying Dots[0] takes it along, and "detach"
            // makes it a root.
            var child = new GameObject("deep");
            child.transform.SetParent(Dots[0].transform, false);
            Dots.Add(child.AddComponent<Dot>());
            Canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            Nested = new GameObject("Nested", typeof(RectTransform)).AddComponent<Canvas>();
            Nested.transform.SetParent(Canvas.transform, false);
            Nested.overrideSorting = true;
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "reparent", "sibling index", "root to front", "order in layer", "sorting layer", "layer added before", "destroy",
        "new renderer", "survivor", "additive scene", "nested canvas order", "detach",
    };

    private static void Apply(string change, Fixture f)
    {
        switch (change)
        {
            case "reparent": f.Dots[5].transform.SetParent(f.Dots[2].transform, false); break;
            case "sibling index": f.Dots[4].transform.SetAsFirstSibling(); break;
            case "root to front": f.RootB.transform.SetSiblingIndex(0); break;
            case "order in layer": f.Dots[3].sortingOrder = -2; break;
            case "sorting layer": f.Dots[1].sortingLayerName = "UI"; break;
            case "layer added before":
                // Dots[2] takes its layer before "Back" is put ahead of "Default", so the list of
                // layers changes while a renderer already refers to one of them.
                f.Dots[2].sortingLayerID = SortingLayer.Add("Top");
                SortingLayer.Add("Back", before: "Default");
                f.Dots[4].sortingLayerName = "Back";
                break;
            case "destroy": EngineObject.DestroyImmediate(f.Dots[0].gameObject); break;
            case "new renderer":
                var go = new GameObject("late");
                go.transform.SetParent(f.RootA.transform, false);
                go.transform.SetAsFirstSibling();
                go.AddComponent<Dot>();
                break;
            case "survivor": EngineObject.DontDestroyOnLoad(f.RootA); break;
            case "additive scene":
                SceneManager.Register("extra", _ => new GameObject("extra root").AddComponent<Dot>());
                SceneManager.LoadScene("extra", LoadSceneMode.Additive);
                f.RootB.transform.SetAsLastSibling();
                break;
            case "nested canvas order": f.Nested.sortingOrder = -5; f.Canvas.sortingOrder = 3; break;
            case "detach": f.Dots[6].transform.SetParent(null, true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Cached_order_equals_a_fresh_sort_after_a_change(string change)
    {
        var f = new Fixture();
        Host.Frame();
        Assert.Equal(ScenePass.FreshDrawingOrder(), ScenePass.DrawingOrder());
        // Copied, so the last assertion compares with the order as it was, even if the pass were
        // to reuse its list.
        var before = ScenePass.DrawingOrder().ToList();
        Apply(change, f);
        // No frame has run since the change, so asking for the order must itself notice that the
        // kept one is stale.
        Assert.Equal(ScenePass.FreshDrawingOrder(), ScenePass.DrawingOrder());
        Host.Frame();
        Assert.Equal(ScenePass.FreshDrawingOrder(), ScenePass.DrawingOrder());
        // Keeps a case from passing idly: a change that moves nothing, or a name the switch does
        // not know, leaves the order equal to the earlier one and fails here.
        Assert.NotEqual(before, ScenePass.DrawingOrder());
    }

    [Fact]
    public void Order_is_kept_while_nothing_changes()
    {
        var f = new Fixture();
        Host.Frame();
        var first = ScenePass.DrawingOrder().ToList();
        // Read after the order was asked for, so a build made by that call is already counted.
        var builds = ScenePass.OrderBuilds;
        f.Dots[1].transform.localPosition = new Vector3(3, 0, 0);
        // Assigning the value already held must not count as a change, and neither must the move
        // above, since position plays no part in the order.
        f.Dots[2].sortingOrder = f.Dots[2].sortingOrder;
        Host.Frame(3);
        Assert.Equal(builds, ScenePass.OrderBuilds);
        Assert.Equal(first, ScenePass.DrawingOrder());
        Assert.Equal(ScenePass.FreshDrawingOrder(), first);
    }
}
