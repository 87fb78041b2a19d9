/*
 * Checks the version file model: reading and writing its JSON, looking up groups and bundles,
 * comparing records and walking dependencies. Most tests build an AssetBundleVersionInfo, either
 * with Parse from text or in code, and query it, while a LogCapture opened beforehand collects the
 * errors the model logs instead of throwing. Order matters throughout, since groups and bundles
 * keep the order of the file and the first of two equal names wins. Chain builds the models for
 * the dependency tests.
 */
using System.Text.Json;
using Engine.Runtime;
using Framework.Asset;

namespace Game.Tests;

/// <summary>Collects the engine log's lines for one test.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogType type, string text)> Lines = new();

    /// <summary>
    /// Only lines logged after this point are collected, so the capture has to be created before
    /// the call under test.
    /// </summary>
    public LogCapture() => EngineLog.MessageReceived += OnLine;

    /// <summary>
    /// The stack text is dropped, as the tests look only at the kind and the wording.
    /// </summary>
    private void OnLine(string text, string stack, LogType type) => Lines.Add((type, text));

    public bool Has(string part) => Lines.Any(l => l.text.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// The event is static: without this step the capture would stay referenced and go on
    /// collecting the lines of later tests.
    /// </summary>
    public void Dispose() => EngineLog.MessageReceived -= OnLine;
}

public class AssetVersionFileTests : GameTest
{
    // The example of the format: a base group and a chapter group, and one item in each condition list.
    internal const string Example = """
    {
      "Version": "1.4.2",
      "assetBundleGroups": {
        "base_0": {
          "BaseGroup": true,
          "GroupName": "base_0",
          "AssetBundles": {
            "ui/common": { "releaseMode": 1, "AssetBundleName": "ui/common", "DependenciesBundleNames": [], "HashString": "0cc175b9c0f1b6a831c399e269772661", "Size": 2048, "BaseBundle": true }
          }
        },
        "chapter_2": {
          "BaseGroup": false,
          "GroupName": "chapter_2",
          "AssetBundles": {
            "map/chapter2": { "releaseMode": 2, "AssetBundleName": "map/chapter2", "DependenciesBundleNames": null, "HashString": "92eb5ffee6ae2fec3ad71c777531578f", "Size": 10, "BaseBundle": false },
            "map/chapter3": { "releaseMode": 3, "AssetBundleName": "map/chapter3", "DependenciesBundleNames": ["ui/common"], "HashString": "4a8a08f09d37b73795649038408b5f33", "Size": 12, "BaseBundle": false, "SomethingNew": 5 }
          }
        }
      },
      "preloadBundleConditions": [ { "chapterCondition": 2, "bundles": ["map/chapter3"] } ],
      "mustloadBundleConditions": [ { "chapterCondition": 1, "bundles": ["map/chapter2"] } ],
      "UnknownTopLevel": { "x": 1 }
    }

    """;

    [Fact]
    public void Parse_reads_every_key_in_file_order_and_ignores_unknown_ones()
    {
        var v = AssetBundleVersionInfo.Parse(Example)!;
        Assert.Equal("1.4.2", v.Version);
        Assert.Equal(new[] { "base_0", "chapter_2" }, v.GetGroupNames());
        // The list runs through the groups in file order and through the bundles inside each
        // group, without sorting.
        Assert.Equal(new[] { "ui/common", "map/chapter2", "map/chapter3" }, v.GetAllBundles());
        // This record also carries the key "SomethingNew", which must not disturb the fields
        // around it.
        var c3 = v.GetGroup("chapter_2")!.Get("map/chapter3");
        Assert.Equal(ReleaseMode.Persistent, c3.releaseMode);
        Assert.Equal(new[] { "ui/common" }, c3.DependenciesBundleNames);
        Assert.Equal(12, c3.Size);
        Assert.False(c3.BaseBundle);
        Assert.True(v.GetGroup("base_0")!.BaseGroup);
        Assert.Equal(2048, v.GetGroup("base_0")!.Get("ui/common").Size);
        // A null dependency list stays null and does not become an empty array, so readers of the
        // field have to expect both.
        Assert.Null(v.GetGroup("chapter_2")!.Get("map/chapter2").DependenciesBundleNames);
        Assert.Equal(2, v.preloadBundleConditions![0].chapterCondition);
        Assert.Equal(new[] { "map/chapter2" }, v.mustloadBundleConditions![0].bundles);
        Assert.Equal(new[] { "chapter_2" }, v.GetNotBaseGroupNames());
    }

    [Fact]
    public void Absent_keys_keep_their_defaults_and_absent_condition_lists_stay_absent()
    {
        // Only the nesting is given and the record itself is empty, so everything read below is a
        // default.
        var v = AssetBundleVersionInfo.Parse("{\"assetBundleGroups\":{\"g\":{\"AssetBundles\":{\"a\":{}}}}}")!;
        Assert.Null(v.Version);
        Assert.Null(v.preloadBundleConditions);
        Assert.Null(v.mustloadBundleConditions);
        var g = v.GetGroup("g")!;
        Assert.False(g.BaseGroup);
        Assert.Null(g.GroupName);
        // The key is stored even though its record is empty, so ContainsKey and Contain give
        // different answers for the same name.
        Assert.True(g.AssetBundles.ContainsKey("a"));
        Assert.True(g.AssetBundles["a"].isEmpty());
        Assert.False(g.Contain("a")); // an all-default record counts as absent
    }

    /// <summary>
    /// Covers empty and blank text, text that is no JSON, JSON whose root is no object, and JSON
    /// that breaks off. Parse throws for none of them, so callers have to check for null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Version\":")]
    public void Text_that_is_no_version_file_gives_null_and_a_logged_error(string text)
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundleVersionInfo.Parse(text));
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.text.Contains("Version file"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_logged_and_left_at_their_defaults()
    {
        using var log = new LogCapture();
        // Three values have the wrong kind: a number as Version, a text as BaseGroup and a text as
        // Size. Each falls back to its own default, while the valid name and mode in the same
        // record are still read.
        var v = AssetBundleVersionInfo.Parse("{\"Version\":7,\"assetBundleGroups\":{\"g\":{\"BaseGroup\":\"yes\",\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"a\",\"Size\":\"big\",\"releaseMode\":1}}}}}")!;
        Assert.Null(v.Version);
        Assert.False(v.GetGroup("g")!.BaseGroup);
        Assert.Equal(0, v.GetGroup("g")!.Get("a").Size);
        Assert.Equal(ReleaseMode.Common, v.GetGroup("g")!.Get("a").releaseMode);
        Assert.True(log.Has("wrong kind"));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("a/../../evil")]
    [InlineData("/etc/passwd")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("./a")]
    [InlineData("UI/Common")]
    [InlineData("a\\b")]
    [InlineData("c:/x")]
    [InlineData("a b")]
    [InlineData("%2e%2e/x")]
    [InlineData("..")]
    public void Unsafe_bundle_names_are_refused_wherever_they_stand(string bad)
    {
        // Serialize adds the quotes and escapes the name, so that a backslash reaches the parser
        // as part of the name and does not break the JSON.
        var name = JsonSerializer.Serialize(bad);
        // The bad name stands in four places: as a bundle's key, as a record's AssetBundleName, in
        // a dependency list and in a condition list. In the first two the whole record is dropped;
        // in the lists only the item goes.
        var text = "{\"Version\":\"1.0.0\",\"assetBundleGroups\":{\"g\":{\"AssetBundles\":{" +
                   name + ":{\"AssetBundleName\":\"x\"}," +
                   "\"ok\":{\"AssetBundleName\":" + name + "}," +
                   "\"fine\":{\"AssetBundleName\":\"fine\",\"DependenciesBundleNames\":[" + name + ",\"ok\"]}}}}," +
                   "\"mustloadBundleConditions\":[{\"chapterCondition\":0,\"bundles\":[" + name + ",\"fine\"]}]}";
        using var log = new LogCapture();
        var v = AssetBundleVersionInfo.Parse(text)!;
        Assert.Equal(new[] { "fine" }, v.GetAllBundles());
        // "ok" stays as a dependency although its own record was dropped. Names in the list are
        // checked for their form, not for whether such a bundle exists.
        Assert.Equal(new[] { "ok" }, v.GetGroup("g")!.Get("fine").DependenciesBundleNames);
        Assert.Equal(new[] { "fine" }, v.mustloadBundleConditions![0].bundles);
        Assert.True(log.Has("bundle name refused"));
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_model_with_the_keys_as_the_format_names_them()
    {
        var v = AssetBundleVersionInfo.Parse(Example)!;
        var text = v.ToJson(indented: true);
        var back = AssetBundleVersionInfo.Parse(text)!;
        // Comparing the text of two writes covers every written field, in order, without a
        // field-by-field comparison. The unknown keys of the example are already gone after the
        // first reading.
        Assert.Equal(text, back.ToJson(indented: true));
        Assert.Equal(v.ToString(), back.ToString());

        using var doc = JsonDocument.Parse(v.ToString());
        var root = doc.RootElement;
        // The names are compared as a sequence, so a changed order of the written properties fails
        // here as well as a renamed one.
        Assert.Equal(new[] { "Version", "assetBundleGroups", "preloadBundleConditions", "mustloadBundleConditions" },
            root.EnumerateObject().Select(p => p.Name));
        var group = root.GetProperty("assetBundleGroups").GetProperty("chapter_2");
        Assert.Equal(new[] { "BaseGroup", "GroupName", "AssetBundles" }, group.EnumerateObject().Select(p => p.Name));
        var bundle = group.GetProperty("AssetBundles").GetProperty("map/chapter3");
        Assert.Equal(new[] { "releaseMode", "AssetBundleName", "DependenciesBundleNames", "HashString", "Size", "BaseBundle" },
            bundle.EnumerateObject().Select(p => p.Name));
        // The key is written with a null value and not left out, so a null list survives the round
        // trip as null.
        Assert.Equal(JsonValueKind.Null, group.GetProperty("AssetBundles").GetProperty("map/chapter2").GetProperty("DependenciesBundleNames").ValueKind);
        var cond = root.GetProperty("preloadBundleConditions")[0];
        Assert.Equal(new[] { "chapterCondition", "bundles" }, cond.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void An_empty_model_writes_null_condition_lists_that_read_back_as_absent()
    {
        // The two lists are written as null, and reading a null gives the same result as a missing
        // key.
        var back = AssetBundleVersionInfo.Parse(new AssetBundleVersionInfo { Version = "1.0.0" }.ToString())!;
        Assert.Null(back.preloadBundleConditions);
        Assert.Null(back.mustloadBundleConditions);
        Assert.Empty(back.GetAllBundles());
    }

    /// <summary>
    /// Only the third part is read as a number. "1.02.9" becomes "1.02.10" with the "02" untouched,
    /// a fourth part is cut off, and a third part that is no number counts as 0, so "x.y.z" becomes
    /// "x.y.1".
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4")]
    [InlineData("1.02.9", "1.02.10")]
    [InlineData("1.2.3.4", "1.2.4")]
    [InlineData("1.2", "1.2")]
    [InlineData("x.y.z", "x.y.1")]
    public void SubAssetVersionIncrease_raises_the_patch_or_logs_and_keeps_a_short_version(string before, string after)
    {
        Engine.Platform.PlayerPrefs.SetInt(GameConfig.DebugEnableKey, 1);
        using var log = new LogCapture();
        var v = new AssetBundleVersionInfo { Version = before };
        // The method changes the object and returns that same object, so it can be chained but
        // does not leave the old version intact.
        Assert.Same(v, v.SubAssetVersionIncrease());
        Assert.Equal(after, v.Version);
        // The error is expected just when there are fewer than three parts, which here is the case
        // "1.2".
        Assert.Equal(before.Split('.').Length < 3, log.Has("Asset version formate error "));
    }

    /// <summary>
    /// Without an underscore the index is 100, which puts such names behind low-numbered chapters.
    /// With an underscore but no number after it the index is 0, and in "x_12_z" the number ends at
    /// the next underscore.
    /// </summary>
    [Theory]
    [InlineData("chapter", 100)]
    [InlineData("x_y", 0)]
    [InlineData("x_12_z", 12)]
    [InlineData("chapter_3", 3)]
    [InlineData("", 100)]
    public void getNameIndex_reads_the_number_after_the_first_underscore(string name, int expected)
        => Assert.Equal(expected, AssetBundleVersionInfo.getNameIndex(name));

    [Fact]
    public void Not_base_group_names_are_sorted_by_their_index()
    {
        var v = new AssetBundleVersionInfo();
        // The keys differ from the group names on purpose: the result lists the GroupName values,
        // not the keys. Their indices are 10, 2 and 100 for "extra", which gives chapter_2,
        // chapter_10, extra; sorting as text would put chapter_10 first.
        v.Add("c10", new AssetBundleGroupInfo("chapter_10", false));
        v.Add("base", new AssetBundleGroupInfo("base_0", true));
        v.Add("c2", new AssetBundleGroupInfo("chapter_2", false));
        v.Add("extra", new AssetBundleGroupInfo("extra", false));
        // A null group may be stored, but the lookups treat it as absent and the listing passes
        // over it.
        v.Add("none", null);
        Assert.Equal(new[] { "chapter_2", "chapter_10", "extra" }, v.GetNotBaseGroupNames());
        Assert.False(v.ContainGroup("none"));
        Assert.Null(v.GetGroup("none"));
    }

    [Fact]
    public void Duplicate_keys_are_refused_with_the_logged_errors_and_the_model_stays()
    {
        using var log = new LogCapture();
        var v = new AssetBundleVersionInfo();
        var first = new AssetBundleGroupInfo("a", true);
        v.Add("a", first);
        v.Add("a", new AssetBundleGroupInfo("other", false));
        Assert.Same(first, v.GetGroup("a"));
        // Has compares the characters exactly, so this literal must change together with the
        // logged message.
        Assert.True(log.Has("资源组重名:a"));

        // The same rule holds one level down: a group keeps the first record for a name and logs
        // the second.
        first.Add("x", new AssetBundleInfo(ReleaseMode.Common, "x", null, "h1", false, 1));
        first.Add("x", new AssetBundleInfo(ReleaseMode.Common, "x", null, "h2", false, 1));
        Assert.Equal("h1", first.Get("x").HashString);
        Assert.True(log.Has("AssetBundle重名:x"));
    }

    [Fact]
    public void A_file_with_a_duplicate_group_keeps_the_first()
    {
        using var log = new LogCapture();
        // The JSON itself repeats the key. The second "g" must reach Add and be logged there, not
        // silently replace the first.
        var v = AssetBundleVersionInfo.Parse("{\"assetBundleGroups\":{\"g\":{\"GroupName\":\"first\"},\"g\":{\"GroupName\":\"second\"}}}")!;
        Assert.Equal("first", v.GetGroup("g")!.GroupName);
        Assert.True(log.Has("资源组重名:g"));
    }

    [Fact]
    public void Records_are_equal_on_mode_name_hash_and_dependencies_only()
    {
        var a = new AssetBundleInfo(ReleaseMode.Common, "a", null, "h", false, 1);
        // Null and empty dependencies count as equal, and neither the size nor the BaseBundle flag
        // takes part. Two records that differ only in size are therefore the same to any
        // comparison.
        Assert.Equal(a, new AssetBundleInfo(ReleaseMode.Common, "a", Array.Empty<string>(), "h", true, 999));
        Assert.NotEqual(a, new AssetBundleInfo(ReleaseMode.Immediate, "a", null, "h", false, 1));
        Assert.NotEqual(a, new AssetBundleInfo(ReleaseMode.Common, "a", new[] { "b" }, "h", false, 1));
        Assert.NotEqual(a, new AssetBundleInfo(ReleaseMode.Common, "a", null, "H", false, 1));
        // Two separate arrays with the same content must be equal, so the elements are compared
        // and not the references.
        Assert.Equal(new AssetBundleInfo(ReleaseMode.Common, "a", new[] { "b", "c" }, "h", false, 1),
            new AssetBundleInfo(ReleaseMode.Common, "a", new[] { "b", "c" }, "h", true, 2));
        Assert.True(AssetBundleInfo.Empty.isEmpty());
        // A record with size 50 and the base flag set is still empty, because isEmpty ignores
        // these two just as equality does.
        Assert.True(new AssetBundleInfo(ReleaseMode.None, "", Array.Empty<string>(), "", true, 50).isEmpty());
        Assert.False(a.isEmpty());
    }

    [Fact]
    public void Refresh_of_one_key_keeps_name_dependencies_and_hash_only()
    {
        var g = new AssetBundleGroupInfo("g", false);
        g.Add("a", new AssetBundleInfo(ReleaseMode.Common, "a", null, "old", true, 5));
        // The mode, size and flag of the new record are not taken over, and the old ones are not
        // kept either: they end as None, 0 and false.
        g.Refresh("a", new AssetBundleInfo(ReleaseMode.Persistent, "a", new[] { "b" }, "new", true, 77));
        // Refreshing a key the group does not have adds it at the end.
        g.Refresh("c", new AssetBundleInfo(ReleaseMode.Common, "c", null, "hc", true, 3));
        var a = g.AssetBundles["a"];
        Assert.Equal((ReleaseMode.None, "new", 0L, false), (a.releaseMode, a.HashString, a.Size, a.BaseBundle));
        Assert.Equal(new[] { "b" }, a.DependenciesBundleNames);
        Assert.Equal(new[] { "a", "c" }, g.GetAllBundleNames());

        var remote = new OrderedDictionary<string, AssetBundleInfo> { ["z"] = a, ["y"] = a };
        // This overload replaces the whole content: a and c are gone and the order is that of the
        // given dictionary. The names listed are the keys, since both records here are called "a".
        g.Refresh(remote);
        Assert.Equal(new[] { "z", "y" }, g.GetAllBundleNames());
    }

    [Fact]
    public void Lookups_by_group_and_name_give_empty_text_and_log_as_named()
    {
        var v = AssetBundleVersionInfo.Parse(Example)!;
        // Opened after Parse, so that the collected lines come from the lookups alone.
        using var log = new LogCapture();
        Assert.Equal("ui/common", v.GetAssetBundleByKeyAndName("base_0", "ui/common"));
        Assert.Equal("", v.GetAssetBundleByKeyAndName("nope", "ui/common"));
        Assert.Equal("", v.GetAssetBundleByKeyAndName("base_0", ""));
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", v.GetAssetBundleHash("base_0", "ui/common"));
        Assert.Equal("", v.GetAssetBundleHash("nope", "ui/common"));
        // The two messages tell the causes apart: "error" stands for an unknown group, "error2"
        // for a known group without that bundle. Here map/chapter2 exists, but in the other group.
        Assert.True(log.Has("GetAssetBundleHash error:nope->ui/common"));
        Assert.Equal("", v.GetAssetBundleHash("base_0", "map/chapter2"));
        Assert.True(log.Has("GetAssetBundleHash error2:base_0->map/chapter2"));
        Assert.Equal(new[] { "map/chapter2", "map/chapter3" }, v.GetAssetBundlesByGroupName("chapter_2"));
        Assert.Empty(v.GetAssetBundlesByGroupName("nope"));
    }

    [Fact]
    public void A_name_in_two_groups_is_listed_twice_and_found_in_the_first()
    {
        var v = new AssetBundleVersionInfo();
        var g1 = new AssetBundleGroupInfo("g1", true);
        g1.Add("a", new AssetBundleInfo(ReleaseMode.Common, "a", null, "one", false, 1));
        var g2 = new AssetBundleGroupInfo("g2", false);
        g2.Add("a", new AssetBundleInfo(ReleaseMode.Common, "a", null, "two", false, 1));
        v.Add("g1", g1);
        v.Add("g2", g2);
        // The listing does not remove duplicates, so a caller that needs distinct names has to do
        // it. The lookup by name returns the record of the group that was added first.
        Assert.Equal(new[] { "a", "a" }, v.GetAllBundles());
        Assert.Equal("one", v.GetAssetBundleInfo("a").HashString);
        Assert.True(v.GetAssetBundleInfo("b").isEmpty());
    }

    [Fact]
    public void The_dependency_walk_lists_each_bundle_once_before_its_dependencies()
    {
        var v = Chain(("a", new[] { "b", "c" }), ("b", new[] { "d" }), ("c", new[] { "d" }), ("d", Array.Empty<string>()));
        // The walk goes deep first: a, then b, then b's dependency d, and only then c. When c
        // leads to d again it is already listed and is not repeated. Despite the leading position
        // of a, a loader needs the reverse view: dependencies stand after the bundle that needs
        // them.
        Assert.Equal(new[] { "a", "b", "d", "c" }, v.GetDependencyClosure("a"));
        Assert.Null(v.FindDependencyCycle());
    }

    [Fact]
    public void A_dependency_cycle_is_logged_and_ends_the_walk()
    {
        var v = Chain(("a", new[] { "b" }), ("b", new[] { "c" }), ("c", new[] { "a", "d" }), ("d", Array.Empty<string>()));
        using var log = new LogCapture();
        // c names a before d. The walk stops at the step back to a, so d is missing from the
        // result although c depends on it.
        Assert.Equal(new[] { "a", "b", "c" }, v.GetDependencyClosure("a"));
        Assert.True(log.Has("Dependency cycle in the version file: a -> b -> c -> a"));
        // The cycle is given as a closed path, with the first name repeated at the end. A bundle
        // that depends on itself thus gives "s", "s".
        Assert.Equal(new[] { "a", "b", "c", "a" }, v.FindDependencyCycle());

        var self = Chain(("s", new[] { "s" }));
        Assert.Equal(new[] { "s" }, self.GetDependencyClosure("s"));
        Assert.Equal(new[] { "s", "s" }, self.FindDependencyCycle());
    }

    [Fact]
    public void A_very_long_dependency_chain_does_not_exhaust_the_stack()
    {
        // Each bundle depends on the next, from b0 to b49999, and the last has no dependencies. A
        // walk that called itself once per link would risk a stack overflow, which ends the whole
        // test process and cannot be caught.
        var links = Enumerable.Range(0, 50_000).Select(i => ("b" + i, i < 49_999 ? new[] { "b" + (i + 1) } : Array.Empty<string>())).ToArray();
        var v = Chain(links);
        Assert.Equal(50_000, v.GetDependencyClosure("b0").Count);
        Assert.Null(v.FindDependencyCycle());
    }

    /// <summary>
    /// Puts the bundles into one base group in the order given, each with the same hash and size,
    /// so that only the names and dependencies matter. Names must be distinct, since a group
    /// refuses a second record of the same name.
    /// </summary>
    internal static AssetBundleVersionInfo Chain(params (string name, string[] deps)[] bundles)
    {
        var v = new AssetBundleVersionInfo { Version = "1.0.0" };
        var g = new AssetBundleGroupInfo("g", true);
        foreach (var (name, deps) in bundles) g.Add(name, new AssetBundleInfo(ReleaseMode.Common, name, deps, "h", false, 1));
        v.Add("g", g);
        return v;
    }
}
