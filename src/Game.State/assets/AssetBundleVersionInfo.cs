using System.Globalization;
using System.Text;
using System.Text.Json;
using WordHome.Protocol;

namespace Framework.Asset;

/// <summary>
/// One bundle of a version file. A value record: every read hands out a copy.
/// Equality looks at the release mode, the name, the hash and the dependency list; size and base flag take no part.
/// </summary>
public struct AssetBundleInfo : IEquatable<AssetBundleInfo>
{
    public ReleaseMode releaseMode;
    public string? AssetBundleName;
    public string[]? DependenciesBundleNames;
    public string? HashString;
    /// <summary>Size of the bundle file in kilobytes.</summary>
    public long Size;
    public bool BaseBundle;

    public AssetBundleInfo(ReleaseMode releaseMode, string? assetBundleName, string[]? dependenciesBundleNames, string? hashString, bool baseBundle, long size)
    {
        this.releaseMode = releaseMode;
        AssetBundleName = assetBundleName;
        DependenciesBundleNames = dependenciesBundleNames;
        HashString = hashString;
        BaseBundle = baseBundle;
        Size = size;
    }

    /// <summary>The all-default record every lookup returns when it finds nothing.</summary>
    public static AssetBundleInfo Empty => default;

    public bool isEmpty() => Equals(Empty);

    public bool Equals(AssetBundleInfo other)
    {
        if (releaseMode != other.releaseMode) return false;
        if (!SameText(AssetBundleName, other.AssetBundleName)) return false;
        if (!SameText(HashString, other.HashString)) return false;
        return SameList(DependenciesBundleNames, other.DependenciesBundleNames);
    }

    public override bool Equals(object? obj) => obj is AssetBundleInfo o && Equals(o);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(releaseMode);
        h.Add(AssetBundleName ?? "", StringComparer.Ordinal);
        h.Add(HashString ?? "", StringComparer.Ordinal);
        foreach (var d in DependenciesBundleNames ?? Array.Empty<string>()) h.Add(d ?? "", StringComparer.Ordinal);
        return h.ToHashCode();
    }

    public static bool operator ==(AssetBundleInfo a, AssetBundleInfo b) => a.Equals(b);
    public static bool operator !=(AssetBundleInfo a, AssetBundleInfo b) => !a.Equals(b);

    public override string ToString() => $"{AssetBundleName} ({releaseMode}, {HashString}, {Size} KB)";

    // Absent text and empty text are the same "no text".
    private static bool SameText(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);

    // An absent list equals an empty one.
    private static bool SameList(string[]? a, string[]? b)
    {
        var la = a?.Length ?? 0;
        var lb = b?.Length ?? 0;
        if (la != lb) return false;
        for (var i = 0; i < la; i++)
            if (!SameText(a![i], b![i])) return false;
        return true;
    }
}

/// <summary>One bundle group of a version file: its flag, its name and its bundles in file order.</summary>
public class AssetBundleGroupInfo
{
    public bool BaseGroup;
    public string? GroupName;
    public OrderedDictionary<string, AssetBundleInfo> AssetBundles = new(StringComparer.Ordinal);

    public AssetBundleGroupInfo() { }

    public AssetBundleGroupInfo(string groupName, bool baseGroup)
    {
        GroupName = groupName;
        BaseGroup = baseGroup;
    }

    public bool Contain(string? abName)
        => !string.IsNullOrEmpty(abName) && AssetBundles.TryGetValue(abName, out var info) && !info.isEmpty();

    public AssetBundleInfo Get(string? abiName) => Contain(abiName) ? AssetBundles[abiName!] : AssetBundleInfo.Empty;

    /// <summary>Adds a bundle; a key already present is kept and the clash is logged.</summary>
    public void Add(string key, AssetBundleInfo info)
    {
        if (AssetBundles.ContainsKey(key))
        {
            AssetLog.Error("AssetBundle重名:" + key);
            return;
        }
        AssetBundles.Add(key, info);
    }

    public List<string> GetAllBundleNames() => new(AssetBundles.Keys);

    /// <summary>Replaces every bundle with the entries of the given map, in its order.</summary>
    public void Refresh(IEnumerable<KeyValuePair<string, AssetBundleInfo>> remoteDict)
    {
        var copy = remoteDict.ToList();
        AssetBundles.Clear();
        foreach (var kv in copy) AssetBundles[kv.Key] = kv.Value;
    }

    /// <summary>Stores under the key a record with the name, dependencies and hash of <paramref name="info"/> (release mode None, size 0, not base).</summary>
    public void Refresh(string key, AssetBundleInfo info)
    {
        AssetBundles[key] = new AssetBundleInfo(ReleaseMode.None, info.AssetBundleName, info.DependenciesBundleNames, info.HashString, false, 0);
    }
}

/// <summary>
/// The model of "Version.txt": the asset version, the bundle groups in file order and the two chapter-gated lists.
/// </summary>
public class AssetBundleVersionInfo
{
    public const string FileName = "Version.txt";

    public string? Version;
    public OrderedDictionary<string, AssetBundleGroupInfo?> assetBundleGroups = new(StringComparer.Ordinal);
    public List<PreloadConditionItem>? preloadBundleConditions;
    public List<PreloadConditionItem>? mustloadBundleConditions;

    public bool ContainGroup(string? groupName)
        => groupName != null && assetBundleGroups.TryGetValue(groupName, out var g) && g != null;

    public AssetBundleGroupInfo? GetGroup(string? groupName) => ContainGroup(groupName) ? assetBundleGroups[groupName!] : null;

    public string[] GetGroupNames() => assetBundleGroups.Keys.ToArray();

    /// <summary>The names of the groups that are not base groups, by the index their name carries.</summary>
    public List<string> GetNotBaseGroupNames()
        => assetBundleGroups.Values
            .Where(g => g != null && !g.BaseGroup)
            .Select(g => g!.GroupName ?? "")
            .OrderBy(getNameIndex)
            .ToList();

    /// <summary>The number after the first "_" of a group name: 100 without "_", 0 when it is not a number.</summary>
    public static int getNameIndex(string? name)
    {
        var parts = (name ?? "").Split('_');
        if (parts.Length < 2) return 100;
        return int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Adds a group; a key already present is kept and the clash is logged.</summary>
    public void Add(string key, AssetBundleGroupInfo? group)
    {
        if (assetBundleGroups.ContainsKey(key))
        {
            AssetLog.Error("资源组重名:" + key);
            return;
        }
        assetBundleGroups.Add(key, group);
    }

    /// <summary>Every bundle key of every group, groups in file order; a name in two groups is listed twice.</summary>
    public List<string> GetAllBundles()
    {
        var all = new List<string>();
        foreach (var g in assetBundleGroups.Values)
            if (g != null) all.AddRange(g.AssetBundles.Keys);
        return all;
    }

    public List<string> GetAssetBundlesByGroupName(string? key) => GetGroup(key)?.GetAllBundleNames() ?? new List<string>();

    public string GetAssetBundleByKeyAndName(string? key, string? name)
    {
        var g = GetGroup(key);
        if (g == null || string.IsNullOrEmpty(name) || !g.Contain(name)) return "";
        return g.Get(name).AssetBundleName ?? "";
    }

    public string GetAssetBundleHash(string? key, string? name)
    {
        var g = GetGroup(key);
        if (g == null || string.IsNullOrEmpty(name))
        {
            AssetLog.Error("GetAssetBundleHash error:" + key + "->" + name);
            return "";
        }
        if (!g.Contain(name))
        {
            AssetLog.Error("GetAssetBundleHash error2:" + key + "->" + name);
            return "";
        }
        return g.Get(name).HashString ?? "";
    }

    /// <summary>The record under a bundle name in the first group (file order) that holds it, or <see cref="AssetBundleInfo.Empty"/>.</summary>
    public AssetBundleInfo GetAssetBundleInfo(string? bundleName)
    {
        if (string.IsNullOrEmpty(bundleName)) return AssetBundleInfo.Empty;
        foreach (var g in assetBundleGroups.Values)
            if (g != null && g.AssetBundles.TryGetValue(bundleName, out var info)) return info;
        return AssetBundleInfo.Empty;
    }

    /// <summary>
    /// The bundle that holds an asset. The name is expected lower-cased with '/' separators. A key K matches when the
    /// name is at least two characters longer than K, has '/' right after its first K characters and contains K
    /// anywhere, or when the name equals K. Groups and keys are walked in file order; the first match wins.
    /// </summary>
    public AssetBundleInfo GuessBundleByAssetName(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return AssetBundleInfo.Empty;
        var l = assetName.Length;
        foreach (var g in assetBundleGroups.Values)
        {
            if (g == null) continue;
            foreach (var kv in g.AssetBundles)
            {
                var key = kv.Key;
                var k = key.Length;
                if (l > k + 1 && assetName[k] == '/' && assetName.Contains(key, StringComparison.Ordinal)) return kv.Value;
                if (l == k && string.Equals(assetName, key, StringComparison.Ordinal)) return kv.Value;
            }
        }
        return AssetBundleInfo.Empty;
    }

    /// <summary>Raises the third part of <see cref="Version"/> by one (<see cref="CommonUtil.SubAssetVersionIncrease"/>).</summary>
    public AssetBundleVersionInfo SubAssetVersionIncrease()
    {
        Version = CommonUtil.SubAssetVersionIncrease(Version);
        return this;
    }

    /// <summary>
    /// The bundles to load for one bundle: the bundle itself, then its dependencies depth first, each once.
    /// A dependency cycle is logged and ends the walk; what was found up to then is returned.
    /// </summary>
    public List<string> GetDependencyClosure(string? bundleName)
    {
        var order = new List<string>();
        if (string.IsNullOrEmpty(bundleName)) return order;
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var onPath = new List<string> { bundleName };
        var onPathSet = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var stack = new Stack<(string name, int next)>();
        order.Add(bundleName);
        stack.Push((bundleName, 0));
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            var deps = GetAssetBundleInfo(name).DependenciesBundleNames ?? Array.Empty<string>();
            if (next >= deps.Length)
            {
                onPathSet.Remove(onPath[^1]);
                onPath.RemoveAt(onPath.Count - 1);
                continue;
            }
            stack.Push((name, next + 1));
            var dep = deps[next];
            if (string.IsNullOrEmpty(dep)) continue;
            if (onPathSet.Contains(dep))
            {
                var at = onPath.IndexOf(dep);
                AssetLog.Error("Dependency cycle in the version file: " + string.Join(" -> ", onPath.Skip(at).Append(dep)));
                return order;
            }
            if (!seen.Add(dep)) continue;
            order.Add(dep);
            onPath.Add(dep);
            onPathSet.Add(dep);
            stack.Push((dep, 0));
        }
        return order;
    }

    /// <summary>The first dependency cycle among the bundles (the names along it, the first repeated at the end), or null.</summary>
    public List<string>? FindDependencyCycle()
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var start in GetAllBundles())
        {
            if (done.Contains(start)) continue;
            var onPath = new List<string> { start };
            var onPathSet = new HashSet<string>(StringComparer.Ordinal) { start };
            var stack = new Stack<(string name, int next)>();
            stack.Push((start, 0));
            while (stack.Count > 0)
            {
                var (name, next) = stack.Pop();
                var deps = GetAssetBundleInfo(name).DependenciesBundleNames ?? Array.Empty<string>();
                if (next >= deps.Length)
                {
                    done.Add(name);
                    onPathSet.Remove(onPath[^1]);
                    onPath.RemoveAt(onPath.Count - 1);
                    continue;
                }
                stack.Push((name, next + 1));
                var dep = deps[next];
                if (string.IsNullOrEmpty(dep) || done.Contains(dep)) continue;
                if (onPathSet.Contains(dep)) return onPath.Skip(onPath.IndexOf(dep)).Append(dep).ToList();
                onPath.Add(dep);
                onPathSet.Add(dep);
                stack.Push((dep, 0));
            }
        }
        return null;
    }

    public override string ToString() => ToJson(false);

    /// <summary>The version file as JSON text with its keys as written in the file.</summary>
    public string ToJson(bool indented)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteString("Version", Version);
            w.WriteStartObject("assetBundleGroups");
            foreach (var kv in assetBundleGroups)
            {
                if (kv.Value == null) { w.WriteNull(kv.Key); continue; }
                w.WriteStartObject(kv.Key);
                w.WriteBoolean("BaseGroup", kv.Value.BaseGroup);
                w.WriteString("GroupName", kv.Value.GroupName);
                w.WriteStartObject("AssetBundles");
                foreach (var b in kv.Value.AssetBundles)
                {
                    w.WriteStartObject(b.Key);
                    w.WriteNumber("releaseMode", (int)b.Value.releaseMode);
                    w.WriteString("AssetBundleName", b.Value.AssetBundleName);
                    WriteList(w, "DependenciesBundleNames", b.Value.DependenciesBundleNames);
                    w.WriteString("HashString", b.Value.HashString);
                    w.WriteNumber("Size", b.Value.Size);
                    w.WriteBoolean("BaseBundle", b.Value.BaseBundle);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            WriteConditions(w, "preloadBundleConditions", preloadBundleConditions);
            WriteConditions(w, "mustloadBundleConditions", mustloadBundleConditions);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteList(Utf8JsonWriter w, string name, IEnumerable<string>? list)
    {
        if (list == null) { w.WriteNull(name); return; }
        w.WriteStartArray(name);
        foreach (var s in list) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    private static void WriteConditions(Utf8JsonWriter w, string name, List<PreloadConditionItem>? items)
    {
        if (items == null) { w.WriteNull(name); return; }
        w.WriteStartArray(name);
        foreach (var item in items)
        {
            if (item == null) { w.WriteNullValue(); continue; }
            w.WriteStartObject();
            w.WriteNumber("chapterCondition", item.chapterCondition);
            WriteList(w, "bundles", item.bundles);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // ---- Reading ----

    /// <summary>
    /// Reads a version file. Unknown keys are ignored, absent keys keep their defaults, values of the wrong kind are
    /// logged and ignored. Bundle names that are not safe relative names (see <see cref="FilePathTools.IsSafeBundleName"/>)
    /// are refused with a logged error: such a bundle is left out, such a dependency or listed name is dropped.
    /// Text that is not a JSON object gives null, logged.
    /// </summary>
    public static AssetBundleVersionInfo? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            AssetLog.Error("Version file is empty");
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            AssetLog.Error("Version file is not valid JSON: " + e.Message);
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                AssetLog.Error("Version file is not a JSON object");
                return null;
            }
            var info = new AssetBundleVersionInfo();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Version": info.Version = ReadString(p, "Version"); break;
                    case "assetBundleGroups": ReadGroups(info, p.Value); break;
                    case "preloadBundleConditions": info.preloadBundleConditions = ReadConditions(p.Value, p.Name); break;
                    case "mustloadBundleConditions": info.mustloadBundleConditions = ReadConditions(p.Value, p.Name); break;
                }
            }
            return info;
        }
    }

    private static void ReadGroups(AssetBundleVersionInfo info, JsonElement groups)
    {
        if (groups.ValueKind == JsonValueKind.Null) return;
        if (groups.ValueKind != JsonValueKind.Object) { WrongKind("assetBundleGroups"); return; }
        foreach (var gp in groups.EnumerateObject())
        {
            if (gp.Value.ValueKind == JsonValueKind.Null) { info.Add(gp.Name, null); continue; }
            if (gp.Value.ValueKind != JsonValueKind.Object) { WrongKind("group " + gp.Name); info.Add(gp.Name, null); continue; }
            var group = new AssetBundleGroupInfo();
            foreach (var p in gp.Value.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "BaseGroup": group.BaseGroup = ReadBool(p, "BaseGroup of " + gp.Name); break;
                    case "GroupName": group.GroupName = ReadString(p, "GroupName of " + gp.Name); break;
                    case "AssetBundles": ReadBundles(group, p.Value, gp.Name); break;
                }
            }
            info.Add(gp.Name, group);
        }
    }

    private static void ReadBundles(AssetBundleGroupInfo group, JsonElement bundles, string groupKey)
    {
        if (bundles.ValueKind == JsonValueKind.Null) return;
        if (bundles.ValueKind != JsonValueKind.Object) { WrongKind("AssetBundles of " + groupKey); return; }
        foreach (var bp in bundles.EnumerateObject())
        {
            if (!FilePathTools.IsSafeBundleName(bp.Name))
            {
                AssetLog.Error($"Version file: bundle name refused (not a safe relative name): '{bp.Name}'");
                continue;
            }
            if (bp.Value.ValueKind != JsonValueKind.Object) { WrongKind("bundle " + bp.Name); continue; }
            var b = new AssetBundleInfo();
            var refused = false;
            foreach (var p in bp.Value.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "releaseMode": b.releaseMode = (ReleaseMode)ReadInt(p, "releaseMode of " + bp.Name); break;
                    case "AssetBundleName":
                        b.AssetBundleName = ReadString(p, "AssetBundleName of " + bp.Name);
                        if (!string.IsNullOrEmpty(b.AssetBundleName) && !FilePathTools.IsSafeBundleName(b.AssetBundleName))
                        {
                            AssetLog.Error($"Version file: bundle name refused (not a safe relative name): '{b.AssetBundleName}'");
                            refused = true;
                        }
                        break;
                    case "DependenciesBundleNames": b.DependenciesBundleNames = ReadNames(p.Value, "DependenciesBundleNames of " + bp.Name)?.ToArray(); break;
                    case "HashString": b.HashString = ReadString(p, "HashString of " + bp.Name); break;
                    case "Size": b.Size = ReadLong(p, "Size of " + bp.Name); break;
                    case "BaseBundle": b.BaseBundle = ReadBool(p, "BaseBundle of " + bp.Name); break;
                }
            }
            if (!refused) group.Add(bp.Name, b);
        }
    }

    private static List<PreloadConditionItem>? ReadConditions(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) { WrongKind(what); return null; }
        var list = new List<PreloadConditionItem>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) { WrongKind("an item of " + what); continue; }
            var c = new PreloadConditionItem();
            foreach (var p in item.EnumerateObject())
            {
                if (p.Name == "chapterCondition") c.chapterCondition = ReadInt(p, "chapterCondition of " + what);
                else if (p.Name == "bundles") c.bundles = ReadNames(p.Value, "bundles of " + what);
            }
            list.Add(c);
        }
        return list;
    }

    // A list of bundle names: unsafe names are dropped (logged).
    private static List<string>? ReadNames(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) { WrongKind(what); return null; }
        var list = new List<string>();
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.String) { WrongKind("a name in " + what); continue; }
            var s = v.GetString()!;
            if (!FilePathTools.IsSafeBundleName(s))
            {
                AssetLog.Error($"Version file: bundle name refused (not a safe relative name): '{s}' in {what}");
                continue;
            }
            list.Add(s);
        }
        return list;
    }

    private static string? ReadString(JsonProperty p, string what)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        if (p.Value.ValueKind != JsonValueKind.Null) WrongKind(what);
        return null;
    }

    private static bool ReadBool(JsonProperty p, string what)
    {
        if (p.Value.ValueKind == JsonValueKind.True) return true;
        if (p.Value.ValueKind != JsonValueKind.False && p.Value.ValueKind != JsonValueKind.Null) WrongKind(what);
        return false;
    }

    private static int ReadInt(JsonProperty p, string what)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) return n;
        if (p.Value.ValueKind != JsonValueKind.Null) WrongKind(what);
        return 0;
    }

    private static long ReadLong(JsonProperty p, string what)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var n)) return n;
        if (p.Value.ValueKind != JsonValueKind.Null) WrongKind(what);
        return 0;
    }

    private static void WrongKind(string what) => AssetLog.Warning($"Version file: {what} has the wrong kind of value; ignored");

    // ---- Versions ----

    /// <summary>
    /// Whether a version text is well formed: three leading parts that are plain decimal integers. Only a check for
    /// the files this build writes; versions are compared and raised by <see cref="CommonUtil.CompareVersion"/> and
    /// <see cref="CommonUtil.SubAssetVersionIncrease"/>.
    /// </summary>
    public static bool TryReadVersion(string? text, out int[] parts) => ProtocolVersion.TryParse(text, out parts);
}
