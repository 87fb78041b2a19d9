/*
 * Puts the sign-in's side button on a bare test panel and checks when it wants to show, that a
 * payment event hides it, and what its tap opens. Button builds the small hierarchy by hand, while
 * the inherited constructor has already set up a server time and a heartbeat with an open sign-in.
 * Tests change that state before building the button, then raise an event or a click and let a
 * second pass.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using EventUtil;

namespace Game.Tests;

/// <summary>The sign-in's side button: shown while a sign-in is open and none paid this run, sliding out when one pays; its tap opens the window or the network notice.</summary>
public class DailySignInButtonTests : DailySignInTest
{
    private SideButtonDailySignIn Button()
    {
        var root = UIKit.PanelRoot("View");
        root.SetParent(UI.GetLayerParent(UILayer.COMMON), false);
        var slot = UIKit.Rect("SignInBtn", root);
        UIKit.Place(slot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        var b = slot.gameObject.AddComponent<SideButtonDailySignIn>();
        var main = UIKit.Rect("Main", slot);
        main.Stretch();
        // The two rect references are assigned by hand since no template fills them here, and they
        // must be in place before SetVisible is called.
        b.m_MainObjRectTrans = main;
        b.m_ContentRect = slot;
        b.SetVisible(true, true);
        return b;
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void It_wants_to_show_while_the_sign_in_is_open_and_no_sign_in_of_this_run_has_paid(int status, bool paidThisRun, bool shown)
    {
        // Each of the two conditions is broken on its own: status 2 closes the sign-in, and the
        // paid flag hides the button although the status is still 1.
        Beat(status, 2);
        Flags.IsGetAdAward = paidThisRun;
        Assert.Equal(shown, Button().IsEnable());
    }

    [Fact]
    public void A_paid_sign_in_slides_it_out()
    {
        var b = Button();
        // Raised only after the button exists, since an event sent earlier would find no listener.
        EventDispatcher.TriggerEvent(EventKey.OnAddSignReward);
        Host.Seconds(1);
        Assert.False(b.MainRect.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_opens_the_window_once_a_server_time_is_known_and_else_the_network_notice(bool serverTime)
    {
        // A server time of 0 counts as not known and undoes the one set by the base constructor.
        if (!serverTime) SystemClock.SetServerTime(0);
        var b = Button();
        b.OnPointerClick(b.MainRect.gameObject);
        Host.Seconds(1);
        // The two checks are opposites, so exactly one of the window and the notice may be
        // visible.
        Assert.Equal(serverTime, UI.IsUIVisible(UIModuleEnum.UIDailySign));
        Assert.Equal(!serverTime, UI.IsUIVisible(UIModuleEnum.UICommonTipWithTitle));
        if (!serverTime)
        {
            var tip = (UICommonTipWithTitle)UI.GetUI(UIModuleEnum.UICommonTipWithTitle)!;
            Assert.Contains(LanguageTool.Get("Net_Problem_Tips"), tip.GetComponentsInChildren<Text>(true).Select(t => t.text));
        }
    }
}
