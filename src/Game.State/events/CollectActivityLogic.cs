using EventUtil;

/// <summary>
/// What the accumulation and trade activities share while their own rules are not built: the saved keys of the
/// collect activities read as they are, and nothing to collect in a level.
/// </summary>
public abstract class CollectActivityLogic : LevelCollectActivityLogic
{
    protected CollectActivityLogic(int activityType) : base(activityType) { }

    public override bool IsFinishTip => ActivityData?.ContainsKey(EnterLevelTip) == true;
    public override bool IsJoinActivity => ActivityData?.ContainsKey(FirstEnter) == true;
    public override bool IsFinish => ActivityData?.ContainsKey(Finish) == true;
    public override int ToCollectNum => 0;
    public override int CurLevelCollectNum => ActivityData?[CurLevelCollect] ?? 0;

    public override void SetEnterLevelFinishTip()
    {
        if (ActivityData != null) ActivityData[EnterLevelTip] = 1;
    }

    public override void AddCollectCount(int count)
    {
        if (ActivityData != null && count > 0) ActivityData[CurLevelCollect] = ActivityData[CurLevelCollect] + count;
    }

    public override void SetFly() { }

    public override void RegisterOnlyOneEvent() => EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, ResumeAfterOwnCutscene);

    public override void CheckActivityData() => LoadData();

    public override void LoadData() => WriteFirstLoadValues();
}

/// <summary>The accumulation activity (type 3): collect its currency in levels and claim reward nodes.</summary>
public class AccumulationActivityLogic : CollectActivityLogic
{
    public AccumulationActivityLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.Accumulation;
}

/// <summary>The trade activity (type 7): collect its currency in levels and buy reward nodes with it.</summary>
public class TradeActivityLogic : CollectActivityLogic
{
    public TradeActivityLogic(int activityType) : base(activityType) { }

    public override DataAction BIAction { get; set; } = DataAction.Dinner;
}
