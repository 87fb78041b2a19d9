using System.Globalization;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

/// <summary>What the costume state asks of the home map: a character's model changed, the map characters shown or hidden.</summary>
public interface IAvatarMap
{
    /// <summary>Replaces a character's model unless it already wears that model.</summary>
    void ChangeModelAndSetReadyState(string actorId, string modelId);

    /// <summary>Shows or hides the map characters.</summary>
    void SetActorsActive(bool active);
}

/// <summary>
/// The heroine's costumes: the saved choice per role (<c>RoleUseAvatar</c>, ids joined by ","), the owned costumes
/// (<c>ExistAvatar</c>, the default one always among them), the working selection the costume list edits (one costume
/// per body part, the most recently chosen last), buying the unowned ones, saving the choice with
/// "OnRoleAvatarChange", and dressing the heroine on the map after a change and after every main story cutscene.
/// </summary>
public class AvatarLogic
{
    /// <summary>The map the choice is applied to; without a map there is nothing to dress.</summary>
    public static IAvatarMap Map { get; set; } = new NoMap();

    private sealed class NoMap : IAvatarMap
    {
        public void ChangeModelAndSetReadyState(string actorId, string modelId) { }
        public void SetActorsActive(bool active) { }
    }

    /// <summary>The role whose costumes are managed: the heroine.</summary>
    public string ActiveRoleId { get; } = "1";

    /// <summary>The working selection of <see cref="ActiveRoleId"/>; the first element is the costume shown.</summary>
    public List<int> CurSelectAvatarIds { get; private set; } = new();

    /// <summary>The costume rows in table order; none, logged, when the costume table cannot be read.</summary>
    public static IReadOnlyList<TableAvatar> Rows()
    {
        try
        {
            return Table.Avatar.GetAll();
        }
        catch (TableLoadException e)
        {
            DebugUtil.LogError("AvatarLogic: the costume table cannot be read, no costume is offered: " + e.Message);
            return Array.Empty<TableAvatar>();
        }
    }

    /// <summary>The costume row of an id; none for an id without a row or when the costume table cannot be read.</summary>
    public static TableAvatar? Row(int id) => Rows().FirstOrDefault(r => r.Id == id);

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();
    private static UserInfo User => DataManager.Instance.userInfo;

    /// <summary>Loads the saved choice and starts listening to saved choices and ended cutscenes.</summary>
    public void Init()
    {
        SetOriSelectIds();
        EventDispatcher.AddEventListener<string, List<int>>(EventKey.OnRoleAvatarChange, OnChangeRoleAvatar);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnEndCutScene);
    }

    /// <summary>After the player data were reloaded: the working selection is the saved one again.</summary>
    public void Refresh()
    {
        CurSelectAvatarIds.Clear();
        SetOriSelectIds();
    }

    /// <summary>
    /// The working selection becomes the saved choice: its parts that read as numbers, in order; without a saved
    /// entry the default costume is saved as the role's choice. The default costume is made owned either way.
    /// </summary>
    public void SetOriSelectIds()
    {
        var d = GetDefaultRoleAvatarId(ActiveRoleId);
        CurSelectAvatarIds.Clear();
        var saved = Record.RoleUseAvatar;
        if (saved.TryGetValue(ActiveRoleId, out var entry))
        {
            foreach (var part in (entry ?? "").Split(','))
            {
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) CurSelectAvatarIds.Add(id);
                else DebugUtil.LogError("AvatarLogic: the saved costume \"" + part + "\" of role " + ActiveRoleId + " is not a number and is skipped");
            }
        }
        else
        {
            saved[ActiveRoleId] = d.ToString(CultureInfo.InvariantCulture);
            CurSelectAvatarIds.Add(d);
        }
        if (!Record.ExistAvatar.Contains(d)) Record.ExistAvatar.Add(d);
    }

    /// <summary>The first costume of the role in table order that is free and has a currency set; 1 when there is none.</summary>
    public static int GetDefaultRoleAvatarId(string roleId)
    {
        foreach (var row in Rows())
            if (row.RoleId == roleId && row.Price <= 0 && row.CurrencyType != 0) return row.Id;
        return 1;
    }

    /// <summary>The costume button shows once the player's level is above the costume unlock level.</summary>
    public bool IsCanShow() => IsCanShow(User.Level, Table.UnlockConfig.MainUI_Avatar);

    /// <summary>The costume unlock rule: the unlock level is below the player's level.</summary>
    public static bool IsCanShow(int level, int unlockLevel) => unlockLevel < level;

    /// <summary>
    /// Puts a costume into the working selection: every chosen costume sharing a body part with it leaves (and so do
    /// ids without a row, and the costume itself), then it is appended.
    /// </summary>
    public void RefreshCurSelectAvatarIds(int avatarId)
    {
        var parts = Row(avatarId)?.Part ?? Array.Empty<int>();
        var kept = new List<int>();
        foreach (var id in CurSelectAvatarIds)
        {
            var row = Row(id);
            if (row == null || id == avatarId || row.Part.Intersect(parts).Any()) continue;
            kept.Add(id);
        }
        kept.Add(avatarId);
        CurSelectAvatarIds = kept;
    }

    /// <summary>
    /// Pays for and grants the unowned costumes of the working selection, then saves it. The prices are summed per
    /// currency and every currency is checked before anything is charged; a shortfall returns false with that
    /// currency and its sum, and nothing changes. Otherwise each sum is charged in its own currency, each costume is
    /// granted, and the result is true with the currency of the last unowned costume and its currency's sum (0 and 0
    /// when everything was owned). The grants and the charges happen in one call, so one save write holds them all.
    /// </summary>
    public bool Buy(out int moneyType, out int price)
    {
        var owned = Record.ExistAvatar;
        var toBuy = new List<int>();
        var sums = new List<(int currency, int total)>();
        moneyType = 0;
        foreach (var id in CurSelectAvatarIds)
        {
            var row = Row(id);
            if (row == null || owned.Contains(id) || toBuy.Contains(id)) continue;
            toBuy.Add(id);
            moneyType = row.CurrencyType;
            var i = sums.FindIndex(s => s.currency == row.CurrencyType);
            var cost = Math.Max(0, row.Price);
            if (i < 0) sums.Add((row.CurrencyType, cost));
            else sums[i] = (row.CurrencyType, sums[i].total + cost);
        }
        var type = moneyType;
        price = sums.FirstOrDefault(s => s.currency == type).total;
        foreach (var (currency, total) in sums)
        {
            if (User.GetGoodsCount(currency) >= total) continue;
            moneyType = currency;
            price = total;
            return false;
        }
        if (toBuy.Count > 0)
        {
            // the costumes are granted before their price is taken, so no state of the save holds a charge without them
            foreach (var id in toBuy)
                User.ChangeGoodsCount(Table.GoodsId.Avatar, 1, id, Const.FormatAction(DataAction.Avatar, id.ToString(CultureInfo.InvariantCulture)));
            var joined = string.Join(",", CurSelectAvatarIds.Select(i => i.ToString(CultureInfo.InvariantCulture)));
            foreach (var (currency, total) in sums)
                if (total > 0) User.ChangeGoodsCount(currency, -total, 0, Const.FormatAction(DataAction.Avatar, joined));
        }
        ChangeRoleAvatar();
        return true;
    }

    /// <summary>
    /// Puts on a costume the heroine has received as a gift (the chapter's reward): it joins the working selection in
    /// place of the pieces of its body parts and is saved as her choice. A costume she does not own, or one that is not
    /// hers, changes nothing (logged).
    /// </summary>
    public void Wear(int avatarId)
    {
        var row = Row(avatarId);
        if (row == null || row.RoleId != ActiveRoleId || !Record.ExistAvatar.Contains(avatarId))
        {
            DebugUtil.LogError("AvatarLogic.Wear: the costume " + avatarId.ToString(CultureInfo.InvariantCulture) + " is not one the heroine owns");
            return;
        }
        RefreshCurSelectAvatarIds(avatarId);
        ChangeRoleAvatar();
    }

    /// <summary>
    /// Saves the working selection as the role's choice and fires "OnRoleAvatarChange" (also when it was saved already).
    /// A change from one single costume to another, or a first choice of one, is reported as "AvatarChange".
    /// </summary>
    public void ChangeRoleAvatar()
    {
        var r = ActiveRoleId;
        var s = string.Join(",", CurSelectAvatarIds.Select(i => i.ToString(CultureInfo.InvariantCulture)));
        var saved = Record.RoleUseAvatar;
        if (saved.TryGetValue(r, out var old))
        {
            if (old != s)
            {
                if (Single(old) is { } before && Single(s) is { } after) TableBI.AvatarChange(before, after);
                saved[r] = s;
            }
        }
        else
        {
            if (Single(s) is { } after) TableBI.AvatarChange(0, after);
            saved[r] = s;
        }
        EventDispatcher.TriggerEvent(EventKey.OnRoleAvatarChange, r, CurSelectAvatarIds);
    }

    private static int? Single(string? text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : null;

    /// <summary>The map model of the saved costume of <see cref="ActiveRoleId"/>; empty while she wears her own.</summary>
    public string GetActorModel()
    {
        var first = FirstSaved(ActiveRoleId);
        return first != 0 && Row(first) is { } row ? row.ActorModelPath ?? "" : "";
    }

    /// <summary>The first id of a role's saved choice; 0 when there is none or it is not a number.</summary>
    public static int FirstSaved(string roleId)
    {
        if (!Record.RoleUseAvatar.TryGetValue(roleId, out var entry) || entry == null) return 0;
        return int.TryParse(entry.Split(',')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>The preview skeleton of the first costume: "AvatarSpines/" + its path; empty without one.</summary>
    public static string GetRoleSpinePath(IReadOnlyList<int>? ids) => First(ids) is { } row ? PreviewFolder + row.AvatarSpinePath : "";

    /// <summary>The preview skeletons' folder.</summary>
    public const string PreviewFolder = "AvatarSpines/";

    /// <summary>The dialog portrait skeleton of the first costume; empty without one.</summary>
    public static string GetDialogSpineName(IReadOnlyList<int>? ids) => First(ids)?.DialogSpinePath ?? "";

    /// <summary>The dialog portrait skin of the first costume; empty without one.</summary>
    public static string GetDialogSpineSkinName(IReadOnlyList<int>? ids) => First(ids)?.DialogSpineSkinName ?? "";

    private static TableAvatar? First(IReadOnlyList<int>? ids) => ids is { Count: > 0 } ? Row(ids[0]) : null;

    /// <summary>Dresses the character of the role in the first costume's model and shows the map characters.</summary>
    public void OnChangeRoleAvatar(string roleId, List<int>? ids)
    {
        if (ids is not { Count: > 0 } || Row(ids[0]) is not { } row) return;
        if (string.IsNullOrEmpty(row.ActorModelPath)) DebugUtil.LogError("AvatarLogic: costume " + row.Id.ToString(CultureInfo.InvariantCulture) + " names no map model");
        else Map.ChangeModelAndSetReadyState(roleId, row.ActorModelPath);
        Map.SetActorsActive(true);
    }

    /// <summary>After a main story cutscene (named "T_…") the heroine wears her costume again.</summary>
    public void OnEndCutScene(string? name)
    {
        if (name != null && name.StartsWith("T_", StringComparison.Ordinal)) OnChangeRoleAvatar(ActiveRoleId, CurSelectAvatarIds);
    }
}
