using System.IO.Compression;
using System.Text;
using Engine.Runtime;

namespace Framework.Asset;

/// <summary>
/// One loaded pack: a zip file whose entries are assets addressed by their path without extension
/// ("Table/Task.json" is the asset "Table/Task"), matched without regard to case. An asset can be asked for by
/// its full address or by its short name (the part after the last '/') when that name is unique in the pack.
/// Entries are read from the open file when asked for; a newer copy may be moved over it on disk while the pack is loaded.
/// Assets are turned into objects by the decoders registered in <see cref="AssetDecoders"/>.
/// </summary>
public sealed class AssetBundle
{
    private readonly object _gate = new();
    private ZipArchive? _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _byAddress = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<ZipArchiveEntry>> _byShortName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<object> _loaded = new();

    private AssetBundle(string name, string path, ZipArchive zip)
    {
        this.name = name;
        this.path = path;
        _zip = zip;
        foreach (var e in zip.Entries)
        {
            if (e.FullName.EndsWith('/')) continue; // a folder entry
            var address = AddressOf(e.FullName);
            if (!_byAddress.TryAdd(address, e)) continue;
            var shortName = ShortNameOf(address);
            if (!_byShortName.TryGetValue(shortName, out var list)) _byShortName[shortName] = list = new List<ZipArchiveEntry>(1);
            list.Add(e);
        }
    }

    /// <summary>The bundle's name (its name in the version file).</summary>
    public string name { get; }

    /// <summary>The file it was read from (empty for a pack made from memory).</summary>
    public string path { get; }

    /// <summary>False once <see cref="Unload"/> has run.</summary>
    public bool isLoaded
    {
        get { lock (_gate) return _zip != null; }
    }

    /// <summary>
    /// Opens a pack file. Its entries are read from the file when asked for, not held in memory; the file stays open
    /// (shared for reading and deleting) while the pack is loaded, so a newer copy moved over it on disk leaves the
    /// loaded pack reading the old one. A missing file gives null without a word; a file that is not a readable pack
    /// gives null and the reason in <paramref name="error"/>.
    /// </summary>
    public static AssetBundle? LoadFromFile(string file, string bundleName, out string? error)
    {
        error = null;
        FileStream stream;
        try
        {
            if (!File.Exists(file)) return null;
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096, FileOptions.RandomAccess);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        try
        {
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            return new AssetBundle(bundleName ?? "", file ?? "", zip);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            stream.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>Reads a pack held in memory; null with the reason when the bytes are not a readable pack.</summary>
    public static AssetBundle? LoadFromMemory(byte[] bytes, string bundleName, string file, out string? error)
    {
        error = null;
        try
        {
            var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
            return new AssetBundle(bundleName ?? "", file ?? "", zip);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Starts reading a pack file on a worker thread; the request is polled on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string file, string bundleName) => new(file, bundleName);

    /// <summary>Whether the pack holds the asset (full address or unique short name).</summary>
    public bool Contains(string assetName)
    {
        lock (_gate) return _zip != null && Find(assetName) != null;
    }

    /// <summary>The entry name of an asset ("Texture/ItemIcon/Coin.png" for "Texture/ItemIcon/Coin"), or null.</summary>
    public string? GetEntryName(string assetName)
    {
        lock (_gate) return _zip == null ? null : Find(assetName)?.FullName;
    }

    /// <summary>The addresses of every asset in the pack, sorted.</summary>
    public string[] GetAllAssetNames()
    {
        lock (_gate)
        {
            var names = _byAddress.Values.Select(e => AddressOf(e.FullName)).ToArray();
            Array.Sort(names, StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>The asset of kind T, or null when the pack lacks it or no decoder makes a T of it. Main thread.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset as an object of the given kind, or null. Main thread (decoders may upload textures).</summary>
    public object? LoadAsset(string assetName, Type type)
    {
        var data = ReadEntry(assetName);
        if (data == null) return null;
        var decoder = AssetDecoders.Find(type, data.Extension);
        if (decoder == null) return null;
        object? result;
        try
        {
            var prepared = decoder.Prepare(data);
            result = prepared == null ? null : decoder.Finish(prepared, data);
        }
        catch (Exception e)
        {
            AssetLog.Error($"The asset '{data.Address}' of the bundle '{name}' could not be read as {type.Name}: {e.Message}");
            return null;
        }
        Track(result);
        return result;
    }

    /// <summary>
    /// Starts loading an asset: the entry is read and decoded on a worker thread, and what must run on the main
    /// thread (a texture upload, a template build) runs when the request is polled there.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync<T>(string assetName) where T : class => new(this, assetName, typeof(T));

    /// <summary>
    /// Closes the pack. With <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are released too
    /// (textures freed, audio data dropped, templates destroyed); otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        List<object> loaded;
        lock (_gate)
        {
            _zip?.Dispose();
            _zip = null;
            loaded = new List<object>(_loaded);
            _loaded.Clear();
        }
        if (!unloadAllLoadedObjects) return;
        foreach (var o in loaded) AssetDecoders.Release(o);
    }

    public override string ToString() => $"AssetBundle {name}";

    // ---------------------------------------------------------------- entries

    /// <summary>The bytes and names of an entry, or null when the pack is closed or lacks it. Any thread.</summary>
    internal AssetData? ReadEntry(string assetName)
    {
        lock (_gate)
        {
            if (_zip == null) return null;
            var entry = Find(assetName);
            if (entry == null) return null;
            byte[] bytes;
            try
            {
                using var s = entry.Open();
                if (entry.Length is > 0 and < int.MaxValue)
                {
                    // read straight into an array of the entry's size: one copy of a large entry, not three
                    bytes = GC.AllocateUninitializedArray<byte>((int)entry.Length);
                    s.ReadExactly(bytes);
                }
                else
                {
                    using var ms = new MemoryStream();
                    s.CopyTo(ms);
                    bytes = ms.ToArray();
                }
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                // (a short entry ends the read early: EndOfStreamException is an IOException)
                AssetLog.Error($"The asset '{assetName}' of the bundle '{name}' is damaged: {e.Message}");
                return null;
            }
            var address = AddressOf(entry.FullName);
            return new AssetData(ShortNameOf(address), address, entry.FullName, Path.GetExtension(entry.FullName).ToLowerInvariant(), name, bytes);
        }
    }

    internal void Track(object? loaded)
    {
        if (loaded == null) return;
        lock (_gate) _loaded.Add(loaded);
    }

    /// <summary>Stops tracking an object loaded from the pack (it was released on its own), so unloading skips it.</summary>
    internal void Untrack(object loaded)
    {
        lock (_gate) _loaded.Remove(loaded);
    }

    private ZipArchiveEntry? Find(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        if (_byAddress.TryGetValue(assetName, out var e)) return e;
        return _byShortName.TryGetValue(ShortNameOf(assetName), out var list) && list.Count == 1 ? list[0] : null;
    }

    /// <summary>The address of an entry name: without its extension ("Table/Task.json" → "Table/Task").</summary>
    internal static string AddressOf(string entryName)
    {
        var slash = entryName.LastIndexOf('/');
        var dot = entryName.LastIndexOf('.');
        return dot > slash + 1 ? entryName[..dot] : entryName;
    }

    internal static string ShortNameOf(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash >= 0 ? address[(slash + 1)..] : address;
    }
}

/// <summary>An asynchronous pack read; <see cref="isDone"/> turns true once the worker has finished.</summary>
public sealed class AssetBundleCreateRequest : CustomYieldInstruction
{
    private readonly Task<(AssetBundle? bundle, string? error)> _work;

    internal AssetBundleCreateRequest(string file, string bundleName)
    {
        this.file = file;
        this.bundleName = bundleName;
        _work = OutsideWork.Run("pack " + bundleName, () =>
        {
            var b = AssetBundle.LoadFromFile(file, bundleName, out var error);
            if (b == null && error == null) error = "the file does not exist";
            return (b, error);
        });
    }

    public string file { get; }
    public string bundleName { get; }

    public bool isDone => _work.IsCompleted;

    /// <summary>The pack, or null before the end and when the file could not be read.</summary>
    public AssetBundle? assetBundle => _work.IsCompletedSuccessfully ? _work.Result.bundle : null;

    /// <summary>Why the pack could not be read (null while running and on success).</summary>
    public string? error => _work.IsCompletedSuccessfully ? _work.Result.error : _work.IsFaulted ? _work.Exception?.GetBaseException().Message : null;

    public override bool keepWaiting => !isDone;
}

/// <summary>An asynchronous asset load from a pack: decoded on a worker thread, finished when polled on the main thread.</summary>
public sealed class AssetBundleRequest : CustomYieldInstruction
{
    private readonly AssetBundle _bundle;
    private readonly Type _type;
    private readonly Task<(AssetData? data, IAssetDecoder? decoder, object? prepared)> _work;
    private bool _finished;
    private object? _asset;

    internal AssetBundleRequest(AssetBundle bundle, string assetName, Type type)
    {
        _bundle = bundle;
        _type = type;
        this.assetName = assetName;
        _work = OutsideWork.Run("asset " + assetName, () =>
        {
            var data = bundle.ReadEntry(assetName);
            if (data == null) return (null, null, null);
            var decoder = AssetDecoders.Find(type, data.Extension);
            if (decoder == null) return (data, null, null);
            try { return (data, decoder, decoder.Prepare(data)); }
            catch (Exception e)
            {
                AssetLog.Error($"The asset '{data.Address}' of the bundle '{bundle.name}' could not be read as {type.Name}: {e.Message}");
                return ((AssetData?)data, (IAssetDecoder?)null, (object?)null);
            }
        });
    }

    public string assetName { get; }

    /// <summary>True once the asset is ready (or known to be missing). Polling it on the main thread finishes the load.</summary>
    public bool isDone
    {
        get
        {
            if (_finished) return true;
            if (!_work.IsCompleted) return false;
            Finish();
            return true;
        }
    }

    /// <summary>The asset, or null before the end and when it could not be loaded.</summary>
    public object? asset => isDone ? _asset : null;

    public override bool keepWaiting => !isDone;

    private void Finish()
    {
        _finished = true;
        if (!_work.IsCompletedSuccessfully) return;
        var (data, decoder, prepared) = _work.Result;
        if (data == null || decoder == null || prepared == null) return;
        try { _asset = decoder.Finish(prepared, data); }
        catch (Exception e)
        {
            AssetLog.Error($"The asset '{data.Address}' of the bundle '{_bundle.name}' could not be read as {_type.Name}: {e.Message}");
            _asset = null;
        }
        _bundle.Track(_asset);
    }
}
