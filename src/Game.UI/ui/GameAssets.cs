using Engine.Audio;
using Engine.Content;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The one place where the UI and the sound facade take panel templates and audio clips from the resource cache and
/// give them back: a panel is a copy of its template (pooled by the cache), a clip a shared asset borrowed once and
/// kept for the run. Templates shipped with the application come from the built-in resources instead.
/// </summary>
public static class GameAssets
{
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<GameObject> Lent = new(ReferenceEqualityComparer.Instance);

    static GameAssets()
    {
        ResetRegistry.Register("GameAssets", () => { Clips.Clear(); Lent.Clear(); }, 0);
    }

    /// <summary>The number of template copies handed out and not given back.</summary>
    public static int LentCount => Lent.Count(go => !go.IsDestroyed);

    /// <summary>A copy of the asset template at <paramref name="path"/>, lent to the caller until <see cref="Recycle"/>; none (logged) when it cannot be had.</summary>
    public static GameObject? InstantiateTemplate(string path)
    {
        var copy = Res.LoadResource<GameObject>(path);
        if (copy != null) Lent.Add(copy);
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

    /// <summary>Gives a lent template copy back to the resource cache's pool.</summary>
    public static void Recycle(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        Lent.Remove(go);
        if (!Res.Recycle(go)) EngineObject.Destroy(go);
    }

    /// <summary>Gives a lent shared asset (a sprite, a clip) back to the resource cache.</summary>
    public static void ReleaseAsset(object? asset)
    {
        if (asset == null || Res.UnactiveContainer is null || Res.UnactiveContainer.IsDestroyed) return;
        try { Res.Recycle(asset); }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// The sprite at the asset path ("Texture/Login/Login_Bg"), or none (nothing logged) when the packs lack it or the
    /// resource cache is not there yet: only a cache that already exists is asked, since a template build must not
    /// create scene objects.
    /// </summary>
    public static Engine.Rendering.Sprite? LoadSprite(string path)
    {
        if (Res.UnactiveContainer is null || Res.UnactiveContainer.IsDestroyed) return null;
        try
        {
            return Res.Instance.IsInit && Res.Exists(path) ? Res.LoadResource<Engine.Rendering.Sprite>(path) : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The clip at the asset path ("Audios/Sound/sfx_common_btn"), or none when the content has no such clip.</summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Clips.TryGetValue(path, out var known)) return known;
        if (!Res.Exists(path)) return null;
        var clip = Res.LoadResource<AudioClip>(path);
        if (clip != null) Clips[path] = clip;
        return clip;
    }
}
