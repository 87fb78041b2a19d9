/*
 * Checks the effect manager, the icon flight and the currency lookup by placing real objects under
 * the TIPS layer, moving game time on with Host.Seconds or Host.Frame, and then looking at parent,
 * position, scale and active state. Callbacks write into locals, so a test can tell whether and
 * when they ran. The letter-text pool is static state in PlayEffectManager: it works only between
 * Init and Release, and its test walks through that life in order.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Effects made from templates, the letter-text pool, and icon flights to a target.</summary>
public class EffectAndFlightTests : TopBarTest
{
    private const string EffectPath = "UIs/FunctionUIs/TopBar/Star";

    /// <summary>
    /// Looked up again on each use, so the UIManager instance must exist by the time a test reads
    /// it.
    /// </summary>
    private static Transform Tips => UIManager.Instance!.GetLayerParent(UILayer.TIPS)!;

    /// <summary>
    /// The effect goes away only for a time above zero without a callback: 0.5 s with none is gone
    /// when checked at 0.7 s, while 0 and -1 mean no time limit. With a callback it stays even
    /// after its 0.5 s, because the receiver then has the object and decides what becomes of it.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(-1f, false, true)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.5f, true, true)]
    [InlineData(0f, true, true)]
    public void A_normal_effect_stays_unless_it_was_given_a_time_and_no_callback(float destroyTime, bool withCallback, bool stays)
    {
        GameObject? called = null;
        var info = new EffectInfo(EffectPath, Tips, new Vector3(10, 20, 0), new Vector3(2, 2, 2), true);
        var go = PlayEffectManager.PlayNormalEffect(info, destroyTime, withCallback ? o => called = o : null)!;
        Assert.Same(go, info.effectObj);
        Assert.Same(Tips, go.transform.parent);
        Assert.Equal(new Vector3(10, 20, 0), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Host.Seconds(0.7f);
        // Being inactive or having left the TIPS layer both count as gone, so the check does not
        // depend on how the manager removes the effect.
        Assert.Equal(stays, go.activeInHierarchy && go.transform.parent == Tips);
        if (withCallback) Assert.Same(go, called);
    }

    [Fact]
    public void A_fly_effect_moves_from_start_to_end_scales_on_the_way_and_hands_itself_to_the_callback()
    {
        GameObject? arrived = null;
        var info = new EffectInfo(EffectPath, Tips, Vector3.Zero, Vector3.One, true).SetDestScale(new Vector3(0.5f, 0.5f, 0.5f)).SetEase(Engine.Tweening.Ease.Linear);
        var go = PlayEffectManager.PlayFlyEffect(info, new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.5f, 0.2f, o => arrived = o)!;
        // The two times are 0.5 s and 0.2 s. At 0.1 s the effect still stands at the start, which
        // shows a wait before the movement; 0.9 s is past their sum of 0.7 s, so by then it must
        // have arrived.
        Host.Seconds(0.1f);
        Assert.Equal(-1, go.transform.position.X, 3);
        Host.Seconds(0.8f);
        Assert.Same(go, arrived);
        Assert.Equal(1, go.transform.position.X, 3);
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void The_text_pool_pools_only_letter_texts_and_only_while_a_level_runs()
    {
        var old = UIKit.Label(Tips, "Letter", "A", 30, Engine.Rendering.Palette.Wood);
        // before the pool exists nothing is pooled and a given text is destroyed
        Assert.Null(PlayEffectManager.GetPooledObject<Text>("text", old));
        var stray = UIKit.Label(Tips, "Stray", "B", 30, Engine.Rendering.Palette.Wood);
        PlayEffectManager.Recycle("text", stray);
        // The destroyed state is read after a frame has run, not straight after Recycle.
        Host.Frame();
        Assert.True(stray.gameObject.IsDestroyed);

        PlayEffectManager.Init();
        // With the pool running, the key still decides: "coin" yields null although the same text
        // is accepted under "text".
        Assert.Null(PlayEffectManager.GetPooledObject<Text>("coin", old));
        var copy = PlayEffectManager.GetPooledObject<Text>("text", old)!;
        Assert.NotSame(old, copy);
        Assert.Same(old.transform.parent, copy.transform.parent);
        PlayEffectManager.Recycle("text", copy);
        Assert.False(copy.gameObject.activeSelf);
        // Moving the source between the two requests shows that a reused copy is placed anew at
        // the source's position, and not only when it is first made.
        old.transform.position = new Vector3(1, 2, 0);
        var again = PlayEffectManager.GetPooledObject<Text>("text", old)!;
        Assert.Same(copy, again);
        Assert.True(again.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), again.transform.position);

        var other = UIKit.Label(Tips, "Other", "C", 30, Engine.Rendering.Palette.Wood);
        PlayEffectManager.Recycle("coin", other);
        Host.Frame();
        Assert.True(other.gameObject.IsDestroyed);
        // Release must put the pool back into the state before Init, where a request gives null;
        // without it the static pool would outlast this test.
        PlayEffectManager.Release();
        Assert.Null(PlayEffectManager.GetPooledObject<Text>("text", old));
    }

    [Fact]
    public void An_icon_flight_starts_four_pieces_together_then_three_per_interval_and_calls_back_once_at_the_last()
    {
        var target = UIKit.Rect("Target", Tips);
        target.anchoredPosition = new Vector2(0, 400);
        var go = GameAssets.InstantiateTemplate(FlyItem.TemplatePath)!;
        go.transform.SetParent(Tips, false);
        var fly = go.GetComponent<FlyItem>()!;
        var calls = new List<float>();
        var start = Time.time;
        fly.Fly("", new Vector3(0, -3, 0), target, 5, 1f, 0.3f, 1, () => calls.Add(Time.time - start), false);
        Assert.Equal(4, fly.Pieces.Count);
        Host.Seconds(0.2f);
        Assert.Equal(4, fly.Pieces.Count);
        // 0.35 s have now passed, just over the 0.3 s interval, so the one piece left of five has
        // started.
        Host.Seconds(0.15f);
        Assert.Equal(5, fly.Pieces.Count);
        // This brings the time to 1.55 s, short of the expected end at 0.3 + 0.4 + 1 = 1.7 s; the
        // next step reaches 1.85 s, past it.
        Host.Seconds(1.2f);
        Assert.Empty(calls);
        Host.Seconds(0.3f);
        // the fifth piece started after the interval, 0.4 s later on its path, and flew 1 s
        Assert.Single(calls);
        // Time moves in frames, so the bounds allow one frame of 1/30 s early and two late, plus a
        // small rounding margin: about 1.666 s to 1.768 s.
        Assert.InRange(calls[0], 0.3f + 0.4f + 1f - 1 / 30f - 1e-3f, 0.3f + 0.4f + 1f + 2 / 30f + 1e-3f);
        Host.Seconds(0.5f);
        Assert.Single(calls);
        Assert.False(go.activeInHierarchy && go.transform.parent == Tips);
        // Whatever the arrivals do to the target's scale, it must end at exactly one, or repeated
        // flights would leave the icon resized.
        Assert.Equal(Vector3.One, target.localScale);
    }

    [Theory]
    [InlineData(Coin, TopBarType.Coin)]
    [InlineData(Flower, TopBarType.Flower)]
    [InlineData(Star, TopBarType.Star)]
    [InlineData(Crown, TopBarType.Crown)]
    [InlineData(ACoin, TopBarType.ACoin)]
    [InlineData(Hint, TopBarType.None)]
    [InlineData(301, TopBarType.None)]
    [InlineData(999, TopBarType.None)]
    public void Each_currency_has_its_top_bar_item_and_other_goods_none(int goods, TopBarType type)
    {
        Assert.Equal(type, CommonUtil.GetTopbarType(goods));
        Assert.Equal(type, new TopBarFlyData(Vector3.Zero, goods, 1).Type);
    }
}
