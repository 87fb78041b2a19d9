using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// The asset a sprite-clip skeleton is built from: its <see cref="SkeletonData"/>, the scale from skeleton units to world
/// units, the default mix between animations, and (made on first draw) one texture holding all its pixel images.
/// Loaded by path through <see cref="AnimationAssets"/> (a JSON descriptor, see <see cref="SkeletonJson"/>) or made in code.
/// </summary>
[ShareOnCopy]
public sealed class SkeletonDataAsset
{
    private readonly SkeletonData? _data;
    private AnimationStateData? _stateData;
    private ClipAtlas? _atlas;

    private SkeletonDataAsset(string name, SkeletonData? data, float scale)
    {
        this.name = name;
        _data = data;
        this.scale = scale;
    }

    public string name { get; }
    /// <summary>World units per skeleton unit (0.01: a part 100 units tall is one world unit tall).</summary>
    public float scale { get; set; }
    /// <summary>Seconds two animations of this skeleton cross-fade when one replaces the other (0: at once).</summary>
    public float defaultMix
    {
        get => GetAnimationStateData()?.DefaultMix ?? 0f;
        set { var d = GetAnimationStateData(); if (d != null) d.DefaultMix = Math.Max(0f, value); }
    }

    /// <summary>A skeleton asset by path; null (logged) when it is missing or malformed.</summary>
    public static SkeletonDataAsset? Load(string path) => AnimationAssets.Load(path, (json, name) => CreateFromJson(json, name));

    /// <summary>Reads a descriptor (its packed pictures from <paramref name="sprites"/>); null (logged) when it is malformed.</summary>
    public static SkeletonDataAsset? CreateFromJson(string json, string name = "", Func<string, Sprite?>? sprites = null)
    {
        var data = SkeletonJson.Parse(json, name, sprites);
        return data == null ? null : new SkeletonDataAsset(data.Name, data, data.Scale);
    }

    public static SkeletonDataAsset CreateRuntimeInstance(SkeletonData data, float scale = 0.01f)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new SkeletonDataAsset(data.Name, data, scale);
    }

    /// <summary>The skeleton data (null, logged unless quiet, when the asset holds none).</summary>
    public SkeletonData? GetSkeletonData(bool quiet)
    {
        if (_data == null && !quiet) EngineLog.Error($"skeleton data asset '{name}' holds no skeleton data");
        return _data;
    }

    public AnimationStateData? GetAnimationStateData()
    {
        if (_data == null) return null;
        return _stateData ??= new AnimationStateData(_data);
    }

    /// <summary>Drops the texture made for the images (it is made again on the next draw).</summary>
    public void Clear()
    {
        if (_atlas is { Texture: { } t } && !t.IsReleased && ReferenceEquals(_atlas.Backend, Graphics.Backend)) Graphics.Backend.ReleaseTexture(t);
        _atlas = null;
    }

    /// <summary>
    /// Where each image is drawn from (made on first use, again when the backend changed). The texture holds the
    /// images every skin shares (the skeleton's own and the "default" skin's) and those of the skins drawn so far:
    /// a skin not yet in it (<paramref name="skin"/>) makes it again with that skin added, and the old one goes.
    /// </summary>
    internal ClipAtlas? GetAtlas(Skin? skin = null)
    {
        if (_data == null) return null;
        var backend = Graphics.Backend;
        var current = _atlas != null && ReferenceEquals(_atlas.Backend, backend) && _atlas.Texture is not { IsReleased: true };
        if (current && _atlas!.Covers(skin)) return _atlas;
        var skins = current ? new HashSet<Skin>(_atlas!.Skins) : new HashSet<Skin>();
        if (skin != null) skins.Add(skin);
        var old = current ? _atlas : null;
        _atlas = ClipAtlas.Build(_data, backend, skins);
        if (old?.Texture is { IsReleased: false } t && !ReferenceEquals(t, _atlas.Texture)) backend.ReleaseTexture(t);
        return _atlas;
    }

    public override string ToString() => name;
}

/// <summary>The textures a skeleton's images are drawn from: the pixel images packed into one texture, and the textures of sprite images.</summary>
internal sealed class ClipAtlas
{
    public readonly struct Region
    {
        public Region(int slot, Vector2 uvMin, Vector2 uvMax) { Slot = slot; UvMin = uvMin; UvMax = uvMax; }
        public int Slot { get; }
        /// <summary>Texture coordinates of the image's bottom-left and top-right corners (v = 0 is the texture's top row).</summary>
        public Vector2 UvMin { get; }
        public Vector2 UvMax { get; }
    }

    private ClipAtlas(IRenderBackend backend) { Backend = backend; }

    public IRenderBackend Backend { get; }
    public Texture2D? Texture { get; private set; }
    public readonly List<Texture2D?> Textures = new();
    public readonly Dictionary<ClipImage, Region> Regions = new();
    /// <summary>The skins whose images are in the atlas besides the shared ones.</summary>
    public IReadOnlySet<Skin> Skins { get; private set; } = new HashSet<Skin>();

    /// <summary>True when every image the skin shows is in the atlas (always for no skin or the default one).</summary>
    public bool Covers(Skin? skin) => skin == null || skin.Name == "default" || Skins.Contains(skin);

    /// <summary>An atlas of the skeleton's own images, its "default" skin's and those of the given skins.</summary>
    public static ClipAtlas Build(SkeletonData data, IRenderBackend backend, IReadOnlySet<Skin> skins)
    {
        var atlas = new ClipAtlas(backend) { Skins = skins };
        atlas.Textures.Add(null); // slot 0: the packed pixel images
        var drawn = data.Skins.Where(s => s.Name == "default" || skins.Contains(s));
        var images = data.Images.Values.Concat(drawn.SelectMany(s => s.Images.Values)).Distinct().ToList();
        var pixels = images.Where(i => i.Rgba != null).OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        if (pixels.Count > 0)
        {
            // shelves of images one pixel apart, in a square-ish texture
            const int pad = 1;
            var area = pixels.Sum(i => (i.Width + pad) * (i.Height + pad));
            var width = Math.Max(pixels.Max(i => i.Width) + pad, (int)MathF.Ceiling(MathF.Sqrt(area) * 1.2f));
            var places = new Dictionary<ClipImage, (int x, int y)>();
            int x = 0, y = 0, shelf = 0;
            foreach (var img in pixels)
            {
                if (x + img.Width > width) { x = 0; y += shelf + pad; shelf = 0; }
                places[img] = (x, y);
                x += img.Width + pad;
                shelf = Math.Max(shelf, img.Height);
            }
            var height = y + shelf;
            byte[] Pack()
            {
                var rgba = new byte[width * height * 4];
                foreach (var (img, (px, py)) in places)
                    for (var row = 0; row < img.Height; row++)
                        Array.Copy(img.Rgba!, row * img.Width * 4, rgba, ((py + row) * width + px) * 4, img.Width * 4);
                return rgba;
            }
            var tex = backend.CreateTexture(width, height, Pack(), TextureFilter.Point);
            tex.name = data.Name + " images";
            // the images stay with the skeleton data: the packed copy is made again only if a derived look needs it
            TexturePixels.Remember(tex, Pack, TextureFilter.Point);
            atlas.Texture = tex;
            atlas.Textures[0] = tex;
            foreach (var (img, (px, py)) in places)
                atlas.Regions[img] = new Region(0, new Vector2(px / (float)width, (py + img.Height) / (float)height),
                    new Vector2((px + img.Width) / (float)width, py / (float)height));
        }
        foreach (var img in images.Where(i => i.Sprite != null))
        {
            var s = img.Sprite!;
            var slot = atlas.Textures.IndexOf(s.texture);
            if (slot < 0) { slot = atlas.Textures.Count; atlas.Textures.Add(s.texture); }
            var r = s.rect;
            atlas.Regions[img] = new Region(slot, s.PixelToUV(r.xMin, r.yMin), s.PixelToUV(r.xMax, r.yMax));
        }
        return atlas;
    }
}
