using Framework.Tables;

// The lifetime count of bonus words and its reward stages.
public partial class LevelManager
{
    /// <summary>
    /// Counts one more bonus word in the player's save and gives the award of the stage this count completes (the
    /// stages are cumulative: with stages of 5 and 10 words the 5th and the 15th bonus words pay), or none.
    /// </summary>
    public static List<Triangle<int, int, int>>? AddExtraWordCount()
    {
        var user = DataManager.Instance.userInfo;
        user.ExtraWordCount += 1;
        return TableRules.ExtraWordStageDue(Table.ExtraWordAward.GetAll(), user.ExtraWordCount)?.Award;
    }
}
