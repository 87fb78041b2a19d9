/*
 * Checks the sandbox store from two sides: directly through SandboxStore, and over HTTP through a
 * local server. The direct tests open an order, keep the receipt that comes back with it, and pass
 * that receipt, changed or not, to Verify and Confirm, reading the order book before and after.
 * Answer "0" means the receipt is accepted and "3" means it is refused. Stores made by NewStore in
 * one test share a database file unless told otherwise, so a test disposes of the first store
 * before opening the next one on the same book.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Server.Tests;

/// <summary>The sandbox store: receipts verify only as the server signed them, verifying changes nothing, the book survives a restart.</summary>
public class SandboxStoreReceiptTests : TempFolderTest
{
    /// <summary>
    /// Prices are in hundredths and must be repeated exactly in Verify: 199 for coins_small, 999
    /// for coins_big. The tests rely on "coins_huge" and "nope" being absent here.
    /// </summary>
    private static readonly StoreProduct[] Catalogue =
    {
        new("coins_small", 199, "USD", "$", "Small coin pack"),
        new("coins_big", 999, "USD", "$", "Big coin pack"),
    };

    /// <summary>
    /// Without a db argument each call opens store.db in this test's own folder, so a second call
    /// sees the orders of the first. A null key leaves the store on its development key, which is
    /// accepted only because loopbackOnly is true.
    /// </summary>
    private SandboxStore NewStore(string? db = null, string? key = null) =>
        new(new StoreOptions { DatabasePath = db ?? P("store.db"), ReceiptKey = key, Catalogue = () => Catalogue }, loopbackOnly: true);

    private static string Cut(string r) => r[..^4];

    /// <summary>
    /// Each row gives a label, a change to the receipt, and the product, price and user to verify
    /// with. The order behind it is for coins_small at 199 by user 42, and each row departs from
    /// that in one point only. The forged row swaps the last character for one that is sure to
    /// differ: an ending of "a0" becomes "a1", and "a7" becomes "a0".
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, int, string> Refused => new()
    {
        { "forged signature", r => r[..^1] + (r[^1] == '0' ? '1' : '0'), "coins_small", 199, "42" },
        { "another user's order", r => r, "coins_small", 199, "43" },
        { "unknown product", r => r, "coins_huge", 199, "42" },
        { "another product", r => r, "coins_big", 199, "42" },
        { "a changed price", r => r, "coins_small", 99, "42" },
        { "a cut receipt", Cut, "coins_small", 199, "42" },
        { "no signature", r => r[..r.LastIndexOf(':')], "coins_small", 199, "42" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_receipt_that_does_not_match_answers_3_and_changes_no_order(string what, Func<string, string> change, string product, int price, string user)
    {
        using var store = NewStore();
        var (order, receipt) = store.OpenOrder("coins_small", "42", "coins_small", paid: true)!.Value;
        var before = store.Orders();
        // Assert.True with the row's label, rather than Assert.Equal, so that a failure names the
        // case that broke.
        Assert.True(SandboxStore.VerifyFailed == store.Verify(change(receipt), product, price, user), what);
        // In the rows that leave the receipt as it is, Confirm would rightly succeed, because it
        // is given no product, price or user to compare. Those rows get an "x" in front, so that
        // Confirm too sees a receipt the store did not issue.
        Assert.False(store.Confirm(change(receipt) == receipt ? "x" + receipt : change(receipt)));
        Assert.Equal(before, store.Orders());
        Assert.Equal(StoreOrder.Paid, store.Order(order.OrderId)!.State);
    }

    [Fact]
    public void A_good_receipt_answers_0_every_time_and_opens_nothing_while_a_refused_order_answers_3()
    {
        using var store = NewStore();
        var (_, receipt) = store.OpenOrder("coins_small", "42", "coins_small", paid: true)!.Value;
        // This receipt is genuine and will be verified with matching product, price and user, so
        // the unpaid order is the only reason left for answer 3.
        var (_, refused) = store.OpenOrder("coins_big", "42", "coins_big", paid: false)!.Value;
        Assert.Equal("0", store.Verify(receipt, "coins_small", 199, "42"));
        Assert.Equal("0", store.Verify(receipt, "coins_small", 199, "42"));
        Assert.Equal("3", store.Verify(refused, "coins_big", 999, "42"));
        // Two orders were opened and three verifications made, so a count of 2 shows that
        // verifying adds nothing to the book.
        Assert.Equal(2, store.Orders().Count);
        // A product missing from the catalogue yields null instead of an order, even when marked
        // as paid.
        Assert.Null(store.OpenOrder("coins_huge", "42", "", paid: true));
    }

    [Fact]
    public void Paid_orders_are_listed_for_the_reissue_until_confirmed_and_the_book_survives_a_restart()
    {
        string first;
        using (var store = NewStore())
        {
            first = store.OpenOrder("coins_small", "42", "coins_small", paid: true)!.Value.receipt;
            store.OpenOrder("coins_big", "42", "coins_big", paid: true);
            store.OpenOrder("coins_big", "7", "coins_big", paid: true);
            store.OpenOrder("coins_big", "42", "coins_big", paid: false);
            // Four orders are open, but user 7's and the unpaid one are left out. The two
            // remaining come in the order they were opened.
            Assert.Equal(new[] { "coins_small", "coins_big" }, store.Unconfirmed("42").Select(o => o.order.ProductId));
            Assert.True(store.Confirm(first));
        }
        using (var again = NewStore())
        {
            Assert.Equal(new[] { "coins_big" }, again.Unconfirmed("42").Select(o => o.order.ProductId));
            // The book keeps all four orders: the confirmed one, the other user's and the unpaid
            // one are only absent from the reissue list.
            Assert.Equal(4, again.Orders().Count);
            // a confirmed order is still a paid one: its receipt verifies as before, and is not listed again
            Assert.Equal("0", again.Verify(first, "coins_small", 199, "42"));
        }
    }

    [Fact]
    public void A_receipt_signed_under_another_key_answers_3()
    {
        string receipt;
        // The first store is disposed of at the end of this statement, and the next opens the same
        // database file. The order is therefore in the book, and only the signing key differs.
        using (var store = NewStore(key: "one-key")) receipt = store.OpenOrder("coins_small", "42", "", paid: true)!.Value.receipt;
        using var other = NewStore(key: "another-key");
        Assert.Equal("3", other.Verify(receipt, "coins_small", 199, "42"));
    }

    [Fact]
    public void The_development_key_is_refused_off_loopback()
    {
        Assert.Throws<ArgumentException>(() => new SandboxStore(new StoreOptions(), loopbackOnly: false));
        // The assertion here is that the constructor does not throw: with a key of its own the
        // store may also serve beyond loopback.
        using var keyed = new SandboxStore(new StoreOptions { ReceiptKey = "a-real-key" }, loopbackOnly: false);
    }

    [Fact]
    public async Task The_endpoints_open_verify_reissue_and_confirm_an_order_and_answer_a_bad_body_with_code_1()
    {
        await using var server = await LocalServer.StartAsync(new LocalServerOptions { Store = new StoreOptions { Catalogue = () => Catalogue } });
        using var http = new HttpClient { BaseAddress = new Uri(server.StoreUrl + "/") };
        // Parses the body whatever the HTTP status, since the outcome is read from the JSON. The
        // document is not disposed of, because the returned element reads from it.
        async Task<JsonElement> Post(string path, object body)
        {
            var reply = await http.PostAsJsonAsync(path, body);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        }

        // The unknown id "nope" is dropped from the answer without failing the request, so one
        // product comes back for two ids.
        var products = await Post("products", new { ids = new[] { "coins_big", "nope" } });
        Assert.Equal(999, products.GetProperty("products")[0].GetProperty("price").GetInt32());
        Assert.Equal(1, products.GetProperty("products").GetArrayLength());
        var order = await Post("orders", new { productId = "coins_big", userId = "42", ext = "coins_big", paid = true });
        var receipt = order.GetProperty("receipt").GetString()!;
        Assert.Equal("0", (await Post("verify", new { receipt, productId = "coins_big", price = 999, userId = "42" })).GetProperty("status").GetString());
        // The same price sent as the string "999" instead of a number is refused with status 3.
        Assert.Equal("3", (await Post("verify", new { receipt, productId = "coins_big", price = "999", userId = "42" })).GetProperty("status").GetString());
        // The paid order is listed once before it is confirmed and no longer afterwards, which is
        // what ends the reissue.
        Assert.Equal(1, (await Post("reissue", new { userId = "42" })).GetProperty("orders").GetArrayLength());
        Assert.True((await Post("confirm", new { receipt })).GetProperty("confirmed").GetBoolean());
        Assert.Equal(0, (await Post("reissue", new { userId = "42" })).GetProperty("orders").GetArrayLength());
        var bad = await http.PostAsync("verify", new StringContent("{not json"));
        Assert.Equal(1, JsonDocument.Parse(await bad.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetInt32());
    }
}
