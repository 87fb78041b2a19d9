using System.Text;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>One entry of a pack, as handed to a decoder.</summary>
public sealed class AssetData
{
    public AssetData(string name, string address, string entryName, string extension, string bundleName, byte[] bytes)
    {
        Name = name;
        Address = address;
        EntryName = entryName;
        Extension = extension;
        BundleName = bundleName;
        Bytes = bytes;
    }

    /// <summary>The asset's short name: its address after the last '/' ("Coin").</summary>
    public string Name { get; }
    /// <summary>The asset's address: its path in the pack without extension ("Texture/ItemIcon/Coin").</summary>
    public string Address { get; }
    /// <summary>The entry's name in the pack ("Texture/ItemIcon/Coin.png").</summary>
    public string EntryName { get; }
    /// <summary>The entry's extension in lower case, with the dot (".png"); empty when it has none.</summary>
    public string Extension { get; }
    public string BundleName { get; }
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text, a leading byte-order mark dropped.</summary>
    public string Text
    {
        get
        {
            var span = Bytes.AsSpan();
            if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }
}

/// <summary>
/// Turns pack entries into objects of one kind. <see cref="Prepare"/> may run on a worker thread and must not touch
/// the engine (parse, decompress, decode pixels); <see cref="Finish"/> runs on the main thread (upload, build).
/// </summary>
public interface IAssetDecoder
{
    /// <summary>The kind of object made.</summary>
    Type AssetType { get; }

    /// <summary>The entry extensions served (lower case, with the dot); empty serves every extension.</summary>
    IReadOnlyCollection<string> Extensions { get; }

    /// <summary>Worker-thread stage; null means the entry cannot be read as this kind (the decoder logs why).</summary>
    object? Prepare(AssetData data);

    /// <summary>Main-thread stage: the object made from what <see cref="Prepare"/> gave.</summary>
    object? Finish(object prepared, AssetData data);

    /// <summary>Frees what the object holds when its pack is unloaded with its objects.</summary>
    void Release(object asset);
}

/// <summary>
/// The decoders of pack entries, per asset kind and extension. Built in: text assets, textures and sprites from
/// PNG, audio clips from WAV and Ogg, scene-object templates from their descriptors, and sprite-clip skeletons from
/// their descriptors (whose pictures are the packs' sprites). Other kinds plug in
/// with <see cref="Register{T}(IEnumerable{string}, Func{AssetData, T}, Action{T})"/> at start-up; a reset keeps only the built-in decoders.
/// </summary>
public static class AssetDecoders
{
    public static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml", ".bytes", ".yaml", ".yml", ".html", ".htm", ".fnt" };
    public static readonly string[] ImageExtensions = { ".png" };
    public static readonly string[] AudioExtensions = { ".wav", ".ogg" };
    public static readonly string[] TemplateExtensions = { ".json" };

    private static readonly object Gate = new();
    private static List<IAssetDecoder> _decoders = BuiltIn();

    static AssetDecoders()
    {
        ResetRegistry.Register("AssetDecoders", () => { lock (Gate) _decoders = BuiltIn(); }, -20);
    }

    /// <summary>Registers a decoder; it is asked before those registered earlier for the same kind and extension.</summary>
    public static void Register(IAssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Gate)
        {
            var list = new List<IAssetDecoder>(_decoders.Count + 1) { decoder };
            list.AddRange(_decoders);
            _decoders = list;
        }
    }

    /// <summary>
    /// Registers a decoder of kind T for the given extensions that runs entirely on the main thread
    /// (e.g. skeleton data read from a ".json" entry: <c>Register&lt;SkeletonData&gt;(new[]{".json"}, d =&gt; SkeletonData.Parse(d.Text))</c>).
    /// </summary>
    public static void Register<T>(IEnumerable<string> extensions, Func<AssetData, T?> decode, Action<T>? release = null) where T : class
        => Register(new FuncDecoder<T>(extensions, d => d, (_, d) => decode(d), release));

    /// <summary>Registers a decoder of kind T with a worker-thread stage and a main-thread stage.</summary>
    public static void Register<T>(IEnumerable<string> extensions, Func<AssetData, object?> prepare, Func<object, AssetData, T?> finish,
        Action<T>? release = null) where T : class
        => Register(new FuncDecoder<T>(extensions, prepare, finish, release));

    /// <summary>The decoder that makes a T (or a kind derived from it) of an entry with this extension; null when none.</summary>
    public static IAssetDecoder? Find(Type type, string extension)
    {
        List<IAssetDecoder> list;
        lock (Gate) list = _decoders;
        foreach (var d in list)
            if (d.AssetType == type && Serves(d, extension)) return d;
        foreach (var d in list)
            if (type.IsAssignableFrom(d.AssetType) && Serves(d, extension)) return d;
        return null;
    }

    /// <summary>Releases an object loaded from a pack through the decoder of its kind.</summary>
    internal static void Release(object asset)
    {
        List<IAssetDecoder> list;
        lock (Gate) list = _decoders;
        foreach (var d in list)
        {
            if (!d.AssetType.IsInstanceOfType(asset)) continue;
            try { d.Release(asset); }
            catch (Exception e) { AssetLog.Error($"Releasing {asset} failed: {e.Message}"); }
            return;
        }
    }

    private static bool Serves(IAssetDecoder d, string extension)
        => d.Extensions.Count == 0 || d.Extensions.Contains(extension ?? "");

    private static List<IAssetDecoder> BuiltIn() => new()
    {
        new FuncDecoder<TextAsset>(TextExtensions, d => d.Text, (text, d) => new TextAsset(d.Name, (string)text), null),
        new FuncDecoder<Texture2D>(ImageExtensions, DecodePng, (img, d) => MakeTexture((PngImage)img, d),
            t => Graphics.Backend.ReleaseTexture(t)),
        new FuncDecoder<Sprite>(ImageExtensions, DecodePng, (img, d) => MakeSprite((PngImage)img, d),
            s => Graphics.Backend.ReleaseTexture(s.texture)),
        new FuncDecoder<AudioClip>(AudioExtensions, d => AudioClip.Load(d.Name, d.Bytes), (clip, _) => (AudioClip)clip,
            c => c.UnloadAudioData()),
        new FuncDecoder<GameObject>(TemplateExtensions, ParseTemplate, (t, _) => TemplateRegistry.Build((TemplateDescriptor)t),
            g => EngineObject.DestroyImmediate(g)),
        new FuncDecoder<SkeletonDataAsset>(TemplateExtensions, d => d.Text,
            (text, d) => SkeletonDataAsset.CreateFromJson((string)text, d.Address, PackedSprite), a => a.Clear()),
    };

    /// <summary>A picture a skeleton descriptor names, lent by the resource cache; none when the packs lack it.</summary>
    private static Sprite? PackedSprite(string path)
        => Res.Instance.IsInit && Res.Exists(path) ? Res.LoadResource<Sprite>(path) : null;

    private static object? DecodePng(AssetData d)
    {
        if (PngDecoder.TryDecode(d.Bytes, out var image, out var error)) return image;
        AssetLog.Error($"The picture '{d.Address}' of the bundle '{d.BundleName}' is not a readable PNG: {error}");
        return null;
    }

    private static Texture2D MakeTexture(PngImage img, AssetData d)
    {
        var tex = Graphics.Backend.CreateTexture(img.Width, img.Height, img.Rgba);
        tex.name = d.Name;
        RememberEncoded(tex, d.Bytes);
        return tex;
    }

    private static Sprite MakeSprite(PngImage img, AssetData d)
    {
        var sprite = Sprite.Create(img.Width, img.Height, img.Rgba, name: d.Name);
        RememberEncoded(sprite.texture, d.Bytes);
        return sprite;
    }

    /// <summary>
    /// Once uploaded, a picture's decoded pixels are let go: the texture keeps its PNG file, a fraction of their
    /// size, and decodes it again should a derived look (the grey one) be asked for.
    /// </summary>
    public static void RememberEncoded(Texture2D texture, byte[] png)
        => TexturePixels.Remember(texture, () => PngDecoder.TryDecode(png, out var image, out _) ? image!.Rgba : null);

    private static object? ParseTemplate(AssetData d)
    {
        if (TemplateDescriptor.TryParse(d.Text, d.Address, out var descriptor, out var error)) return descriptor;
        AssetLog.Error($"Template descriptor '{d.Address}' is malformed: {error}");
        return null;
    }

    private sealed class FuncDecoder<T> : IAssetDecoder where T : class
    {
        private readonly HashSet<string> _extensions;
        private readonly Func<AssetData, object?> _prepare;
        private readonly Func<object, AssetData, T?> _finish;
        private readonly Action<T>? _release;

        public FuncDecoder(IEnumerable<string> extensions, Func<AssetData, object?> prepare, Func<object, AssetData, T?> finish, Action<T>? release)
        {
            _extensions = new HashSet<string>((extensions ?? Array.Empty<string>()).Select(e => e.StartsWith('.') ? e.ToLowerInvariant() : "." + e.ToLowerInvariant()));
            _prepare = prepare;
            _finish = finish;
            _release = release;
        }

        public Type AssetType => typeof(T);
        public IReadOnlyCollection<string> Extensions => _extensions;
        public object? Prepare(AssetData data) => _prepare(data);
        public object? Finish(object prepared, AssetData data) => _finish(prepared, data);
        public void Release(object asset) { if (asset is T t) _release?.Invoke(t); }
    }
}
