using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;

namespace Framework.Utils;

/// <summary>Weighted draws, a random permutation and seed, records kept as JSON in the encrypted preference store, and small list and array operations.</summary>
public static partial class Utils
{
    private static System.Random? mRandom;

    static Utils()
    {
        ResetRegistry.Register("Utils", () => mRandom = null, 0);
    }

    // Public fields and properties by name; the JSON never names a type, and only the requested type is made.
    private static readonly JsonSerializerOptions PrefsJson = new() { IncludeFields = true };

    // ------------------------------------------------------------------ random choice

    /// <summary>The index drawn by weight (the engine's random source); 0 when nothing is hit (no weights, all 0, or negative ones).</summary>
    public static int RandomByWeight(List<int> weights) => weights == null ? 0 : RandomIndex(weights);

    /// <summary>The index drawn by weight, as for a list.</summary>
    public static int RandomByWeight(int[] weights) => weights == null ? 0 : RandomIndex(weights);

    private static int RandomIndex(IReadOnlyList<int> weights)
    {
        long sum = 0;
        foreach (var w in weights) sum += w;
        var r = Draw(sum);
        long running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running > r) return i;
        }
        return 0;
    }

    /// <summary>The id drawn by weight, in the map's order; the last entry's id when nothing is hit; 0 for an empty map.</summary>
    public static int RandomByWeight(Dictionary<int, int> weights)
    {
        if (weights == null || weights.Count == 0) return 0;
        long sum = 0;
        var last = 0;
        foreach (var kv in weights)
        {
            sum += kv.Value;
            last = kv.Key;
        }
        var r = Draw(sum);
        long running = 0;
        foreach (var kv in weights)
        {
            running += kv.Value;
            if (running > r) return kv.Key;
        }
        return last;
    }

    // The engine's range draw from 0 up to, not including, the total (0 when the total is 0 or less).
    private static long Draw(long total)
    {
        if (total <= int.MaxValue) return Engine.Runtime.Random.Range(0, (int)Math.Max(total, 0));
        return Engine.Runtime.Random.Source.NextInt64(0, total);
    }

    /// <summary>The numbers from <paramref name="beginInt"/> to <paramref name="endInt"/> in a random order (every order equally likely); empty when the end is below the beginning.</summary>
    public static List<int> GetRandomList(int beginInt, int endInt)
    {
        var list = new List<int>();
        if (endInt < beginInt) return list;
        var n = (int)Math.Min((long)endInt - beginInt + 1, Array.MaxLength);
        for (var i = 0; i < n; i++) list.Add(beginInt + i);
        for (var p = 0; p < n; p++)
        {
            // the swap partner may be any position from p to the last one, the last included
            var q = Engine.Runtime.Random.Range(p, n);
            (list[p], list[q]) = (list[q], list[p]);
        }
        return list;
    }

    /// <summary>A generator seeded with <see cref="GetRandomSeed"/>, made on first use and kept for the run.</summary>
    public static System.Random Random => mRandom ??= new System.Random(GetRandomSeed());

    /// <summary>A 32-bit seed of 4 bytes from the system's cryptographic random source, read little-endian (any value, negative ones too).</summary>
    public static int GetRandomSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    // ------------------------------------------------------------------ saved objects

    /// <summary>Stores the JSON text of the record under the key in the encrypted preference store; a failure is logged and stores nothing.</summary>
    public static void SerializeObjectToPrefs(string key, object? data)
    {
        try
        {
            var text = data == null ? "null" : JsonSerializer.Serialize(data, data.GetType(), PrefsJson);
            EncryptedPrefs.SetString(key, text);
        }
        catch (Exception e)
        {
            EngineLog.Error("SerializeObjectToPrefs:" + e.Message);
        }
    }

    /// <summary>The record read back from the key, or nothing when the key holds no text or text that is not a record of the type (logged).</summary>
    public static T? DeserializeObjectFromPrefs<T>(string key)
    {
        try
        {
            var text = EncryptedPrefs.GetString(key, "");
            if (string.IsNullOrEmpty(text)) return default;
            return JsonSerializer.Deserialize<T>(text, PrefsJson);
        }
        catch (Exception e)
        {
            EngineLog.Error("DeserializeObjectFromPrefs:" + e.Message);
            return default;
        }
    }

    // ------------------------------------------------------------------ lists and arrays

    /// <summary>One <see cref="Int2"/> per entry (key, value), in the map's order.</summary>
    public static List<Int2> DicToListInt2(Dictionary<int, int> dic)
    {
        var list = new List<Int2>();
        if (dic == null) return list;
        foreach (var kv in dic) list.Add(new Int2(kv.Key, kv.Value));
        return list;
    }

    /// <summary>A new array with the elements (none when the array is null) followed by the item.</summary>
    public static T[] ArrayAdd<T>(T[]? array, T item)
    {
        var length = array?.Length ?? 0;
        var result = new T[length + 1];
        if (array != null) Array.Copy(array, result, length);
        result[length] = item;
        return result;
    }

    /// <summary>The first element the condition accepts; the type's empty value when there is none.</summary>
    public static T? ArrayFind<T>(T[]? array, Predicate<T> condition)
    {
        var i = ArrayFindIndex(array, condition);
        return i < 0 ? default : array![i];
    }

    /// <summary>The position of the first element the condition accepts; -1 when there is none.</summary>
    public static int ArrayFindIndex<T>(T[]? array, Predicate<T> condition)
    {
        if (array == null || array.Length == 0 || condition == null) return -1;
        for (var i = 0; i < array.Length; i++)
            if (condition(array[i])) return i;
        return -1;
    }

    /// <summary>The elements' texts joined by ","; a null element adds nothing between its commas; the empty text for no elements.</summary>
    public static string ArrayToString<T>(T[]? array)
    {
        if (array == null || array.Length == 0) return "";
        var texts = new string[array.Length];
        for (var i = 0; i < array.Length; i++) texts[i] = Convert.ToString(array[i], CultureInfo.InvariantCulture) ?? "";
        return string.Join(",", texts);
    }
}
