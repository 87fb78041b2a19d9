using System.Globalization;
using Engine.Animation;
using Engine.Runtime;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks that the story dialogs can show every line of the dialog tables: every portrait the dialog window can pick
/// (each role row's own, the heroine's and her costumes' with their skins, the two strangers') has its skeleton, every
/// line's emotion is an animation of each portrait its speaker can show, and every map character a line animates is a
/// role whose map model has that state on its cut layer. One line per problem.
/// </summary>
public static class DialogContentCheck
{
    /// <summary>Runs over the shipped content: portraits and map models through the resource cache.</summary>
    public static List<string> Run()
    {
        MapTemplates.RegisterAll();
        return Run(LoadPortrait, ModelStates);
    }

    /// <param name="portrait">the skeleton at a portrait path, or none</param>
    /// <param name="states">the state names on the cut layer of a map model, or none when the model does not load</param>
    public static List<string> Run(Func<string, SkeletonData?> portrait, Func<string, IReadOnlySet<string>?> states)
    {
        var e = new List<string>();
        var skeletons = new Dictionary<string, SkeletonData?>();
        SkeletonData? At(string path, string where)
        {
            if (!skeletons.TryGetValue(path, out var data)) skeletons[path] = data = path.Length > 0 ? portrait(path) : null;
            if (data == null) e.Add(where + ": the portrait " + (path.Length > 0 ? path : "(none)") + " has no skeleton");
            return data;
        }

        foreach (var (path, skin, where) in Portraits())
            if (At(path, where) is { } data && data.FindSkin(skin) == null)
                e.Add(where + ": the portrait " + path + " has no skin " + skin);

        var models = new Dictionary<string, IReadOnlySet<string>?>();
        void Line(string table, IDialogLine d)
        {
            var where = table + " " + d.Id.ToString(CultureInfo.InvariantCulture);
            var line = DialogData.From(d);
            foreach (var (path, _, _) in SpeakerPortraits(line))
                if (At(path, where) is { } data && data.FindAnimation(line.RoleEmoj) == null)
                    e.Add(where + ": the portrait " + path + " has no emotion " + line.RoleEmoj);
            foreach (var (actor, state) in line.ActorAnim)
            {
                var rows = Table.Role.GetAll().Where(r => r.RoldId == actor).ToList();
                if (rows.Count == 0) { e.Add(where + ": the animated character " + actor + " is no role"); continue; }
                foreach (var model in rows.Select(r => r.ModelId ?? "").Distinct())
                {
                    if (!models.TryGetValue(model, out var has)) models[model] = has = model.Length > 0 ? states(model) : null;
                    if (has == null) e.Add(where + ": the map model " + model + " of the character " + actor + " does not load");
                    else if (!has.Contains(state)) e.Add(where + ": the map model " + model + " of the character " + actor + " has no state " + state);
                }
            }
        }
        for (var d = Table.Dialog.Head(); d != null; d = d.Next) Line("Table/Dialog", d);
        for (var d = Table.Dialog_2.Head(); d != null; d = d.Next) Line("Table/Dialog_2", d);
        return e.Distinct().ToList();
    }

    /// <summary>Every portrait the dialog window can pick, with the skin it sets and where it is named.</summary>
    private static IEnumerable<(string path, string skin, string where)> Portraits()
    {
        foreach (var r in Table.Role.GetAll())
            yield return (RoleController.RolesFolder + r.SpineName, RoleController.DefaultSkin, "Table/Role " + r.Id);
        foreach (var p in HeroinePortraits()) yield return p;
        yield return (RoleController.StrangerOfSex1, RoleController.DefaultSkin, "the stranger of sex 1");
        yield return (RoleController.StrangerOfSex2, RoleController.DefaultSkin, "the stranger of sex 2");
    }

    private static IEnumerable<(string path, string skin, string where)> HeroinePortraits()
    {
        yield return (RoleController.HeroinePortrait, RoleController.DefaultSkin, "the heroine");
        foreach (var a in Table.Avatar.GetAll())
            yield return (RoleController.RolesFolder + a.DialogSpinePath, a.DialogSpineSkinName ?? "", "Table/Avatar " + a.Id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The portraits a line's speaker can show: the heroine's in every costume, else by each row of the role.</summary>
    private static IEnumerable<(string path, string skin, string where)> SpeakerPortraits(DialogData line)
    {
        if (line.RoleId == ActivityManager.Instance.AvatarLogic_.ActiveRoleId)
        {
            foreach (var p in HeroinePortraits()) yield return p;
            yield break;
        }
        foreach (var r in Table.Role.GetAll())
        {
            if (r.RoldId != line.RoleId) continue;
            var path = line.Stranger != 1 ? RoleController.RolesFolder + r.SpineName
                : r.Sex switch { 1 => RoleController.StrangerOfSex1, 2 => RoleController.StrangerOfSex2, _ => "" };
            yield return (path, RoleController.DefaultSkin, "Table/Role " + r.Id);
        }
    }

    internal static SkeletonData? LoadPortrait(string path)
    {
        if (!Res.Exists(path)) return null;
        var asset = Res.LoadResource<SkeletonDataAsset>(path);
        if (asset == null) return null;
        var data = asset.GetSkeletonData(true);
        Res.Recycle(asset);
        return data;
    }

    private static IReadOnlySet<string>? ModelStates(string model)
    {
        var path = MapConst.getActorPath(model);
        var go = Res.Exists(path) ? Res.LoadResource<GameObject>(path) : null;
        if (go == null) return null;
        var names = go.GetComponentInChildren<Animator>(true)?.runtimeAnimatorController is { } c && c.layers.Count > AICharacterControl.CutLayer
            ? c.layers[AICharacterControl.CutLayer].states.Select(s => s.name).ToHashSet()
            : new HashSet<string>();
        Res.Recycle(go);
        return names;
    }
}
