namespace Engine.Runtime;

/// <summary>The one seedable random source of the engine.</summary>
public static class Random
{
    private static System.Random _rng = new();

    static Random()
    {
        ResetRegistry.Register("Random", () => _rng = new System.Random(), -90);
    }

    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Float in [min, max] (both ends possible, like the engines we know).</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float value => (float)_rng.NextDouble();

    public static System.Random Source => _rng;
}
