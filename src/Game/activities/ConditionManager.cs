using Framework.Tables;

/// <summary>
/// Evaluates the conditions of the condition table against the player's state. (First version: the level, task and skin
/// conditions; the festival-level condition comes with the festival levels and reads false until then.)
/// </summary>
public class ConditionManager : D_MonoSingleton<ConditionManager>
{
    /// <summary>Whether the condition of the id holds; an id without a row logs an error and gives false.</summary>
    public bool CheckCondition(int id)
    {
        var row = Table.Condition.Get(id);
        if (row == null)
        {
            DebugUtil.LogError("not find condition id:" + id);
            return false;
        }
        return row.ConditionType switch
        {
            1 => Compare2Num(LevelsPassed(), row.Param, row.Operation),
            3 => DataManager.Instance.taskInfo.TaskIsFinshed(row.Param),
            6 => DataManager.Instance.userInfo.SkinIsUnlock(row.Param, -1),
            _ => false,
        };
    }

    /// <summary>num1 against num2: 0 equal, 1 less, 2 greater, 3 at most, 4 at least, 5 different; any other never.</summary>
    public static bool Compare2Num(int num1, int num2, int op) => op switch
    {
        0 => num1 == num2,
        1 => num1 < num2,
        2 => num1 > num2,
        3 => num1 <= num2,
        4 => num1 >= num2,
        5 => num1 != num2,
        _ => false,
    };

    // the player's level starts at 1, so the levels passed are one less
    private static int LevelsPassed() => DataManager.Instance.userInfo.Level - 1;
}
