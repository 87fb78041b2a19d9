using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The looks of the home map: every picture under "Maps/" loads as a scene object that shows it, standing on its
/// bottom centre, one world unit per 100 pixels. Upright looks face the map camera (its pitch applied), so art drawn
/// in the three-quarter view keeps its shape; flat looks (floors) lie on the ground and reach away from their pivot.
/// </summary>
public static class MapLook
{
    public const float PixelsPerUnit = 100f;
    public const string MapsFolder = "Maps/";

    /// <summary>The slant upright looks face when no map camera is above them.</summary>
    public const float DefaultPitch = 45f;

    /// <summary>Lets the resource cache make look objects from the map's pictures.</summary>
    public static void Register()
        => AssetDecoders.Register<GameObject>(AssetDecoders.ImageExtensions, Prepare, Finish, Release);

    private static object? Prepare(AssetData d)
    {
        if (!d.Address.StartsWith(MapsFolder, StringComparison.OrdinalIgnoreCase))
        {
            AssetLog.Error($"The picture '{d.Address}' is no map look: only pictures under {MapsFolder} load as scene objects");
            return null;
        }
        if (PngDecoder.TryDecode(d.Bytes, out var image, out var error)) return image;
        AssetLog.Error($"The map look '{d.Address}' of the bundle '{d.BundleName}' is not a readable PNG: {error}");
        return null;
    }

    private static GameObject? Finish(object prepared, AssetData d)
    {
        var img = (PngImage)prepared;
        return Templates.Build(() =>
        {
            var go = new GameObject(d.Name);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create(img.Width, img.Height, img.Rgba, default, PixelsPerUnit, new Vector2(0.5f, 0f), name: d.Name);
            // the decoded pixels go once uploaded; the small PNG file stays to make them again for a derived look
            AssetDecoders.RememberEncoded(sr.sprite.texture, d.Bytes);
            return go;
        });
    }

    private static void Release(GameObject go)
    {
        var tex = go.GetComponent<SpriteRenderer>()?.sprite?.texture;
        EngineObject.DestroyImmediate(go);
        if (tex != null && !tex.IsReleased) Graphics.Backend.ReleaseTexture(tex);
    }

    /// <summary>Stands a look up, facing a camera pitched down by <paramref name="pitch"/> degrees.</summary>
    public static void Stand(GameObject look, float pitch) => look.transform.localRotation = MathUtil.Euler(pitch, 0, 0);

    /// <summary>Gives an upright look a thin box over its picture, so that presses on it reach its map object.</summary>
    public static void AddTouchCollider(GameObject look)
    {
        if (look.GetComponent<Collider>() != null) return;
        var s = look.GetComponent<SpriteRenderer>()?.sprite;
        if (s == null) return;
        var w = s.rect.width / s.pixelsPerUnit;
        var h = s.rect.height / s.pixelsPerUnit;
        var box = look.AddComponent<BoxCollider>();
        box.size = new Vector3(w, h, 0.05f);
        box.center = new Vector3((0.5f - s.pivot.X / Math.Max(1f, s.rect.width)) * w, (0.5f - s.pivot.Y / Math.Max(1f, s.rect.height)) * h, 0);
    }

    /// <summary>Lays a look on the ground, its top edge away from the camera and its pivot on that far edge.</summary>
    public static void LayFlat(GameObject look)
    {
        look.transform.localRotation = MathUtil.Euler(90, 0, 0);
        var sr = look.GetComponent<SpriteRenderer>();
        var s = sr?.sprite;
        // the far edge is where a floor meets what stands behind it, so that is where its depth is measured
        if (s != null && s.pivot.Y < s.rect.height)
            sr!.sprite = Sprite.Create(s.texture, s.rect, new Vector2(0.5f, 1f), s.pixelsPerUnit, 0, SpriteMeshType.FullRect, s.border);
    }
}
