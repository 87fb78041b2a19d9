using System.Globalization;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks that every tutorial step that highlights a scene object names one its panel really has: the step's
/// target path "UISystem/MainCanvas/&lt;layer&gt;/&lt;panel&gt;/&lt;child&gt;/..." must put the panel under the layer node its
/// template's settings give, and each further name must be a child of the node before it in the panel built from its
/// template, exactly as the guide panel's lookup compares names (ordinal: a trailing blank is another name). Where a
/// panel fills a node with rows at run time (<see cref="GuideTargetRowsAttribute"/>), a name of the form prefix plus
/// number continues into the row template, and the number must be an id of the declared table. One line per problem,
/// each naming the Guide row and its path; the tutorial's targets are fit to ship when none is returned.
/// </summary>
public static class GuideTargetCheck
{
    /// <summary>Where every panel path starts: the main canvas of the UI system.</summary>
    public const string CanvasPath = UISystemBuilder.RootName + "/MainCanvas/";

    /// <summary>The step kinds whose "args" is not a path: a cutscene's name, a skin group's number, and the step done at once that reads none.</summary>
    private static readonly string[] NotPathKinds = { "cut", GuideUI.Skin, "skip" };

    /// <summary>The ids the row numbers of a declaration may take, by the declaration's table.</summary>
    private static readonly Dictionary<Type, Func<int, bool>> IdChecks = new()
    {
        [typeof(TableTask)] = id => Table.Task.Get(id) != null,
    };

    /// <summary>Runs over the shipped content with the game's template builders and row declarations.</summary>
    public static List<string> Run()
    {
        Game.GameBoot.RegisterScenes();
        return Run(DeclaredRows());
    }

    /// <summary>The row declarations made on the classes of the game's assemblies.</summary>
    public static IReadOnlyList<GuideTargetRowsAttribute> DeclaredRows() => GuideTargetRowsAttribute.Declared(Game.GameBoot.Assemblies);

    /// <summary>
    /// Runs with the row declarations the caller hands in. Templates come from the resource cache, built by the
    /// builders registered at the time; every copy made is given back before it returns.
    /// </summary>
    public static List<string> Run(IReadOnlyList<GuideTargetRowsAttribute> rows)
    {
        var templates = new PackedTemplates();
        var e = new List<string>();
        var built = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        GameObject? Build(string path)
        {
            if (!built.TryGetValue(path, out var go))
            {
                go = templates.Instantiate(path);
                built[path] = go;
            }
            return go;
        }
        try
        {
            for (var row = Table.Guide.Head(); row != null; row = row.Next)
            {
                if (string.IsNullOrEmpty(row.args) || Array.IndexOf(NotPathKinds, row.GuideType) >= 0) continue;
                try { CheckRow(row, templates, rows, Build, e); }
                catch (Exception x)
                {
                    e.Add("Table/Guide " + row.Id.ToString(CultureInfo.InvariantCulture) + ": its target \"" + row.args + "\" could not be checked: " + x.Message);
                }
            }
        }
        finally
        {
            foreach (var go in built.Values)
                if (go != null && !go.IsDestroyed) templates.Release(go);
        }
        return e;
    }

    private static void CheckRow(TableGuide row, PackedTemplates templates, IReadOnlyList<GuideTargetRowsAttribute> rows,
        Func<string, GameObject?> build, List<string> e)
    {
        var path = row.args!;
        var where = "Table/Guide " + row.Id.ToString(CultureInfo.InvariantCulture) + ": its target \"" + path + "\"";
        if (!path.StartsWith(CanvasPath, StringComparison.Ordinal))
        {
            e.Add(where + " is not a path under " + CanvasPath + "<layer>/<panel>");
            return;
        }
        // empty names are passed over, as the lookup by path passes over them
        var names = path[CanvasPath.Length..].Split('/').Where(s => s.Length > 0).ToList();
        if (names.Count < 2)
        {
            e.Add(where + " names no panel under a layer");
            return;
        }
        var (layerNode, panelName) = (names[0], names[1]);
        var panelPath = templates.PanelPath(panelName);
        if (panelPath == null)
        {
            e.Add(where + " names the panel \"" + panelName + "\", which has no template");
            return;
        }
        var copy = build(panelPath);
        if (copy == null)
        {
            e.Add(where + ": the panel template " + panelPath + " does not build");
            return;
        }
        var panel = copy.GetComponent<BaseUI>();
        if (panel == null)
        {
            e.Add(where + ": the template " + panelPath + " has no panel on its root");
            return;
        }
        var layer = panel.m_UIDetail?.LayerType ?? UILayer.COMMON;
        var layerName = UIManager.LayerNames.TryGetValue(layer, out var n) ? n : layer.ToString();
        if (layerNode != layerName)
            e.Add(where + " puts the panel " + panelName + " under \"" + layerNode + "\", but the panel shows under " + layerName + " (layer " + layer + ")");
        Walk(where, copy.transform, panelName, names.Skip(2).ToList(), rows, build, e);
    }

    /// <summary>Follows the names from the root of a built panel, going into a row template where a declared container holds rows.</summary>
    private static void Walk(string where, Transform root, string owner, List<string> names, IReadOnlyList<GuideTargetRowsAttribute> rows,
        Func<string, GameObject?> build, List<string> e)
    {
        var node = root;
        var below = "";
        foreach (var name in names)
        {
            var child = ChildNamed(node, name);
            if (child != null)
            {
                node = child;
                below = below.Length == 0 ? name : below + "/" + name;
                continue;
            }
            var decl = rows.FirstOrDefault(d => d.Owner == owner && d.Container == below && name.StartsWith(d.NamePrefix, StringComparison.Ordinal));
            if (decl == null)
            {
                e.Add(where + " names \"" + name + "\", which is no child of " + owner + (below.Length == 0 ? "" : "/" + below));
                return;
            }
            var number = name[decl.NamePrefix.Length..];
            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                || id.ToString(CultureInfo.InvariantCulture) != number)
            {
                e.Add(where + " names \"" + name + "\" in " + owner + "/" + below + ", whose rows are named " + decl.NamePrefix + "<number>");
                return;
            }
            if (decl.IdTable != null)
            {
                if (!IdChecks.TryGetValue(decl.IdTable, out var known))
                {
                    e.Add(where + ": the rows of " + owner + "/" + below + " are numbered by " + decl.IdTable.Name + ", whose ids the check cannot look up");
                    return;
                }
                if (!known(id))
                {
                    e.Add(where + " names the row " + name + ", but " + id.ToString(CultureInfo.InvariantCulture) + " has no row in " + TableFile(decl.IdTable));
                    return;
                }
            }
            var rowCopy = build(decl.RowTemplate);
            if (rowCopy == null)
            {
                e.Add(where + ": the row template " + decl.RowTemplate + " of " + owner + "/" + below + " does not build");
                return;
            }
            node = rowCopy.transform;
            owner = rowCopy.name;
            below = "";
        }
    }

    /// <summary>The first child with exactly that name, as the lookup by path takes it.</summary>
    private static Transform? ChildNamed(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.IsDestroyed && c.gameObject.name == name) return c;
        }
        return null;
    }

    private static string TableFile(Type table) => TableNames.FileNameOf(table);

    /// <summary>
    /// The templates of the content the game reads: a panel's template is the one template among the UI packs (the
    /// loose template folder without packs) whose name is the panel's; copies come from the resource cache.
    /// </summary>
    private sealed class PackedTemplates
    {
        private List<string>? _all;

        public string? PanelPath(string panelName)
        {
            _all ??= ListTemplates();
            var found = _all.Where(p => string.Equals(Res.ParseAssetName(p), panelName, StringComparison.OrdinalIgnoreCase))
                .OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            // the copy is named after the path asked for, so the panel's own spelling is kept
            return found == null ? null : found[..(found.Length - panelName.Length)] + panelName;
        }

        public GameObject? Instantiate(string path) => GameAssets.InstantiateTemplate(path);

        public void Release(GameObject copy) => GameAssets.Recycle(copy);

        private static List<string> ListTemplates()
        {
            var list = new List<string>();
            var uiFolder = UIManager.ResourceUIsPath.TrimEnd('/');
            if (AssetBundleConfig.Instance.UseAssetBundle)
            {
                var info = AssetBundleManager.Instance.latestVersionInfo;
                var container = Res.Instance.BundleContainer;
                if (info == null || container == null) return list;
                foreach (var bundle in info.GetAllBundles().Distinct(StringComparer.Ordinal))
                {
                    if (!bundle.Equals(uiFolder, StringComparison.OrdinalIgnoreCase)
                        && !bundle.StartsWith(uiFolder + "/", StringComparison.OrdinalIgnoreCase)) continue;
                    var names = container.LoadCachedAssetBundle(info.GetAssetBundleInfo(bundle))?.assetBundle?.GetAllAssetNames();
                    if (names != null) list.AddRange(names);
                }
            }
            else
            {
                var folder = Path.Combine(Res.ContentRoot, "templates");
                if (!Directory.Exists(Path.Combine(folder, uiFolder))) return list;
                foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, uiFolder), "*.json", SearchOption.AllDirectories))
                {
                    var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
                    list.Add(rel[..^".json".Length]);
                }
            }
            return list;
        }
    }
}
