using Engine.Audio;
using Engine.Content;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The one place where the UI and the sound facade take panel templates and audio clips from the content and give
/// them back. Templates are built by their registered builders from the descriptors the resource cache reads; clips
/// are taken from the resource cache when it holds them, otherwise read from the content's audio folder once and kept.
/// </summary>
public static class GameAssets
{
    /// <summary>The content folder the clips are read from (below <see cref="Res.ContentRoot"/>).</summary>
    public const string AudioFolder = "audio";

    private static readonly string[] AudioExtensions = { ".wav", ".ogg" };
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<GameObject> Lent = new(ReferenceEqualityComparer.Instance);

    static GameAssets()
    {
        ResetRegistry.Register("GameAssets", () => { Clips.Clear(); Lent.Clear(); }, 0);
    }

    /// <summary>The number of template copies handed out and not given back.</summary>
    public static int LentCount => Lent.Count(go => !go.IsDestroyed);

    /// <summary>The template of an asset path, built from its descriptor the first time; none (logged) when it cannot be had.</summary>
    public static GameObject? GetTemplate(string path)
    {
        var cached = TemplateRegistry.GetCached(path);
        if (cached != null) return cached;
        var text = Res.LoadResource<TextAsset>(path);
        if (text == null) return null;
        try { return TemplateRegistry.GetTemplate(path, text.text); }
        finally { Res.Recycle(text); }
    }

    /// <summary>A copy of the asset template at <paramref name="path"/>, lent to the caller until <see cref="Recycle"/>.</summary>
    public static GameObject? InstantiateTemplate(string path)
    {
        var template = GetTemplate(path);
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template);
        Lent.Add(copy);
        return copy;
    }

    /// <summary>A copy of a template shipped with the application (its descriptor among the built-in resources).</summary>
    public static GameObject? InstantiateBuiltinTemplate(string path)
    {
        var key = "builtin:" + path;
        var template = TemplateRegistry.GetCached(key);
        if (template == null)
        {
            var text = BuiltinResources.Exists(path) ? BuiltinResources.LoadText(path) : null;
            if (text == null) return null;
            template = TemplateRegistry.GetTemplate(key, text);
            if (template == null) return null;
        }
        return EngineObject.Instantiate(template);
    }

    /// <summary>Gives a lent template copy back. Copies are not pooled yet, so it goes away.</summary>
    public static void Recycle(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        Lent.Remove(go);
        EngineObject.Destroy(go);
    }

    /// <summary>The clip at the asset path ("Audios/Sound/sfx_common_btn"), or none when the content has no such clip.</summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Clips.TryGetValue(path, out var known)) return known;
        if (!Res.Exists(path)) return null;
        var clip = Res.LoadResource<AudioClip>(path) ?? ReadClip(path);
        if (clip != null) Clips[path] = clip;
        return clip;
    }

    private static AudioClip? ReadClip(string path)
    {
        foreach (var ext in AudioExtensions)
        {
            var file = Path.Combine(Res.ContentRoot, AudioFolder, path + ext);
            if (!File.Exists(file)) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugUtil.LogError("GameAssets: the clip {0} could not be read: {1}", path, e.Message);
                return null;
            }
            return AudioClip.Load(Path.GetFileName(path), bytes);
        }
        return null;
    }
}
