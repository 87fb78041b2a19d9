/*
 * Opens the UITraffickingSell panel on generated offers and checks how they are split among the
 * recommended slot, the pages and the dots. Open loads the sheet, shows the panel, builds it from
 * the ranked rows of a new TraffickingSellLogic and lets half a second pass before a test looks at
 * it. Page changes then go through OnPageChanged, which takes a page index counted from 0, or
 * Turn, which takes a step from the current page.
 */
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The sales cart's shop: the recommended offer in its own slot, the other offers six a page with a dot per page,
/// the arrows to the pages before and after, and a slot's "sold out".
/// </summary>
public class SalesCartPagingTests : TopBarTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the templates are registered before Open shows
    /// the panel.
    /// </summary>
    public SalesCartPagingTests() => SalesCartTemplates.RegisterAll();

    // an offer of 100 coins for 10 coins (formerly 12), ranked by its id
    private static string Offer(int id, bool recommended = false, int inventory = 3)
        => $$"""{"Id":{{id}},"Name":"Sell_Offer_Coins","Content":"1:100:0","Price":"1:10:0","OriginalPrice":"1:12:0","Inventory":{{inventory}},"Rank":{{100 - id}},"IsRecommend":{{(recommended ? "true" : "false")}}}""";

    private UITraffickingSell Open(params string[] rows)
    {
        GMManager.LoadSheet("TraffickingSell", "[" + string.Join(",", rows) + "]");
        var panel = (UITraffickingSell)UI.ShowUI(UITraffickingSell.PanelName)!;
        var cart = new TraffickingSellLogic(11);
        // Offer ranks by 100 - id, so offer 1 has rank 99 and offer 2 rank 98, and the ranked rows
        // arrive in id order, which the tests rely on.
        panel.Build(cart, cart.RankedRows);
        Host.Seconds(0.5f);
        return panel;
    }

    /// <summary>
    /// A missing object counts as hidden, so a panel without a recommended item passes as not
    /// showing one.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    [Theory]
    // offers, the first recommended, offers per page, arrows left/right on the first page
    [InlineData(13, false, new[] { 6, 6, 1 }, true)]
    [InlineData(7, true, new[] { 6 }, false)]
    [InlineData(6, false, new[] { 6 }, false)]
    [InlineData(1, true, new int[0], false)]
    public void Offers_fill_pages_of_six_with_a_dot_each_after_the_recommended_slot(int count, bool firstRecommended, int[] perPage, bool rightArrow)
    {
        var rows = Enumerable.Range(1, count).Select(i => Offer(i, firstRecommended && i == 1)).ToArray();
        var panel = Open(rows);

        // Seven offers with the first recommended leave six, one full page; thirteen with none
        // recommended make 6, 6 and 1.
        Assert.Equal(perPage, panel.pages.Select(p => p.transform.childCount));
        // Counts active dots only, so dots beyond the number of pages must be off.
        Assert.Equal(perPage.Length, panel.dots.Count(d => d.activeSelf));
        Assert.Equal(firstRecommended, Shown(panel.RecommendItem?.gameObject));
        Assert.False(Shown(panel.LeftTip));
        Assert.Equal(rightArrow, Shown(panel.RightTip));
        // When the only offer sits in the recommended slot there is no page, and so no first dot
        // to check.
        if (perPage.Length > 0) Assert.True(panel.dots[0].transform.Find("Image")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_page_change_moves_the_dot_and_shows_the_arrows_of_the_pages_around()
    {
        var panel = Open(Enumerable.Range(1, 13).Select(i => Offer(i)).ToArray());
        // Index 1 is the middle of three pages, with a neighbour on both sides.
        panel.OnPageChanged(1);
        Assert.Equal((true, true), (Shown(panel.LeftTip), Shown(panel.RightTip)));
        Assert.Equal(new[] { false, true, false }, panel.dots.Select(d => d.transform.Find("Image")!.gameObject.activeSelf));
        panel.Turn(1);
        Assert.Equal((true, false), (Shown(panel.LeftTip), Shown(panel.RightTip)));
        Assert.Equal(2, panel.CurrentPage);
    }

    [Fact]
    public void With_one_page_a_reported_page_change_leaves_both_arrows_hidden()
    {
        var panel = Open(Offer(1), Offer(2));
        panel.OnPageChanged(0);
        Assert.Equal((false, false), (Shown(panel.LeftTip), Shown(panel.RightTip)));
    }

    [Fact]
    public void The_recommended_slot_sells_the_first_recommended_offer_and_the_others_go_to_the_pages()
    {
        var panel = Open(Offer(1, recommended: true), Offer(2, recommended: true), Offer(3));
        Assert.Equal(1, panel.RecommendItem!.info!.Id);
        // Offer 2 is recommended too, but the slot holds one offer, so it is sold from the pages
        // rather than dropped.
        Assert.Equal(new[] { 2, 3 }, panel.items.Select(i => i.info!.Id));
    }

    [Fact]
    public void An_offer_without_stock_shows_sold_out_and_its_price_hides()
    {
        var panel = Open(Offer(1, inventory: 0), Offer(2));
        // Offer 1 ranks above offer 2, so the first item is the one without stock.
        var (empty, selling) = (panel.items[0], panel.items[1]);
        Assert.Equal((true, false), (Shown(empty.SellOut), Shown(empty.Selling)));
        Assert.Equal((false, true), (Shown(selling.SellOut), Shown(selling.Selling)));
        Assert.Equal(("10", "12"), (selling.Price!.text, selling.OriginalPrice!.text));
    }
}
