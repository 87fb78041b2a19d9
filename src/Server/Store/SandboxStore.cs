using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordHome.Shared;

namespace Server;

/// <summary>Settings of the sandbox store: the receipt key, the database and where its product catalogue comes from.</summary>
public sealed class StoreOptions
{
    /// <summary>
    /// The receipt key used when none is configured. It is accepted only while the server listens on loopback, so it is
    /// good for development and tests and nothing else.
    /// </summary>
    public const string DevelopmentReceiptKey = "DevelopmentReceiptKeyLocalServerOnly";

    /// <summary>Environment variable that sets the receipt key when the options name none.</summary>
    public const string ReceiptKeyVariable = "WORDHOME_STORE_RECEIPT_KEY";

    /// <summary>The key of the receipts' signatures; null takes <see cref="ReceiptKeyVariable"/>, else the development key.</summary>
    public string? ReceiptKey { get; set; }

    /// <summary>The SQLite database file; empty keeps the catalogue and the orders in memory for the store's life.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>The products to offer, asked once when the store is first used; none keeps the stored catalogue.</summary>
    public Func<IEnumerable<StoreProduct>>? Catalogue { get; set; }

    /// <summary>The key in effect.</summary>
    public string EffectiveReceiptKey
    {
        get
        {
            if (!string.IsNullOrEmpty(ReceiptKey)) return ReceiptKey;
            var env = Environment.GetEnvironmentVariable(ReceiptKeyVariable);
            return string.IsNullOrEmpty(env) ? DevelopmentReceiptKey : env;
        }
    }
}

/// <summary>One product of the catalogue: its id, its price in cents, currency code and symbol, and title.</summary>
public sealed record StoreProduct(string ProductId, int Price, string Currency, string Symbol, string Title);

/// <summary>One order of the order book.</summary>
public sealed record StoreOrder(string OrderId, string ProductId, string UserId, string Ext, int Price, string State, long Time)
{
    /// <summary>Paid and not yet confirmed by the game.</summary>
    public const string Paid = "paid";

    /// <summary>Paid and confirmed by the game: delivered.</summary>
    public const string Confirmed = "confirmed";

    /// <summary>The payment was refused: never delivered.</summary>
    public const string Refused = "refused";

    public bool IsPaid => State is Paid or Confirmed;
}

/// <summary>
/// The sandbox store behind the payment SDK's desktop stand-in: a product catalogue and an order book in SQLite. A
/// purchase opens an order; its receipt is the order id and the server's signature (HMAC-SHA256 of the order's id,
/// product, user and price under the receipt key). Verifying a receipt answers "0" for a paid order whose signature,
/// product, price and user match, "3" for anything else, and never opens or changes an order. The game confirms an
/// order once its grant is saved; paid orders it has not confirmed are listed again for the redelivery. Receipts and
/// the key are never logged.
/// </summary>
public sealed class SandboxStore : IDisposable
{
    public const string VerifySuccess = "0", VerifyFailed = "3";

    private readonly string _connectionString;
    private readonly SqliteConnection? _keepAlive;
    private readonly byte[] _key;
    private readonly ILogger? _log;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private Func<IEnumerable<StoreProduct>>? _catalogue;

    /// <summary>The database file, or "" for a memory database.</summary>
    public string Path { get; }

    /// <param name="loopbackOnly">Whether every address the server listens on is a loopback address (needed for the development key).</param>
    public SandboxStore(StoreOptions options, bool loopbackOnly, ILogger? log = null, TimeProvider? clock = null)
    {
        var key = options.EffectiveReceiptKey;
        if (key == StoreOptions.DevelopmentReceiptKey && !loopbackOnly)
            throw new ArgumentException("the development receipt key is accepted on loopback only; set a receipt key");
        _key = Encoding.UTF8.GetBytes(key);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _catalogue = options.Catalogue;
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            Path = "";
            _connectionString = SqliteDatabases.Memory("store", out var keepAlive);
            _keepAlive = keepAlive;
        }
        else
        {
            Path = System.IO.Path.GetFullPath(options.DatabasePath);
            _connectionString = SqliteDatabases.File(Path, pooling: false);
        }
        try { CreateTables(); }
        catch (SqliteException e) when (Path.Length > 0)
        {
            var aside = DamagedDatabase.MoveAside(Path);
            _log?.LogError("the store database '{Path}' cannot be read ({Message}); it was moved to '{Aside}' and an empty one is used", Path, e.Message, aside);
            OwnerOnly.CreateFile(Path);
            CreateTables();
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private void CreateTables()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = (Path.Length > 0 ? "PRAGMA journal_mode=WAL;" : "") + """
            CREATE TABLE IF NOT EXISTS products (product_id TEXT PRIMARY KEY, price INTEGER NOT NULL, currency TEXT NOT NULL,
                symbol TEXT NOT NULL, title TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS orders (order_id TEXT PRIMARY KEY, product_id TEXT NOT NULL, user_id TEXT NOT NULL,
                ext TEXT NOT NULL, price INTEGER NOT NULL, state TEXT NOT NULL, time INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS orders_by_user ON orders (user_id, state);
            """;
        cmd.ExecuteNonQuery();
    }

    // the catalogue is asked for once, at the first use, when the game's tables are loaded
    private void Seed()
    {
        Func<IEnumerable<StoreProduct>>? catalogue;
        lock (_gate)
        {
            catalogue = _catalogue;
            _catalogue = null;
        }
        if (catalogue == null) return;
        List<StoreProduct> products;
        try { products = catalogue().ToList(); }
        catch (Exception e)
        {
            _log?.LogError("the store's product catalogue cannot be read ({Message}); the stored one is kept", e.Message);
            return;
        }
        using var c = Open();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO products (product_id, price, currency, symbol, title) VALUES ($id, $price, $currency, $symbol, $title) "
                          + "ON CONFLICT(product_id) DO UPDATE SET price = excluded.price, currency = excluded.currency, symbol = excluded.symbol, title = excluded.title;";
        var id = cmd.Parameters.Add("$id", SqliteType.Text);
        var price = cmd.Parameters.Add("$price", SqliteType.Integer);
        var currency = cmd.Parameters.Add("$currency", SqliteType.Text);
        var symbol = cmd.Parameters.Add("$symbol", SqliteType.Text);
        var title = cmd.Parameters.Add("$title", SqliteType.Text);
        foreach (var p in products.Where(p => !string.IsNullOrEmpty(p.ProductId)))
        {
            id.Value = p.ProductId;
            price.Value = p.Price;
            currency.Value = p.Currency;
            symbol.Value = p.Symbol;
            title.Value = p.Title;
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The catalogue's products among those ids, in the order asked (unknown ids left out).</summary>
    public IReadOnlyList<StoreProduct> Products(IEnumerable<string> ids)
    {
        Seed();
        var list = new List<StoreProduct>();
        foreach (var id in ids.Distinct(StringComparer.Ordinal))
            if (Product(id) is { } p) list.Add(p);
        return list;
    }

    /// <summary>One product of the catalogue, or none.</summary>
    public StoreProduct? Product(string? productId)
    {
        if (string.IsNullOrEmpty(productId)) return null;
        Seed();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT product_id, price, currency, symbol, title FROM products WHERE product_id = $id;";
        cmd.Parameters.AddWithValue("$id", productId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoreProduct(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetString(4)) : null;
    }

    /// <summary>
    /// Opens an order of a catalogue product at the catalogue's price for the user, paid or refused, and returns it
    /// with its receipt; none for a product the catalogue lacks.
    /// </summary>
    public (StoreOrder order, string receipt)? OpenOrder(string productId, string userId, string ext, bool paid)
    {
        var product = Product(productId);
        if (product == null) return null;
        var order = new StoreOrder("SBX." + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)).ToLowerInvariant(),
            product.ProductId, userId ?? "", ext ?? "", product.Price, paid ? StoreOrder.Paid : StoreOrder.Refused, _clock.GetUtcNow().ToUnixTimeSeconds());
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO orders (order_id, product_id, user_id, ext, price, state, time) VALUES ($o, $p, $u, $e, $price, $s, $t);";
        cmd.Parameters.AddWithValue("$o", order.OrderId);
        cmd.Parameters.AddWithValue("$p", order.ProductId);
        cmd.Parameters.AddWithValue("$u", order.UserId);
        cmd.Parameters.AddWithValue("$e", order.Ext);
        cmd.Parameters.AddWithValue("$price", order.Price);
        cmd.Parameters.AddWithValue("$s", order.State);
        cmd.Parameters.AddWithValue("$t", order.Time);
        cmd.ExecuteNonQuery();
        return (order, Receipt(order));
    }

    /// <summary>The receipt of an order: its id, a colon and the signature.</summary>
    public string Receipt(StoreOrder order) => order.OrderId + ":" + Sign(order.OrderId, order.ProductId, order.UserId, order.Price);

    private string Sign(string orderId, string productId, string userId, int price)
    {
        var text = string.Join("\n", orderId, productId, userId, price.ToString(CultureInfo.InvariantCulture));
        return Convert.ToHexString(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }

    /// <summary>The order a receipt names, or none.</summary>
    public StoreOrder? OrderOf(string? receipt)
    {
        var id = IdOf(receipt);
        return id == null ? null : Order(id);
    }

    private static string? IdOf(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt)) return null;
        var colon = receipt.LastIndexOf(':');
        return colon <= 0 ? null : receipt[..colon];
    }

    /// <summary>One order, or none.</summary>
    public StoreOrder? Order(string orderId)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT order_id, product_id, user_id, ext, price, state, time FROM orders WHERE order_id = $o;";
        cmd.Parameters.AddWithValue("$o", orderId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    private static StoreOrder Read(SqliteDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetInt64(6));

    /// <summary>
    /// "0" when the receipt's signature is the server's and names a paid order of that product, price and user; "3"
    /// for anything else. Changes nothing.
    /// </summary>
    public string Verify(string? receipt, string? productId, int price, string? userId)
    {
        var order = OrderOf(receipt);
        if (order == null || !order.IsPaid) return VerifyFailed;
        var expected = Receipt(order);
        var given = Encoding.UTF8.GetBytes(receipt!);
        if (!CryptographicOperations.FixedTimeEquals(given, Encoding.UTF8.GetBytes(expected))) return VerifyFailed;
        if (order.ProductId != productId || order.Price != price || order.UserId != (userId ?? "")) return VerifyFailed;
        return VerifySuccess;
    }

    /// <summary>The user's paid orders the game has not confirmed, oldest first, with their receipts.</summary>
    public IReadOnlyList<(StoreOrder order, string receipt)> Unconfirmed(string userId)
    {
        var list = new List<(StoreOrder, string)>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT order_id, product_id, user_id, ext, price, state, time FROM orders WHERE user_id = $u AND state = $s ORDER BY time, rowid;";
        cmd.Parameters.AddWithValue("$u", userId ?? "");
        cmd.Parameters.AddWithValue("$s", StoreOrder.Paid);
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var o = Read(r);
            list.Add((o, Receipt(o)));
        }
        return list;
    }

    /// <summary>Marks the paid order of a genuine receipt delivered; false (nothing changed) for any other receipt.</summary>
    public bool Confirm(string? receipt)
    {
        var order = OrderOf(receipt);
        if (order == null || !order.IsPaid || Verify(receipt, order.ProductId, order.Price, order.UserId) != VerifySuccess) return false;
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "UPDATE orders SET state = $s WHERE order_id = $o;";
        cmd.Parameters.AddWithValue("$s", StoreOrder.Confirmed);
        cmd.Parameters.AddWithValue("$o", order.OrderId);
        cmd.ExecuteNonQuery();
        return true;
    }

    /// <summary>Every order, oldest first (checks and the debug view).</summary>
    public IReadOnlyList<StoreOrder> Orders()
    {
        var list = new List<StoreOrder>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT order_id, product_id, user_id, ext, price, state, time FROM orders ORDER BY time, rowid;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    public void Dispose()
    {
        _keepAlive?.Dispose();
    }
}
