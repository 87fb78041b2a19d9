/*
 * Checks when the reward box of a paid furniture-bar node appears. The constructor writes a reward
 * table, makes three panels and creates a bar with no node paid; PayNextNode then grants the goods
 * immediately and leaves the box pending. The tests hold the box back with queued pop-ups, a
 * tutorial, a hidden bar or another scene, lift the hold and step a frame to see it open. Two
 * further tests cover the bar's input mask and the layout of its node tip.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The box of a paid node of the room furniture-unlock bar opens beside the pop-up queue: the goods and the node mark
/// change at once, the box opens in the first frame in which no pop-up the queue showed is on show, no tutorial group
/// runs and the bar is on screen. The bar's input mask never outlives its fill.
/// </summary>
public class NodeRewardBoxTests : RewardTest
{
    private readonly UIUnlockRoom _bar;

    public NodeRewardBoxTests()
    {
        // The first award, 1:50:0, is what raises the coins by 50 in the tests below.
        Write("UnlockFurnitureRewards", """[{"Id": "Garden", "RoomOrder": 1, "Num": "1,3", "Awards": "1:50:0,2:2:0"}]""");
        Table.Clear();
        foreach (var name in new[] { "A", "B", "Aside" }) Panel(name, "\"popOnHide\":true");
        _bar = new GameObject("UnlockRoom").AddComponent<UIUnlockRoom>();
        // Starts at -1, before the first node, so one payment moves the bar to node 0.
        _bar.SetCurRoomRewardNode("Garden", -1);
        _bar.counts = new Triangle<int, int, int>(1, 0, 4);
    }

    private bool BoxShown => UI.IsUIVisible(UIModuleEnum.UIGetRewardWithBox);

    [Fact]
    public void With_nothing_queued_on_show_the_box_opens_in_the_next_frame_and_a_panel_outside_the_queue_does_not_hold_it()
    {
        // Shown directly and never pushed to the queue, so it must not count as a queued pop-up.
        Show("Aside");
        var coins = User.Coins;
        _bar.PayNextNode();
        // Goods and node mark are checked before a frame is stepped: payment does not wait for the
        // box.
        Assert.Equal((coins + 50, 0), (User.Coins, _bar.GetCurRoomRewardNode().node));
        Assert.False(BoxShown);
        Host.Frame();
        Assert.True(BoxShown);
    }

    [Fact]
    public void While_queued_pop_ups_are_on_show_the_box_waits_for_the_last_of_them_to_hide()
    {
        var queue = PopStackManager.Instance;
        queue.Push("A");
        queue.Push("B");
        queue.Pop();
        var coins = User.Coins;
        _bar.PayNextNode();
        Host.Frame();
        Assert.Equal(coins + 50, User.Coins);
        Assert.False(BoxShown);
        // A's hiding shows B, the queue's next entry: the box goes on waiting
        UI.HideUI("A", true);
        Host.Frame();
        Assert.True(UI.IsUIVisible("B"));
        Assert.False(BoxShown);
        UI.HideUI("B", true);
        // Hiding the last pop-up does not open the box within the same call; the next frame does
        // the check.
        Assert.False(BoxShown);
        Host.Frame();
        Assert.True(BoxShown);
        // paid once
        Host.Frame();
        Assert.Equal(coins + 50, User.Coins);
    }

    [Theory]
    [InlineData("tutorial")]
    [InlineData("hidden bar")]
    public void A_running_tutorial_or_a_bar_off_screen_holds_the_box_until_it_ends(string hold)
    {
        // Prepares the undoing of whichever hold is chosen: group id 0 means no tutorial runs, and
        // activating the bar brings it back on screen.
        Action release = hold == "tutorial" ? () => GuideMananger.Instance.CurentGoupId = 0 : () => _bar.gameObject.SetActive(true);
        if (hold == "tutorial") GuideMananger.Instance.CurentGoupId = 10004;
        else _bar.gameObject.SetActive(false);
        _bar.PayNextNode();
        // Several frames show that the hold persists and is not just the usual delay of one frame.
        for (var i = 0; i < 3; i++) Host.Frame();
        Assert.False(BoxShown);
        release();
        Host.Frame();
        Assert.True(BoxShown);
    }

    [Fact]
    public void Once_its_bar_is_gone_the_box_waits_for_the_home()
    {
        var scene = "Level";
        // The lambda captures the variable, so assigning scene later changes what the queue
        // manager sees without setting the source again.
        PopStackManager.Instance.SceneSource = () => scene;
        _bar.gameObject.SetActive(false);
        _bar.PayNextNode();
        Host.Frame();
        // The bar disappears while its box is still pending. It can no longer come back on screen,
        // so reaching the main scene is what releases the box.
        EngineObject.Destroy(_bar.gameObject);
        for (var i = 0; i < 3; i++) Host.Frame();
        Assert.False(BoxShown);
        scene = PopStackManager.MainScene;
        Host.Frame();
        Assert.True(BoxShown);
    }

    [Fact]
    public void A_hide_during_the_fill_takes_the_bars_input_mask_down()
    {
        _bar.counts = new Triangle<int, int, int>(2, 1, 4);
        // Measured as a baseline, so the test depends on the one mask added by the fill and not on
        // how many exist already.
        var masks = UI.MaskCount;
        _bar.OnShowEnd();
        Host.Frame();
        Assert.Equal(masks + 1, UI.MaskCount);
        _bar.OnHideEnd();
        Assert.Equal(masks, UI.MaskCount);
    }

    [Fact]
    public void The_node_tips_icon_amount_and_message_lie_inside_its_body()
    {
        var slot = UIKit.Rect("Slot", (RectTransform)UI.GetLayerParent(UILayer.COMMON)!);
        UIKit.Place(slot, new Vector2(0, 1), new Vector2(120, -150), new Vector2(UIUnlockRoom.Width, UIUnlockRoom.Height), new Vector2(0, 1));
        var bar = UIUnlockRoom.Build(slot);
        bar.m_NodeTip!.SetActive(true);
        var body = Corners((RectTransform)bar.m_NodeTip.transform.Find("Body")!);
        foreach (var part in new Graphic[] { bar.m_NodeTipIcon!, bar.m_NodeTipAmount!, bar.m_NodeTipMessage! })
        {
            var c = Corners(part.rectTransform);
            // World corners start at the bottom left and run clockwise, so index 0 holds the
            // smallest X and Y and index 2 the largest. Comparing these two is enough for
            // unrotated rectangles.
            Assert.True(c[0].X >= body[0].X && c[0].Y >= body[0].Y && c[2].X <= body[2].X && c[2].Y <= body[2].Y, part.name);
        }
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }
}
