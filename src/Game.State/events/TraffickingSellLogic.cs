using EventUtil;

/// <summary>The sales cart (type 11). It is available, configured and opened as every server activity is; it sells nothing yet.</summary>
public class TraffickingSellLogic : BaseActivityLogic
{
    public TraffickingSellLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.ActTraffickingSell;

    public override void RegisterOnlyOneEvent() => EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, ResumeAfterOwnCutscene);

    public override void CheckActivityData() => LoadData();

    public override void LoadData() => WriteFirstLoadValues();
}
