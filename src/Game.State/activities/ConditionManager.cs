using System.Globalization;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// Evaluates the reusable conditions of the condition table against the player's progress, and describes them.
/// Holds no state of its own.
/// </summary>
public class ConditionManager : D_MonoSingleton<ConditionManager>
{
    public const int TypeMainLevel = 1;
    public const int TypeTask = 3;
    public const int TypeSkin = 6;
    public const int TypeFestivalLevel = 7;

    // the festival activity keeps its level counter under this record key
    private const int FestivalLevelKey = 0;

    /// <summary>Whether the condition holds now; an id without a row is logged and never holds.</summary>
    public bool CheckCondition(int id)
    {
        var row = Table.Condition.Get(id);
        if (row == null)
        {
            DebugUtil.LogError("not find condition id:" + id);
            return false;
        }
        switch (row.ConditionType)
        {
            case TypeMainLevel: return Compare2Num(MainLevelsPassed(), row.Param, row.Operation);
            case TypeTask: return DataManager.Instance.taskInfo.TaskIsFinshed(row.Param);
            case TypeSkin: return SkinBuilt(row.Param);
            case TypeFestivalLevel: return Compare2Num(FestivalLevelsPassed(), row.Param, row.Operation);
            default: return false;
        }
    }

    /// <summary>
    /// Whether a level condition would hold with the progress raised by <paramref name="extraValue"/> levels; only the
    /// level types know it, any other type fails; an id without a row is logged and fails.
    /// </summary>
    public bool CheckLevelCondition(int id, int extraValue)
    {
        var row = Table.Condition.Get(id);
        if (row == null)
        {
            DebugUtil.LogError("not find condition id:" + id);
            return false;
        }
        return row.ConditionType switch
        {
            TypeMainLevel => Compare2Num(MainLevelsPassed() + extraValue, row.Param, row.Operation),
            TypeFestivalLevel => Compare2Num(FestivalLevelsPassed() + extraValue, row.Param, row.Operation),
            _ => false,
        };
    }

    /// <summary>
    /// Several ids in one text: joined by "," every one must hold (stopping at the first that fails); joined by ";"
    /// (and no ",") one that holds is enough. A part that is no whole number gives false; a text with neither separator gives false.
    /// </summary>
    public bool CheckCondition(string? conditionStr)
    {
        if (string.IsNullOrEmpty(conditionStr)) return false;
        if (conditionStr.Contains(','))
        {
            foreach (var part in conditionStr.Split(','))
            {
                if (!TryId(part, out var id) || !CheckCondition(id)) return false;
            }
            return true;
        }
        if (conditionStr.Contains(';'))
        {
            foreach (var part in conditionStr.Split(';'))
            {
                if (!TryId(part, out var id)) return false;
                if (CheckCondition(id)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compares num1 with num2: 0 equal, 1 less, 2 greater, 3 less or equal, 4 greater or equal, 5 not equal;
    /// any other operation never holds.
    /// </summary>
    public bool Compare2Num(int num1, int num2, int op) => op switch
    {
        0 => num1 == num2,
        1 => num1 < num2,
        2 => num1 > num2,
        3 => num1 <= num2,
        4 => num1 >= num2,
        5 => num1 != num2,
        _ => false,
    };

    /// <summary>The localised description of the condition; the empty text for other types and for anything missing (logged).</summary>
    public string GetConditionDesc(int id)
    {
        try
        {
            var row = Table.Condition.Get(id) ?? throw new KeyNotFoundException("not find condition id:" + id);
            switch (row.ConditionType)
            {
                case TypeMainLevel: return Format("Condition_Level", row.Param);
                case TypeTask:
                    var task = Table.Task.Get(row.Param) ?? throw new KeyNotFoundException("not find task id:" + row.Param);
                    return Format("Condition_Task", LanguageTool.Get(task.TaskShortName));
                case TypeSkin:
                    var skin = Table.MapSkin.Get(row.Param) ?? throw new KeyNotFoundException("not find skin id:" + row.Param);
                    return Format("Condition_Skin", LanguageTool.Get(skin.Name));
                case TypeFestivalLevel: return Format("Condition_Level_01", row.Param);
                default: return "";
            }
        }
        catch (Exception e)
        {
            DebugUtil.LogError(e.Message);
            return "";
        }
    }

    // A skin condition names a style id (group × 1000 + index), the style its description names: it holds when that
    // style's furniture is built.
    private static bool SkinBuilt(int styleId)
        => DataManager.Instance.userInfo.SkinIsUnlock(DataTransfer.GetSkinId(styleId), DataTransfer.GetSkinIdx(styleId));

    // The main levels finished: the level to play minus one.
    private static int MainLevelsPassed() => DataManager.Instance.userInfo.Level - 1;

    // The festival's compared value: its levels done (the level counter minus one, never below 0; 0 before its first
    // level) less one, the count the festival conditions are written against.
    private static int FestivalLevelsPassed()
    {
        var levels = StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel;
        var done = levels.TryGetValue(FestivalLevelKey, out var next) ? Math.Max(next - 1, 0) : 0;
        return done - 1;
    }

    private static string Format(string textId, object? arg)
        => string.Format(CultureInfo.InvariantCulture, LanguageTool.Get(textId), arg);

    private static bool TryId(string part, out int id)
        => int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
}
