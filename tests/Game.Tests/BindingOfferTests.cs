using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The binding offer: shown once a UTC day after its task; a success pays the award, an error offers a retry and pays nothing.</summary>
public class BindingOfferTests : PlayerStateTest
{
    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the hooks as they
    /// were before the test replaced them.
    /// </summary>
    private readonly IActivityScreens _before = BaseActivityLogic.Screens;
    private readonly Action<string, string, string, Action, Action> _confirmBefore = BindFBLogic.Confirm;
    private readonly Action _bindBefore = BindFBLogic.StartBind;
    private readonly PromptScreensRecorder _screens = new();
    private readonly BindFBLogic _logic = new();

    public BindingOfferTests()
    {
        Write("BindFb", """[ { "Id": 1, "TaskLimit": 7, "BindAward": "1:50:0", "ShowNum": 3 } ]""");
        Table.Clear();
        Framework.Storage.StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(7);
        BaseActivityLogic.Screens = _screens;
        _logic.Init();
    }

    public override void Dispose()
    {
        BaseActivityLogic.Screens = _before;
        BindFBLogic.Confirm = _confirmBefore;
        BindFBLogic.StartBind = _bindBefore;
        base.Dispose();
    }

    [Fact]
    public void A_second_cutscene_on_the_same_utc_day_offers_nothing_more()
    {
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "Intro");
        EventDispatcher.TriggerEvent(EventKey.OnHideTaskManual);
        // Both triggers came before this check, so the single entry shows that they share one
        // daily offer.
        Assert.Equal(["queue UIBindFaceBook"], _screens.Calls);
        Assert.Equal(1, User.BindFBShowNum);
        // The second offer needs a new UTC day, so twelve hours suffice because the test clock
        // starts at noon or later.
        Clock.Advance(TimeSpan.FromHours(12));
        EventDispatcher.TriggerEvent(EventKey.OnHideTaskManual);
        Assert.Equal(2, _screens.Calls.Count(c => c == "queue UIBindFaceBook"));
    }

    [Fact]
    public void An_error_offers_a_retry_and_pays_nothing_while_a_success_pays_the_award()
    {
        var coins = Info.Coins;
        Action? retry = null;
        var binds = 0;
        // Keeps the OK action for the test to run later; calling it below would throw if no dialog
        // had been asked for.
        BindFBLogic.Confirm = (text, ok, cancel, onOk, _) => { Assert.Equal(("bindFbErrorTip", "button_Retry", "button_Close"), (text, ok, cancel)); retry = onOk; };
        BindFBLogic.StartBind = () => binds++;

        EventDispatcher.TriggerEvent(EventKey.FB_Bind_Error);
        Assert.Equal(coins, Info.Coins);
        retry!();
        Assert.Equal(1, binds);

        EventDispatcher.TriggerEvent(EventKey.FB_Bind_Sucess);
        // The 50 is the middle number of the award "1:50:0" in the row above.
        Assert.Equal(coins + 50, Info.Coins);
    }
}
