/*
 * Drives the sandbox ad views through the desktop SDK. The constructor registers both templates,
 * hands their Open methods to the SDK as callbacks and only then initialises it, so each test
 * starts with placements ready. A test displays an ad, runs a frame so the view exists, and finds
 * it by node name.
 */
using com.ambrel.sdk;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The advertising sandbox's views over the game: the sandbox ad with its count-down and close button, and the test
/// view listing the placements with their states.
/// </summary>
public class SandboxAdViewsTests : UITest
{
    private readonly AmbrelDesktopSdk _sdk = new();

    public SandboxAdViewsTests()
    {
        UISandboxAd.RegisterTemplate();
        UISandboxAdTestView.RegisterTemplate();
        AmbrelDesktopSdk.ShowOverlay = UISandboxAd.Open;
        AmbrelDesktopSdk.ShowTestView = UISandboxAdTestView.Open;
        // With no load delay the placements are loaded by the constructor's single frame; the
        // rewarded row below depends on it.
        StandIns.Set(AmbrelDesktopSdk.LoadDelayKey, "0");
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        AMBRELAndroid.Native = _sdk;
        AMBREL.init("104217", false);
        Host.Frame();
    }

    private static GameObject? Node(string name) => GameObject.Find(name);

    [Fact]
    public void The_sandbox_ad_covers_the_window_counts_down_and_its_close_button_ends_it_early()
    {
        _sdk.displayAd(AmbrelDesktopSdk.Rewarded, null);
        Host.Frame();
        var view = Assert.IsType<UISandboxAd>(Node(UISandboxAd.NodeName)!.GetComponent<UISandboxAd>());
        Assert.Equal("5", view.countText!.text);
        // The last sibling index means no other child of the parent comes after the ad.
        Assert.Equal(view.transform.parent!.childCount - 1, view.transform.GetSiblingIndex());
        // Two whole seconds off the starting 5 leave 3; the extra 0.05 keeps the check off the
        // second's edge.
        Host.Seconds(2.05f);
        Assert.Equal("3", view.countText.text);
        view.closeBtn!.onClick.Invoke();
        Host.Frame();
        Assert.Null(_sdk.Shown);
        Assert.Null(Node(UISandboxAd.NodeName));
    }

    [Fact]
    public void The_test_view_lists_each_placement_with_its_state_and_ecpm()
    {
        // Only the displayed placement changes to showing; the rewarded one stays loaded.
        _sdk.displayAd(AmbrelDesktopSdk.Interstitial, null);
        AMBREL.getInstance().showTestAdView();
        Host.Frame();
        var view = Node(UISandboxAdTestView.NodeName)!.GetComponent<UISandboxAdTestView>()!;
        Assert.Equal(new[] { "1014 interstitial: showing, eCPM 3.2", "1015 rewarded: loaded, eCPM 12.5" }, view.rows.Select(r => r.text));
        Assert.Equal("Outcome: reward", view.outcomeText!.text);
    }
}
