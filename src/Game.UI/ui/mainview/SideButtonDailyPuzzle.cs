using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The daily puzzle's button: from its unlock level, while the daily puzzle is open, it opens the daily-puzzle
/// calendar, whose play button starts today's puzzle.
/// </summary>
public class SideButtonDailyPuzzle : BaseSideButton
{
    public const string CalendarPanel = UIModuleEnum.UIDailyPuzzleCalendar;

    public override int UnLockLevel() => Table.UnlockConfig.MainUI_DailyPuzzle;

    public override bool IsEnable() => DailyPuzzleRecords.DailyOpen();

    public override void OnPointerClick(GameObject mainObject)
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI(CalendarPanel);
    }
}
