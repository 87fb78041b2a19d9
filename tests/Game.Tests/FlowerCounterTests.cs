using System.Numerics;

namespace Game.Tests;

/// <summary>
/// The play screen's flower counter: hidden past the screen's edge until something flies to it, then one count-up per
/// group of landings, and a slide away 1.5 s after the last count-up; a new flight during the slide-out brings it back.
/// </summary>
public class FlowerCounterTests : PlayScreenTest
{
    private FlowerInfo Counter(out Vector3 from)
    {
        var play = Enter(Crossing);
        from = At(play, 2, 1).transform.position;
        return play.flowerInfo!;
    }

    private static float X(FlowerInfo f) => f.flowerObj!.anchoredPosition.X;

    [Fact]
    public void A_level_starts_with_its_flowers_shown_on_a_hidden_counter()
    {
        var f = Counter(out _);
        Assert.Equal("0", f.flowerValueTxt!.text);
        Assert.False(f.m_bShow);
        Assert.Equal(FlowerInfo.HiddenX, X(f));
    }

    [Fact]
    public void Three_flights_at_once_slide_it_in_count_up_by_three_together_and_slide_it_out_after_the_count()
    {
        var f = Counter(out var from);
        for (var i = 0; i < 3; i++) f.AddFlower(0.8f, 1, from);
        Host.Seconds(0.35f);
        Assert.Equal(FlowerInfo.ShownX, X(f));
        Assert.Equal(3, f.flyObjs.Count);
        Assert.Equal("0", f.flowerValueTxt!.text);
        // the three land together: one count-up, whose end value grows to 3
        Host.Seconds(0.8f);
        Assert.Empty(f.flyObjs);
        Assert.Equal(3, f.totalNum);
        Assert.NotNull(f.scrollNumTweener);
        Host.Seconds(0.35f);
        Assert.Equal("3", f.flowerValueTxt.text);
        Assert.Null(f.scrollNumTweener);
        Assert.False(f.m_bShow);
        // it waits 1.5 s, then slides out in 0.3 s
        Host.Seconds(1.2f);
        Assert.Equal(FlowerInfo.ShownX, X(f));
        Host.Seconds(0.7f);
        Assert.Equal(FlowerInfo.HiddenX, X(f));
    }

    [Fact]
    public void A_flight_during_the_slide_out_brings_it_back_at_once()
    {
        var f = Counter(out var from);
        f.AddFlower(0.8f, 1, from);
        Host.Seconds(0.3f + 0.8f + 0.35f + 1.5f + 0.15f);
        var midway = X(f);
        Assert.InRange(midway, FlowerInfo.ShownX + 1, FlowerInfo.HiddenX - 1);
        f.AddFlower(0.8f, 1, from);
        Assert.True(f.m_bShow);
        Host.Seconds(0.35f);
        Assert.Equal(FlowerInfo.ShownX, X(f));
        Host.Seconds(0.8f + 0.35f);
        Assert.Equal("2", f.flowerValueTxt!.text);
        // the earlier slide-out was stopped: the counter stays until its own wait is over
        Host.Seconds(1.2f);
        Assert.Equal(FlowerInfo.ShownX, X(f));
    }

    [Fact]
    public void An_empty_number_counts_from_zero()
    {
        var f = Counter(out var from);
        f.flowerValueTxt!.text = "";
        f.m_bShow = true;
        f.AddFlower(0.1f, 4, from);
        Host.Seconds(0.6f);
        Assert.Equal("4", f.flowerValueTxt.text);
    }
}
