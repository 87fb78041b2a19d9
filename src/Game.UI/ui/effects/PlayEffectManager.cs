using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>
/// Makes effect objects from templates, moves them along straight lines, and keeps the pool of flying letter texts
/// while a level is played. Callbacks receive the effect object.
/// </summary>
public static class PlayEffectManager
{
    /// <summary>The trail flown to a hinted cell.</summary>
    public const string EF_tuoWei = "Effects/ParticleEffect/EF_Quillstead_tuoei_1";

    /// <summary>The one pool name that pools (the flying letter texts).</summary>
    public const string TextPool = "text";

    /// <summary>Pooled objects by pool name; made when a level is entered, none before and after.</summary>
    public static Dictionary<string, Stack<GameObject>>? _pool;

    static PlayEffectManager()
    {
        ResetRegistry.Register("PlayEffectManager", () => _pool = null, 10);
    }

    /// <summary>Makes the pool with one empty stack for the letter texts.</summary>
    public static void Init()
    {
        _pool = new Dictionary<string, Stack<GameObject>> { [TextPool] = new Stack<GameObject>() };
    }

    /// <summary>Empties the pool (its objects went with the level scene).</summary>
    public static void Release()
    {
        _pool?.Clear();
    }

    // ------------------------------------------------------------------ creating

    /// <summary>
    /// A copy of the template at <paramref name="path"/> from the resource cache, under <paramref name="parent"/> with
    /// no world rotation, at <paramref name="pos"/> (local when <paramref name="isLocal"/>) and the local scale given;
    /// none (logged by the cache) when the template cannot be had.
    /// </summary>
    public static GameObject? CreateEffect(string path, Transform? parent, Vector3 pos, Vector3 scale, bool isLocal)
        => Place(GameAssets.InstantiateTemplate(path), parent, pos, scale, isLocal);

    public static GameObject? CreateEffect(EffectInfo info) => CreateEffect(info.path, info.parent, info.pos, info.scale, info.isLocal);

    /// <summary>The same with a copy of a given object.</summary>
    public static GameObject? CreateEffectByObj(GameObject? obj, Transform? parent, Vector3 pos, Vector3 scale, bool isLocal)
        => obj == null || obj.IsDestroyed ? null : Place(EngineObject.Instantiate(obj), parent, pos, scale, isLocal);

    private static GameObject? Place(GameObject? go, Transform? parent, Vector3 pos, Vector3 scale, bool isLocal)
    {
        if (go == null) return null;
        var t = go.transform;
        if (parent != null) t.SetParent(parent, false);
        t.rotation = Quaternion.Identity;
        if (isLocal) t.localPosition = pos;
        else t.position = pos;
        t.localScale = scale;
        return go;
    }

    /// <summary>Gives an effect back: a template copy to the resource cache, anything else is destroyed.</summary>
    private static void Remove(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        GameAssets.Recycle(go);
    }

    // ------------------------------------------------------------------ playing

    /// <summary>
    /// Creates the effect; after max(<paramref name="destroyTime"/>, 0) seconds the callback gets it (the object stays),
    /// or without a callback the effect goes when <paramref name="destroyTime"/> was above 0 and stays otherwise.
    /// </summary>
    public static GameObject? PlayNormalEffect(EffectInfo info, float destroyTime, Action<GameObject>? callback)
    {
        var go = CreateEffect(info);
        info.effectObj = go;
        if (go == null) return null;
        if (callback == null && destroyTime <= 0) return go;
        CommonUtil.DelayCall(Math.Max(destroyTime, 0), () =>
        {
            if (callback != null) callback(go);
            else Remove(go);
        });
        return go;
    }

    /// <summary>Creates the effect at <paramref name="start"/> and moves it to <paramref name="end"/>; it goes on arrival.</summary>
    public static GameObject? PlayFlyEffect(EffectInfo info, Vector3 start, Vector3 end, float flyTime)
    {
        var go = CreateEffect(info);
        info.effectObj = go;
        if (go == null) return null;
        go.transform.position = start;
        go.transform.DOMove(end, flyTime).SetEase(info.easeCurve).OnComplete(() => Remove(go));
        return go;
    }

    /// <summary>
    /// Creates the effect at <paramref name="start"/> and moves it to <paramref name="end"/> after
    /// <paramref name="delayTime"/>, scaling to the info's <c>destScale</c> on the way unless that is zero; on arrival
    /// the callback gets it, or without one it goes.
    /// </summary>
    public static GameObject? PlayFlyEffect(EffectInfo info, Vector3 start, Vector3 end, float flyTime, float delayTime, Action<GameObject>? callback)
    {
        var go = CreateEffect(info);
        info.effectObj = go;
        if (go == null) return null;
        go.transform.position = start;
        go.transform.DOMove(end, flyTime).SetEase(info.easeCurve).SetDelay(delayTime).OnComplete(() =>
        {
            if (callback != null) callback(go);
            else Remove(go);
        });
        if (info.destScale != Vector3.Zero) go.transform.DOScale(info.destScale, flyTime).SetDelay(delayTime);
        return go;
    }

    /// <summary>Moves an existing object from <paramref name="start"/> to <paramref name="end"/>; destroyed on arrival.</summary>
    public static void PlayFlyEffecttByObj(GameObject? obj, Vector3 start, Vector3 end, float flyTime)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.transform.position = start;
        obj.SetActive(true);
        obj.transform.DOMove(end, flyTime).OnComplete(() => EngineObject.Destroy(obj));
    }

    /// <summary>Moves an existing object after a delay; on arrival the callback gets it (the object stays), or it is destroyed.</summary>
    public static void PlayFlyEffecttByObj(GameObject? obj, Vector3 start, Vector3 end, float flyTime, float delayTime, Action<GameObject>? callback)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.transform.position = start;
        obj.SetActive(true);
        obj.transform.DOMove(end, flyTime).SetDelay(delayTime).OnComplete(() =>
        {
            if (callback != null) callback(obj);
            else EngineObject.Destroy(obj);
        });
    }

    // ------------------------------------------------------------------ the letter-text pool

    /// <summary>
    /// A letter text placed like <paramref name="old"/>: a pooled one when there is one, else a copy of
    /// <paramref name="old"/> beside it. None for a pool name other than "text" or while there is no pool.
    /// </summary>
    public static T? GetPooledObject<T>(string name, T? old) where T : Component
    {
        if (_pool == null || name != TextPool || !_pool.TryGetValue(name, out var stack) || old == null) return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go == null || go.IsDestroyed) continue;
            var t = go.transform;
            t.localScale = old.transform.localScale;
            t.rotation = old.transform.rotation;
            t.position = old.transform.position;
            go.SetActive(true);
            return go.GetComponent<T>();
        }
        return Framework.Utils.Utils.CloneComponent(old);
    }

    /// <summary>Puts a letter text back into its pool (switched off); any other object, or any object without a pool, is destroyed.</summary>
    public static void Recycle<T>(string name, T? obj) where T : Component
    {
        if (obj == null || obj.gameObject.IsDestroyed) return;
        if (_pool != null && _pool.TryGetValue(name, out var stack) && name == TextPool)
        {
            obj.gameObject.SetActive(false);
            stack.Push(obj.gameObject);
            return;
        }
        EngineObject.Destroy(obj.gameObject);
    }
}
