/*
 * Puts a JSON layer over SandboxStore: MapOn registers the routes, and a route's lambda turns the
 * parsed body into store calls and a reply object. The lambdas run inside Handle, which reads and
 * parses the request, catches what does not read and writes the reply. Missing or wrongly typed
 * fields become defaults in Text and the inline checks, so they do not fail a request by
 * themselves. The store and the logger are captured once and shared by all requests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The sandbox store's own loopback endpoints, the payment SDK's back end beside the game gateway. Each takes a JSON
/// object by POST and answers HTTP 200 with a JSON object whose "code" is 0, or 1 with an "error" text for a request
/// that does not read:
/// <code>
/// /store/products {"ids":[...]}                              {"products":[{productId, price, currency, symbol, title}]}
/// /store/orders   {"productId","userId","ext","paid":bool}   {"orderId","receipt","price"}; code 2 for an unknown product
/// /store/verify   {"receipt","productId","price","userId"}   {"status":"0"|"3"}
/// /store/reissue  {"userId"}                                 {"orders":[{orderId, receipt, productId, userId, ext, price}]}
/// /store/confirm  {"receipt"}                                {"confirmed":bool}
/// </code>
/// Receipts are never logged.
/// </summary>
public static class SandboxStoreEndpoints
{
    public const string Prefix = "/store";
    public const int MaxBodyBytes = 64 * 1024;

    public static void MapOn(IEndpointRouteBuilder app, SandboxStore store, ILogger log)
    {
        app.MapPost(Prefix + "/products", ctx => Handle(ctx, log, b =>
        {
            // Elements that are not strings are skipped, so ["a",5] asks for "a" alone; a missing
            // or non-array "ids" gives an empty list.
            var ids = b.TryGetProperty("ids", out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToList()
                : new List<string>();
            var products = new JsonArray();
            foreach (var p in store.Products(ids))
                products.Add(new JsonObject { ["productId"] = p.ProductId, ["price"] = p.Price, ["currency"] = p.Currency, ["symbol"] = p.Symbol, ["title"] = p.Title });
            return new JsonObject { ["code"] = 0, ["products"] = products };
        }));
        app.MapPost(Prefix + "/orders", ctx => Handle(ctx, log, b =>
        {
            // Only the JSON literal true counts; "true" in quotes, 1 or a missing field gives
            // false.
            var paid = b.TryGetProperty("paid", out var p) && p.ValueKind == JsonValueKind.True;
            var opened = store.OpenOrder(Text(b, "productId") ?? "", Text(b, "userId") ?? "", Text(b, "ext") ?? "", paid);
            if (opened is not { } o) return new JsonObject { ["code"] = 2, ["error"] = "unknown product" };
            return new JsonObject { ["code"] = 0, ["orderId"] = o.order.OrderId, ["receipt"] = o.receipt, ["price"] = o.order.Price };
        }));
        app.MapPost(Prefix + "/verify", ctx => Handle(ctx, log, b =>
        {
            // A price that is missing, not a number or not an int, such as 1.5, becomes -1, so
            // Verify still runs and decides the status.
            var price = b.TryGetProperty("price", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v) ? v : -1;
            return new JsonObject { ["code"] = 0, ["status"] = store.Verify(Text(b, "receipt"), Text(b, "productId"), price, Text(b, "userId")) };
        }));
        app.MapPost(Prefix + "/reissue", ctx => Handle(ctx, log, b =>
        {
            var orders = new JsonArray();
            foreach (var (o, receipt) in store.Unconfirmed(Text(b, "userId") ?? ""))
                orders.Add(new JsonObject
                {
                    ["orderId"] = o.OrderId, ["receipt"] = receipt, ["productId"] = o.ProductId, ["userId"] = o.UserId, ["ext"] = o.Ext, ["price"] = o.Price,
                });
            return new JsonObject { ["code"] = 0, ["orders"] = orders };
        }));
        app.MapPost(Prefix + "/confirm", ctx => Handle(ctx, log, b => new JsonObject { ["code"] = 0, ["confirmed"] = store.Confirm(Text(b, "receipt")) }));
    }

    /// <summary>
    /// Null leaves the choice to the caller: /orders and /reissue put "" in its place, /verify and
    /// /confirm hand the null to the store. The body must be an object, as Handle checks, because
    /// TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Text(JsonElement body, string field) =>
        body.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static async Task Handle(HttpContext ctx, ILogger log, Func<JsonElement, JsonObject> answer)
    {
        JsonObject reply;
        try
        {
            // Without a Content-Length this compares null and is false, so the loop below has to
            // count the bytes too.
            if (ctx.Request.ContentLength is > MaxBodyBytes) throw new InvalidDataException("the body is too large");
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false)) > 0)
            {
                // Checked before the write, so the buffer never passes the limit: 60,000 bytes
                // held plus 8,192 read make 68,192, over 65,536. Exactly 65,536 is accepted.
                if (buffer.Length + n > MaxBodyBytes) throw new InvalidDataException("the body is too large");
                buffer.Write(chunk, 0, n);
            }
            // The elements given to the lambda are unusable once this document is disposed, so the
            // reply must be built, with its strings copied out, inside this block.
            using var doc = JsonDocument.Parse(buffer.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the body is not a JSON object");
            reply = answer(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            log.LogWarning("store {Path}: the request does not read ({Message})", ctx.Request.Path.Value, e.Message);
            reply = new JsonObject { ["code"] = 1, ["error"] = "the request does not read" };
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(reply.ToJsonString(), ctx.RequestAborted).ConfigureAwait(false);
    }
}
