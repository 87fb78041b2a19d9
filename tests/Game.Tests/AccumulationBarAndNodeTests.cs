using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The accumulation panel's bar length for an amount (up to the first node, at a node, between nodes, above the last,
/// never past the full length) and a node view's claim: the state it shows, a second tap ignored while a claim runs,
/// the claim one second after the tap.
/// </summary>
public class AccumulationBarAndNodeTests : AccumulationTest
{
    // rows at 10, 20, 30, 40, 50; _pre 7, _head 61, _step 100, buffer 60, t 160: the full length 68 + 4 × 160 = 708
    [Theory]
    [InlineData(0, 7f)]
    [InlineData(5, 37.5f)]
    [InlineData(10, 68f)]           // exactly at the first node: the start of its box
    [InlineData(15, 178f)]          // half the step after the first box
    [InlineData(20, 228f)]          // exactly at the second node: the start of its box
    [InlineData(50, 708f)]          // the last node: the full length, no overshoot
    [InlineData(51, 708f)]          // above the last node: the full length
    [InlineData(5000, 708f)]
    public void The_bar_length_follows_the_nodes_and_never_passes_the_full_length(int count, float length)
    {
        var logic = Accumulation();
        var panel = new GameObject("Panel").AddComponent<UIAccumulation>();
        panel.SetLayout(logic.Rows);
        Assert.Equal(708f, panel.MaxSliderValue);
        Assert.Equal(length, panel.NormalProgress(count), 3);
    }

    [Fact]
    public void A_bar_whose_layout_numbers_overshoot_is_clamped_to_the_full_length()
    {
        var logic = Accumulation();
        var panel = new GameObject("Panel").AddComponent<UIAccumulation>();
        panel.t = 145;
        panel.buffer = 102;
        panel._step = 105;
        panel.SetLayout(logic.Rows);
        Assert.Equal(61 + 7 + 145 * 4, panel.MaxSliderValue);
        Assert.Equal(panel.MaxSliderValue, panel.NormalProgress(50));
        Assert.True(panel.NormalProgress(40) <= panel.MaxSliderValue);
    }

    [Fact]
    public void An_empty_sheet_gives_an_empty_bar()
    {
        Accumulation("[]");
        var panel = new GameObject("Panel").AddComponent<UIAccumulation>();
        panel.SetLayout(Array.Empty<Framework.Tables.GMTableAccumulation>());
        Assert.Equal(0, panel.NormalProgress(12));
    }

    private static AccumulationItem Node(AccumulationActivityLogic logic, int id)
    {
        var node = new GameObject("Node").AddComponent<AccumulationItem>();
        var panel = new GameObject("Panel").AddComponent<UIAccumulation>();
        node.Init(Row(id), logic.TradeInData, panel);
        return node;
    }

    [Fact]
    public void A_node_shows_below_claimable_or_claimed_and_one_reached_since_the_last_showing_turns_claimable_a_second_later()
    {
        var logic = Accumulation(held: 25);
        ActivityManager.Instance.AccumulationActivity = logic;
        Assert.Equal(AwardState.Not, Node(logic, 3).state);
        logic.SetAniFill(25);
        Assert.Equal(AwardState.NotGain, Node(logic, 1).state);
        logic.ActivityData![1] = 1;
        Assert.Equal(AwardState.Gain, Node(logic, 1).state);

        logic.SetAniFill(12);
        var late = Node(logic, 2);
        Assert.Equal(AwardState.Null, late.state);
        Host.Seconds(1.1f);
        Assert.Equal(AwardState.NotGain, late.state);
    }

    [Fact]
    public void A_second_tap_during_a_claim_is_ignored_and_the_claim_comes_one_second_after_the_tap()
    {
        var logic = Accumulation(held: 12);
        ActivityManager.Instance.AccumulationActivity = logic;
        var node = Node(logic, 1);
        Assert.Equal(AwardState.NotGain, node.state);
        var coins = Player.GetGoodsCount(1);

        node.GetAwardClick();
        node.GetAwardClick();
        Host.Seconds(0.5f);
        Assert.Equal(coins, Player.GetGoodsCount(1));
        node.GetAwardClick();
        Host.Seconds(0.7f);

        Assert.Equal(coins + 100, Player.GetGoodsCount(1));
        Assert.Equal(AwardState.Gain, node.state);
        Assert.False(node.busy);
        Assert.DoesNotContain(Errors, e => e.Contains("repeated") || e.Contains("trade 1"));
    }
}
