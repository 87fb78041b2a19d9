using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Framework.Utils
{
    public static partial class Utils
    {
        /// <summary>The screen height over width of a tall screen of about 19.5 : 9.</summary>
        public const float TallScreenRatio = 2.1653333f;

        /// <summary>
        /// Deactivates every child of <paramref name="parent"/> at once and asks the engine to destroy it (the objects go
        /// at the end of the frame, so the child count does not change during the loop).
        /// </summary>
        public static void ClearChilds(Transform? parent)
        {
            if (!parent) return;
            foreach (var child in parent!.Children.ToArray())
            {
                child.gameObject.SetActive(false);
                EngineObject.Destroy(child.gameObject);
            }
        }

        /// <summary>
        /// A copy of <paramref name="obj"/>, activated, parented to <paramref name="parent"/> (world position kept), scale
        /// (1, 1, 1), then moved to <paramref name="obj"/>'s world position.
        /// </summary>
        public static GameObject CloneGameObject(GameObject obj, Transform? parent)
        {
            var copy = EngineObject.Instantiate(obj);
            copy.SetActive(true);
            copy.transform.SetParent(parent, true);
            copy.transform.localScale = Vector3.One;
            copy.transform.position = obj.transform.position;
            return copy;
        }

        /// <summary>
        /// A copy of the component's object made under the same parent, with the source's local scale and world rotation and
        /// position; returns the copy's component of the same type.
        /// </summary>
        public static T CloneComponent<T>(T component) where T : Component
        {
            var src = component.transform;
            var copy = EngineObject.Instantiate(component.gameObject, src.parent, true);
            var t = copy.transform;
            t.localScale = src.localScale;
            t.rotation = src.rotation;
            t.position = src.position;
            return copy.GetComponent<T>()!;
        }

        /// <summary><paramref name="go"/>'s component of that type, added first when missing.</summary>
        public static T GetComponent<T>(GameObject go) where T : Component
            => EngineCore.GameObjectUtil.GetOrAddComponent<T>(go);

        /// <summary>Destroys <paramref name="go"/>'s component of that type when it has one.</summary>
        public static void DestroyComponent<T>(GameObject go) where T : Component
        {
            var c = go.GetComponent<T>();
            if (c != null) EngineObject.Destroy(c);
        }

        /// <summary>
        /// Parents the rectangle to <paramref name="parent"/> (world position kept) as its first child, stretches it over the
        /// parent, gives its image (when it has one) the alpha 0.9, scale (1, 1, 1) and no local rotation.
        /// </summary>
        public static void SetRectTransformParent(RectTransform rect, Transform parent)
        {
            rect.SetParent(parent, true);
            rect.SetAsFirstSibling();
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = Vector2.Zero;
            rect.offsetMax = Vector2.Zero;
            var image = rect.gameObject.GetComponent<Image>();
            if (image != null) image.SetColorAlpha(0.9f);
            rect.localScale = Vector3.One;
            rect.localRotation = Quaternion.Identity;
        }

        /// <summary>True when the screen height over its width is within 0.01 of 2.1653333 (a tall screen of about 19.5 : 9).</summary>
        public static bool IsIphoneX()
        {
            if (Screen.width <= 0) return false;
            var ratio = Screen.height / (float)Screen.width;
            return MathF.Abs(ratio - TallScreenRatio) <= 0.01f;
        }

        /// <summary>
        /// The text at a file path or address, read through the engine's web request while the calling thread waits for
        /// it; the empty text when the request fails (logged).
        /// </summary>
        public static string WWWLoadText(string fileName)
        {
            using var request = HttpRequest.Get(fileName);
            while (!request.isDone)
            {
                HttpRequest.DispatchCompleted();
                if (!request.isDone) Thread.Sleep(1);
            }
            if (request.result != HttpResult.Success)
            {
                DebugUtil.LogError("WWWLoadText {0} failed: {1}", fileName, request.error);
                return "";
            }
            return request.text;
        }
    }

    /// <summary>
    /// A vertical colour gradient over a graphic's mesh: the highest vertices take <see cref="topColor"/>, the lowest
    /// <see cref="bottomColor"/>, those between a linear mix; the colours the graphic had are replaced.
    /// </summary>
    public class Gradient : BaseMeshEffect
    {
        public Color32 topColor = new(255, 255, 255, 255);
        public Color32 bottomColor = new(0, 0, 0, 255);

        /// <summary><see cref="topColor"/> as a floating-point colour (channel / 255; written values round to 8 bits).</summary>
        public Color topColor2
        {
            get => topColor;
            set { topColor = value; graphic?.SetVerticesDirty(); }
        }

        /// <summary><see cref="bottomColor"/> as a floating-point colour (channel / 255; written values round to 8 bits).</summary>
        public Color bottomColor2
        {
            get => bottomColor;
            set { bottomColor = value; graphic?.SetVerticesDirty(); }
        }

        /// <summary>
        /// Gives each vertex the mix of the two colours at its height between the lowest and the highest vertex. A flat mesh
        /// (all vertices at one height) takes the bottom colour.
        /// </summary>
        public override void ModifyMesh(VertexHelper vh)
        {
            if (!IsActive() || vh.currentVertCount == 0) return;
            var count = vh.currentVertCount;
            var v = new UIVertex();
            var lowest = float.PositiveInfinity;
            var highest = float.NegativeInfinity;
            for (var i = 0; i < count; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                lowest = MathF.Min(lowest, v.position.Y);
                highest = MathF.Max(highest, v.position.Y);
            }
            var range = highest - lowest;
            for (var i = 0; i < count; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                var t = range > 0f ? (v.position.Y - lowest) / range : 0f;
                v.color = Mix(bottomColor, topColor, t);
                vh.SetUIVertex(v, i);
            }
        }

        /// <summary>The per-channel linear mix of two colours at <paramref name="t"/> (clamped to [0, 1]), rounded.</summary>
        public static Color32 Mix(Color32 a, Color32 b, float t)
        {
            if (float.IsNaN(t)) t = 0f;
            t = Math.Clamp(t, 0f, 1f);
            return new Color32(Channel(a.r, b.r, t), Channel(a.g, b.g, t), Channel(a.b, b.b, t), Channel(a.a, b.a, t));
        }

        private static byte Channel(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero), 0, 255);
    }
}

/// <summary>Shared helpers of the whole game.</summary>
public static partial class CommonUtil
{
    /// <summary>The shader of the grey look of disabled controls.</summary>
    public const string GrayShaderName = "Unlit/TransparentColoredGray";

    /// <summary><paramref name="gray"/>: the image gets a new grey material; otherwise its material is removed (default look).</summary>
    public static void SetImgGray(Image? image, bool gray) => SetGray(image, gray);

    /// <summary>The same as <see cref="SetImgGray"/> for a text label.</summary>
    public static void SetLabelGray(Text? label, bool gray) => SetGray(label, gray);

    /// <summary>Activates the object; nothing for no object.</summary>
    public static void showGameObject(GameObject? obj)
    {
        if (obj) obj!.SetActive(true);
    }

    private static void SetGray(Graphic? graphic, bool gray)
    {
        if (!graphic) return;
        if (!gray)
        {
            graphic!.material = null;
            return;
        }
        var shader = Shader.Find(GrayShaderName);
        if (shader == null) return;
        graphic!.material = new Material(shader);
    }
}
