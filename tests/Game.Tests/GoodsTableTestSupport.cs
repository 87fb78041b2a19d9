using Framework.Storage;

namespace Game.Tests;

/// <summary>A table test with the goods ids of the game, a way to write several tables at once, and the save at hand.</summary>
public abstract class GoodsTableTest : TableTest
{
    protected const string GoodsIds = """
        {"Coin": 1, "Star": 2, "Flower": 3, "Crown": 4, "ACoin": 5, "Card": 6, "MultiHint": 101, "RandomHint": 102,
         "AppointedHint": 103, "NoInterstitialAd": 104, "ComboHint": 105, "Skin": 301, "Gift": 302, "Avatar": 303, "PaidCutScene": 304}
        """;

    /// <summary>Writes the tables, packs once, and readies the cache, the registry and the save.</summary>
    protected void Tables(params (string name, string json)[] tables)
    {
        var all = tables.Append((name: "GoodsId", json: GoodsIds)).ToArray();
        foreach (var (name, json) in all.Take(all.Length - 1))
            File.WriteAllText(Path.Combine(Root, "Table", name + ".json"), json);
        Write(all[^1].name, all[^1].json);
        Boot();
        StorageManager.Instance.Init();
    }

    protected static StorageUserInfo User => StorageManager.Instance.GetStorage<StorageUserInfo>();
    protected static StorageTaskInfo TaskRecord => StorageManager.Instance.GetStorage<StorageTaskInfo>();

    protected static Triangle<int, int, int> T(int v1, int v2, int v3) => new(v1, v2, v3);

    protected static string Text(Triangle<int, int, int> t) => $"{t.V1}:{t.V2}:{t.V3}";

    protected static string Text(IEnumerable<Triangle<int, int, int>> list) => string.Join(",", list.Select(Text));
}
