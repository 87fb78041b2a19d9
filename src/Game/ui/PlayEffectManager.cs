using Engine.Runtime;

/// <summary>
/// Makes effect objects from templates and keeps the pool of flying letter texts while a level is played.
/// The pool lives and ends with the level scene; it plays no effects or letter flights of its own.
/// </summary>
public static class PlayEffectManager
{
    /// <summary>The trail flown to a hinted cell.</summary>
    public const string EF_tuoWei = "Effects/ParticleEffect/EF_Quillstead_tuoei_1";

    /// <summary>Pooled objects by pool name; made when a level is entered.</summary>
    public static Dictionary<string, Stack<GameObject>>? _pool;

    static PlayEffectManager()
    {
        ResetRegistry.Register("PlayEffectManager", () => _pool = null, 10);
    }

    /// <summary>Makes the pool with one empty stack for the letter texts.</summary>
    public static void Init()
    {
        _pool = new Dictionary<string, Stack<GameObject>> { ["text"] = new Stack<GameObject>() };
    }

    /// <summary>Empties the pool (its objects went with the level scene).</summary>
    public static void Release()
    {
        _pool?.Clear();
    }
}
