/*
 * Pins down the small helpers for scene objects: lookup by name and path, layers, bounds, cloning,
 * components, rectangles and grey materials. Each test builds its own little tree, calls
 * GameObjectUtil, Utils, CommonUtil or an extension method, and checks the result. Parents are
 * often moved, turned or scaled first, so that a mix-up of local and world values shows.
 * Destruction takes effect at the end of a frame, so those tests step Host.Frame before they look
 * for the result.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EngineCore;
using Framework.Utils;

namespace Game.Tests;

public class SceneHelperTests : CoreTest
{
    /// <summary>
    /// Passing false keeps the child's local values, so it starts at its parent's origin with no
    /// offset of its own.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// The visit order is Root, A, A1, the Target below A1, then the Target directly under Root.
    /// A's whole branch is finished first, so the deeper Target wins over the shallower one. Names
    /// are case-sensitive, and a null root gives null.
    /// </summary>
    [Fact]
    public void GetGameObjectByName_walks_depth_first_parents_before_children_and_finds_the_object_itself()
    {
        var root = new GameObject("Root");
        var a = Child(root, "A");
        var deep = Child(Child(a, "A1"), "Target");
        Child(root, "Target");
        Assert.Same(root, GameObjectUtil.GetGameObjectByName(root, "Root"));
        Assert.Same(deep, GameObjectUtil.GetGameObjectByName(root, "Target"));
        Assert.Null(GameObjectUtil.GetGameObjectByName(root, "target"));
        Assert.Null(GameObjectUtil.GetGameObjectByName(null, "Root"));

        // No object here is named "self": GetBindPoint treats that word as the object it was
        // given, and looks any other name up in the tree.
        Assert.Same(root.transform, GameObjectUtil.GetBindPoint(root, "self"));
        Assert.Same(deep.transform, GameObjectUtil.GetBindPoint(root, "Target"));
        Assert.Null(GameObjectUtil.GetBindPoint(root, "none"));
    }

    [Fact]
    public void GetTransformFullPath_joins_the_names_from_the_root()
    {
        var root = new GameObject("Root");
        var button = Child(Child(root, "Panel"), "Button");
        Assert.Equal("Root/Panel/Button", GameObjectUtil.GetTransformFullPath(button.transform));
        Assert.Equal("Root", GameObjectUtil.GetTransformFullPath(root.transform));
        Assert.Equal("", GameObjectUtil.GetTransformFullPath(null));
    }

    [Fact]
    public void SetLayer_covers_the_whole_tree_and_impGameObjectlayer_one_object()
    {
        var root = new GameObject("Root");
        var a = Child(root, "A");
        var b = Child(a, "B");
        GameObjectUtil.SetLayer(root, 5, false);
        Assert.All(new[] { root, a, b }, g => Assert.Equal(5, g.layer));
        // B hangs below A and still keeps layer 5, which shows that this call does not descend.
        GameObjectUtil.impGameObjectlayer(a, 3, true);
        Assert.Equal(new[] { 5, 3, 5 }, new[] { root.layer, a.layer, b.layer });
    }

    [Fact]
    public void FindOrAddGameobject_finds_a_path_or_makes_a_child_at_the_world_origin()
    {
        var root = new GameObject("Root");
        // The root is moved and turned so that a child with merely zeroed local values would land
        // at (5, 6, 7), turned by 90 degrees, and fail the checks below.
        root.transform.position = new Vector3(5, 6, 7);
        root.transform.localEulerAngles = new Vector3(0, 90, 0);
        var found = Child(Child(root, "A"), "B");
        Assert.Same(found, GameObjectUtil.FindOrAddGameobject(root, "A/B"));

        var made = GameObjectUtil.FindOrAddGameobject(root, "Fx");
        Assert.Equal("Fx", made.name);
        Assert.Same(root.transform, made.transform.parent);
        Assert.True(Vector3.Distance(Vector3.Zero, made.transform.position) < 1e-4f);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows only a
        // tiny rotation error.
        Assert.True(Quaternion.Dot(Quaternion.Identity, made.transform.rotation) > 0.9999f);
        // The second call finds the child made by the first, so repeated calls do not pile up
        // duplicates.
        Assert.Same(made, GameObjectUtil.FindOrAddGameobject(root, "Fx"));
    }

    [Fact]
    public void SetSceneActive_switches_the_roots_of_the_named_scene()
    {
        SceneManager.Register("Helpers", _ => { new GameObject("One"); new GameObject("Two"); });
        SceneManager.LoadScene("Helpers");
        // The roots are collected while active and kept, so the same objects can be checked after
        // each switch.
        var roots = SceneManager.GetSceneByName("Helpers").GetRootGameObjects();
        GameObjectUtil.SetSceneActive("Helpers", false);
        Assert.All(roots, r => Assert.False(r.activeSelf));
        // A scene name that is not known is passed over without an exception.
        GameObjectUtil.SetSceneActive("Missing", true);
        GameObjectUtil.SetSceneActive("Helpers", true);
        Assert.All(roots, r => Assert.True(r.activeSelf));
    }

    [Fact]
    public void GetGameObjectBounds_encloses_the_renderers_relative_to_the_object()
    {
        var root = new GameObject("Root");
        root.transform.position = new Vector3(10, 0, 0);
        // With no renderer the box stays at the world origin, and taking off the object's position
        // gives 0 - 10 = -10. Callers do not get a centre of zero for an empty object.
        Assert.Equal(new Vector3(-10, 0, 0), GameObjectUtil.GetGameObjectBounds(root).center);

        var sprite = SpriteFactory.White();
        var a = Child(root, "A").AddComponent<SpriteRenderer>();
        a.sprite = sprite;
        a.transform.localScale = new Vector3(100, 100, 1);
        var hidden = Child(root, "B");
        hidden.SetActive(false);
        var b = hidden.AddComponent<SpriteRenderer>();
        b.sprite = sprite;
        b.transform.localPosition = new Vector3(3, 0, 0);
        b.transform.localScale = new Vector3(100, 100, 1);
        // flat boxes never count as a box, so each renderer replaces the one before: the last one (inactive) wins
        var box = GameObjectUtil.GetGameObjectBounds(root);
        // The size is that of B alone, not of A and B together. B stands at world x 13 (10 + 3),
        // and the root's 10 is subtracted to make the centre relative.
        Assert.Equal(b.bounds.size, box.size);
        Assert.True(Vector3.Distance(b.bounds.center - root.transform.position, box.center) < 1e-4f);
    }

    [Fact]
    public void ClearChilds_deactivates_at_once_and_the_children_go_at_the_end_of_the_frame()
    {
        var parent = new GameObject("List");
        var kids = Enumerable.Range(0, 3).Select(i => Child(parent, "Row" + i)).ToList();
        Utils.ClearChilds(parent.transform);
        // Destruction is deferred, so code that counts the children right after ClearChilds still
        // sees 3; the inactive flag is what marks them as going.
        Assert.Equal(3, parent.transform.childCount);
        Assert.All(kids, k => Assert.False(k.activeSelf));
        Host.Frame();
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void CloneGameObject_and_CloneComponent_place_the_copy()
    {
        var source = new GameObject("Star");
        source.transform.position = new Vector3(1, 2, 3);
        source.transform.localScale = new Vector3(2, 2, 2);
        source.SetActive(false);
        var parent = new GameObject("Layer");
        // The parent is offset and scaled so that keeping the world position needs a different
        // local one: for x, (1 + 4) / 3 = 5/3 instead of 1.
        parent.transform.position = new Vector3(-4, 0, 0);
        parent.transform.localScale = new Vector3(3, 3, 3);

        var copy = Utils.CloneGameObject(source, parent.transform);
        // The copy is active though its source is not, and its local scale is reset to 1 rather
        // than taken from the source's 2.
        Assert.True(copy.activeSelf);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(Vector3.One, copy.transform.localScale);
        Assert.True(Vector3.Distance(source.transform.position, copy.transform.position) < 1e-4f);

        var holder = Child(parent, "Holder");
        holder.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        holder.transform.position = new Vector3(7, 8, 9);
        var probe = holder.AddComponent<Probe>();
        // Unlike CloneGameObject, this needs no parent argument: the copy becomes a sibling of the
        // holder and keeps its local scale of 0.5.
        var cloned = Utils.CloneComponent(probe);
        Assert.NotSame(probe, cloned);
        Assert.Same(parent.transform, cloned.transform.parent);
        Assert.Equal(holder.transform.localScale, cloned.transform.localScale);
        Assert.True(Vector3.Distance(holder.transform.position, cloned.transform.position) < 1e-4f);
    }

    private sealed class Probe : MonoBehaviour { }

    [Fact]
    public void Components_are_got_or_added_and_destroyed_on_request()
    {
        var go = new GameObject("Cell");
        // The first call adds the component; the next two must find that same one and not add
        // another.
        var p = Utils.GetComponent<Probe>(go);
        Assert.Same(p, Utils.GetComponent<Probe>(go));
        Assert.Same(p, GameObjectUtil.GetOrAddComponent<Probe>(go));
        Utils.DestroyComponent<Probe>(go);
        // Asking to destroy a component that the object does not have must pass without an
        // exception.
        Utils.DestroyComponent<Probe>(new GameObject("Empty"));
        Host.Frame();
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void SetRectTransformParent_stretches_the_rectangle_over_its_new_parent_as_the_first_child()
    {
        var parent = new GameObject("Parent", typeof(RectTransform));
        ((RectTransform)parent.transform).sizeDelta = new Vector2(300, 200);
        // With a child already there, index 0 proves that the rectangle is put in front of the
        // others and not just appended.
        Child(parent, "Existing");
        var go = new GameObject("Effect", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        // Size, scale and rotation start out wrong on purpose: the helper must overwrite all of
        // them.
        rect.sizeDelta = new Vector2(10, 10);
        rect.localScale = new Vector3(2, 2, 2);
        rect.localEulerAngles = new Vector3(0, 0, 30);
        var image = go.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 1);

        Utils.SetRectTransformParent(rect, parent.transform);
        Assert.Equal(0, rect.GetSiblingIndex());
        Assert.Equal(Vector2.Zero, rect.anchorMin);
        Assert.Equal(Vector2.One, rect.anchorMax);
        Assert.Equal(Vector2.Zero, rect.offsetMin);
        Assert.Equal(Vector2.Zero, rect.offsetMax);
        // Anchors from 0 to 1 with zero offsets make the rectangle exactly as large as its parent,
        // 300 by 200, whatever its own size was.
        Assert.Equal(new Vector2(300, 200), rect.rect.size);
        // The helper also sets the image's alpha, here from 1 to 0.9, and leaves its red, green
        // and blue alone.
        Assert.Equal(new Color(1, 0, 0, 0.9f), image.color);
        Assert.Equal(Vector3.One, rect.localScale);
        Assert.Equal(Quaternion.Identity, rect.localRotation);
    }

    [Fact]
    public void The_extensions_change_one_component_of_a_value()
    {
        var go = new GameObject("T");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.localScale = new Vector3(4, 5, 6);
        go.transform.SetX(9);
        go.transform.SetLocalScaleX(0.5f);
        Assert.Equal(new Vector3(9, 2, 3), go.transform.position);
        Assert.Equal(new Vector3(0.5f, 5, 6), go.transform.localScale);
        var ui = new GameObject("I", typeof(RectTransform)).AddComponent<Image>();
        ui.color = new Color(0.1f, 0.2f, 0.3f, 1);
        ui.SetColorAlpha(0.25f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), ui.color);

        var off = new GameObject("Off");
        off.SetActive(false);
        CommonUtil.showGameObject(off);
        // Null is accepted and ignored, so callers need no check of their own.
        CommonUtil.showGameObject(null);
        Assert.True(off.activeSelf);
    }

    [Fact]
    public void Grey_is_a_new_grey_material_and_the_default_look_comes_back()
    {
        var image = new GameObject("I", typeof(RectTransform)).AddComponent<Image>();
        var label = new GameObject("L", typeof(RectTransform)).AddComponent<Text>();
        CommonUtil.SetImgGray(image, true);
        CommonUtil.SetLabelGray(label, true);
        Assert.Equal("Unlit/TransparentColoredGray", image.material.shader.name);
        Assert.True(image.material.IsGrey);
        Assert.True(label.material.IsGrey);
        // Each graphic gets a grey material of its own, so a change to one does not show on the
        // other.
        Assert.NotSame(image.material, label.material);
        CommonUtil.SetImgGray(image, false);
        CommonUtil.SetLabelGray(label, false);
        // Switching grey off puts the shared default material back, not a copy of it.
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
        Assert.False(label.material.IsGrey);
        CommonUtil.SetImgGray(null, true);
    }
}
