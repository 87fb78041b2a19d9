using EventUtil;

/// <summary>
/// The theme activity (type 4): the themed furniture activity. It is available, configured and opened as every
/// server activity is; its period, levels and rewards are not kept yet.
/// </summary>
public class ThemeActivityLogic : BaseActivityLogic
{
    public ThemeActivityLogic(int activityType) : base(activityType) { }

    public override void RegisterOnlyOneEvent() => EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, ResumeAfterOwnCutscene);

    public override void SetActivityConfig()
    {
        base.SetActivityConfig();
        CheckActivityData();
    }

    public override void CheckActivityData() => LoadData();

    public override void LoadData() => WriteFirstLoadValues();
}
