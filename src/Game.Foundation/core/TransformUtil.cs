using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace EngineCore
{
    /// <summary>Small operations on the scene tree: lookups by name and path, layers, boxes, activation.</summary>
    public static class GameObjectUtil
    {
        /// <summary>
        /// The first object named exactly <paramref name="name"/> in a depth-first walk of <paramref name="obj"/> and its
        /// descendants, a parent before its children and children in their order; none when nothing matches.
        /// </summary>
        public static GameObject? GetGameObjectByName(GameObject? obj, string name)
        {
            if (!obj) return null;
            if (obj!.name == name) return obj;
            foreach (var child in obj.transform.Children)
            {
                var found = GetGameObjectByName(child.gameObject, name);
                if (found != null) return found;
            }
            return null;
        }

        /// <summary><paramref name="obj"/>'s own transform for "self", else the transform of the object of that name, or none.</summary>
        public static Transform? GetBindPoint(GameObject? obj, string name)
        {
            if (!obj) return null;
            if (name == "self") return obj!.transform;
            return GetGameObjectByName(obj, name)?.transform;
        }

        /// <summary>Sets the layer on <paramref name="go"/> and every descendant (<paramref name="enforceSet"/> changes nothing).</summary>
        public static void SetLayer(GameObject? go, int layer, bool enforceSet = false)
        {
            if (!go) return;
            go!.layer = layer;
            foreach (var child in go.transform.Children) SetLayer(child.gameObject, layer, enforceSet);
        }

        /// <summary>Sets the layer on <paramref name="obj"/> alone.</summary>
        public static void impGameObjectlayer(GameObject? obj, int layer, bool force = false)
        {
            if (obj) obj!.layer = layer;
        }

        /// <summary>
        /// The box around the renderers of <paramref name="obj"/> and its descendants, inactive ones included, with its
        /// centre relative to <paramref name="obj"/>'s world position. Starting from an empty box at the origin, each
        /// renderer's world box replaces the box while the box is flat on some axis, and is enclosed otherwise.
        /// Every renderer of this engine draws a mesh (sprites, sprite clips), so all of them count.
        /// </summary>
        public static Bounds GetGameObjectBounds(GameObject obj)
        {
            var box = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (MathUtil.IsBoundsInvalide(box)) box = r.bounds;
                else box.Encapsulate(r.bounds);
            }
            box.center -= obj.transform.position;
            return box;
        }

        /// <summary>
        /// The child of <paramref name="obj"/> at the path <paramref name="findName"/> ("a/b"); when there is none, a new
        /// object named <paramref name="findName"/>, parented to <paramref name="obj"/> at world position (0, 0, 0) with no
        /// rotation.
        /// </summary>
        public static GameObject FindOrAddGameobject(GameObject obj, string findName)
        {
            var found = obj.transform.Find(findName);
            if (found != null) return found.gameObject;
            var go = new GameObject(findName);
            go.transform.SetParent(obj.transform, true);
            go.transform.position = Vector3.Zero;
            go.transform.rotation = Quaternion.Identity;
            return go;
        }

        /// <summary>Activates or deactivates each root object of the first loaded scene of that name; nothing without one.</summary>
        public static void SetSceneActive(string sceneName, bool isActive)
        {
            var scene = SceneManager.GetSceneByName(sceneName);
            if (!scene.IsValid()) return;
            SetGameObjectsActive(scene.GetRootGameObjects(), isActive);
        }

        /// <summary>Activates or deactivates each object of the array (missing ones are skipped).</summary>
        public static void SetGameObjectsActive(GameObject?[]? objects, bool isActive)
        {
            if (objects == null) return;
            foreach (var go in objects)
                if (go) go!.SetActive(isActive);
        }

        /// <summary>
        /// The names from the root down to the transform joined by "/": Root/Panel/Button. The empty text for no transform.
        /// </summary>
        public static string GetTransformFullPath(Transform? transform)
        {
            if (!transform) return "";
            var names = new List<string>();
            for (var t = transform; t != null; t = t.parent) names.Add(t.gameObject.name);
            var sb = new StringBuilder();
            for (var i = names.Count - 1; i >= 0; i--)
            {
                sb.Append(names[i]);
                if (i > 0) sb.Append('/');
            }
            return sb.ToString();
        }

        /// <summary><paramref name="obj"/>'s component of that type, added first when missing.</summary>
        public static T GetOrAddComponent<T>(GameObject obj) where T : Component
            => obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}

/// <summary>Extension operations on transforms and graphics.</summary>
public static partial class PluginExtension
{
    /// <summary>The world position becomes (<paramref name="x"/>, old y, old z).</summary>
    public static void SetX(this Transform transform, float x)
    {
        var p = transform.position;
        transform.position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The local scale becomes (<paramref name="x"/>, old y, old z).</summary>
    public static void SetLocalScaleX(this Transform transform, float x)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>The graphic's colour keeps its red, green and blue and takes the alpha <paramref name="a"/>.</summary>
    public static void SetColorAlpha(this Graphic graphic, float a)
    {
        var c = graphic.color;
        graphic.color = new Color(c.r, c.g, c.b, a);
    }
}
