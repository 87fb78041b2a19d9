/*
 * Checks the logic shared by the panels: which items the top bar shows, how product details are
 * requested and retried, and how the screen blacks out. Panels are defined with Panel, opened with
 * Show and closed through UI, and the bar is compared after a frame has run. The product tests
 * replace NimboSDK.ProductStore with a function of their own, so they decide what the store
 * answers. Game time moves when Host runs frames, which the retries and the fade depend on.
 */
using com.nimbosdk.sdk;
using EngineCore;

namespace Game.Tests;

/// <summary>The common UI logic: the top bar follows the topmost panel, the product request's retries, the black-out.</summary>
public class CommonUILogicTests : TopBarTest
{
    /// <summary>
    /// Showing a panel does not change the bar at once: it still reads None until the frame ends.
    /// Quiet lies on top of Shop but is passed over because of ignoreControlTopBar, so Coin and
    /// Star stay; Tips takes over, and hiding it hands the bar back to Shop.
    /// </summary>
    [Fact]
    public void The_top_bar_takes_the_items_of_the_topmost_visible_panel_that_decides_it_at_the_end_of_the_frame()
    {
        Panel("Shop", "\"topBar\":[\"Coin\",\"Star\"],\"showSetBtn\":true");
        Panel("Quiet", "\"topBar\":[\"Flower\"],\"ignoreControlTopBar\":true");
        Panel("Tips", "\"topBar\":[\"Crown\"]");
        Assert.False(Bar.gameObject.activeSelf);

        var shop = Show("Shop");
        Assert.Equal(TopBarType.None, Bar.CurrentShowType);
        Host.Frame();
        Assert.Equal(TopBarType.Coin | TopBarType.Star, Bar.CurrentShowType);
        Assert.True(Bar.SetBtnObj!.activeSelf);

        Show("Quiet");
        Host.Frame();
        Assert.Equal(TopBarType.Coin | TopBarType.Star, Bar.CurrentShowType);

        var tips = Show("Tips");
        Host.Frame();
        Assert.Equal(TopBarType.Crown, Bar.CurrentShowType);
        // Tips does not ask for showSetBtn, so the settings button goes away along with Shop's
        // items.
        Assert.False(Bar.SetBtnObj.activeSelf);

        UI.HideUI(tips, true);
        Host.Frame();
        Assert.Equal(TopBarType.Coin | TopBarType.Star, Bar.CurrentShowType);

        UI.HideUI(shop, true);
        UI.HideUI("Quiet", true);
        Host.Frame();
        Assert.Equal(TopBarType.None, Bar.CurrentShowType);
        Assert.False(Bar.gameObject.activeSelf);
    }

    [Fact]
    public void Destroying_every_panel_empties_the_bar_and_the_count()
    {
        Panel("Shop", "\"topBar\":[\"Coin\"]");
        Show("Shop");
        Host.Frame();
        Assert.Equal(1, Logic.MainUIOpenBlock);
        // No frame is run after this call: the count and the bar must be reset by the time it
        // returns.
        UI.DestroyAllUI();
        Assert.Equal(0, Logic.MainUIOpenBlock);
        Assert.False(Bar.gameObject.activeSelf);
    }

    [Fact]
    public void A_cutscene_hides_the_bar()
    {
        ShowBar(TopBarType.Coin);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneStart, "T_1");
        Assert.True(Logic.m_bIsPlayingCutscene);
        Assert.False(Bar.gameObject.activeSelf);
        EventUtil.EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1");
        Assert.False(Logic.m_bIsPlayingCutscene);
    }

    /// <summary>
    /// A null answer counts as a failure, and the request is repeated about 3 seconds later, so the
    /// four attempts fall near 0, 3, 6 and 9 seconds. The ids come from the Store rows with
    /// Platform 2, which leaves ios_1 out.
    /// </summary>
    [Fact]
    public void A_failing_product_request_is_sent_four_times_in_all_three_seconds_apart()
    {
        Write("Store", """[ { "Id": 1, "Platform": 2, "ProductId": "coins_1" }, { "Id": 2, "Platform": 1, "ProductId": "ios_1" }, { "Id": 3, "Platform": 2, "ProductId": "coins_2" } ]""");
        var asked = new List<(float t, string ids)>();
        NimboSDK.ProductStore = (ids, _) =>
        {
            asked.Add((Engine.Runtime.Time.time, string.Join(",", ids)));
            return null;
        };
        var start = Engine.Runtime.Time.time;
        Logic.m_RequestTime = 0;
        Logic.RequestProductInfo();
        // 450 frames are 15 seconds at 30 frames a second, long enough for a fifth request to show
        // up if the retries did not stop.
        for (var f = 0; f < 30 * 15; f++)
        {
            MainThreadDispatcher.Instance.Update();
            Host.Frame();
        }
        Assert.Equal(4, asked.Count);
        Assert.All(asked, a => Assert.Equal("coins_1,coins_2", a.ids));
        // A retry may come up to three frames late, since time advances in steps of a frame.
        for (var i = 1; i < asked.Count; i++) Assert.InRange(asked[i].t - asked[i - 1].t, 3f, 3f + 3 / 30f + 1e-3f);
        // The counter holds the retries, not the requests: four requests leave it at 3.
        Assert.Equal(3, Logic.m_RequestTime);
        Assert.Equal(start, asked[0].t);
    }

    [Fact]
    public void Received_product_details_replace_the_old_ones()
    {
        NimboSDK.ProductStore = (ids, _) => ids.ToDictionary(i => i, i => new Product { productId = i, price = "1,99 €" });
        Write("Store", """[ { "Id": 1, "Platform": 2, "ProductId": "coins_1" } ]""");
        Logic.RequestProductInfo();
        // the answer comes back through the payment bridge's queue, run in the next frame
        Host.Frame();
        Assert.Equal("1,99 €", Logic.m_ProductsInfo["coins_1"].price);
    }

    /// <summary>
    /// With a fade of 0.2 and a hold of 0.1 the black-out lasts 0.2 + 0.1 + 0.2 = 0.5 seconds. One
    /// frame plus 0.25 seconds lands in the hold, where alpha is 1; another 0.35 seconds passes the
    /// end, where the callback has run and the effect is removed from the camera.
    /// </summary>
    [Fact]
    public void A_second_black_out_while_one_plays_is_refused_and_its_callback_never_runs()
    {
        var done = new List<string>();
        Logic.ShowBlackScreen(0.2f, 0.1f, () => done.Add("first"));
        Host.Frame();
        Logic.ShowBlackScreen(0.2f, 0.1f, () => done.Add("second"));
        Assert.Contains("[E]> " + UICommonLogic.BlackScreenBusyMessage, Errors);
        // Pins the wording itself, which the check above would not notice changing.
        Assert.Equal("already playing black screen!", UICommonLogic.BlackScreenBusyMessage);
        var effect = UI.UICamera!.GetComponent<BlackScreenEffect>()!;
        Host.Seconds(0.25f);
        Assert.Equal(1, effect.Alpha, 3);
        Host.Seconds(0.35f);
        Assert.Equal(new[] { "first" }, done);
        Assert.Null(UI.UICamera.GetComponent<BlackScreenEffect>());
        // once it has ended another can play
        Logic.ShowBlackScreen(0, 0, () => done.Add("third"));
        Host.Frame();
        Host.Frame();
        Assert.Equal(new[] { "first", "third" }, done);
    }

    /// <summary>
    /// At 0.1 the fade is half done, 0.1 / 0.2 = 0.5. Full black lasts from 0.2 to 0.3, and at 0.4
    /// half of the clearing is over, 1 - 0.1 / 0.2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void The_black_out_darkens_over_the_fade_holds_and_clears(float t, float alpha)
    {
        Assert.Equal(alpha, BlackScreenEffect.AlphaAt(t, 0.2f, 0.1f), 3);
    }
}
