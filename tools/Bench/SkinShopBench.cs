using Engine.Runtime;
using Framework.Tables;

namespace Bench;

/// <summary>
/// The skin shop's flower page with 300 rows (the shop table replaced for the run): how long the shop takes to open
/// (first time, with its template built, after the boot's and the login's work and another panel, and how much of that is the compiling of
/// methods at their first call; and again), and the CPU per frame while the list scrolls; only the rows in view have
/// objects.
/// </summary>
public static class SkinShopBench
{
    public const int Rows = 300;

    private sealed class ShopRows : ITableTextSource
    {
        private readonly ITableTextSource _inner;
        private readonly string _json;

        public ShopRows(ITableTextSource inner, string json)
        {
            _inner = inner;
            _json = json;
        }

        public bool Exists(string path) => path == "Table/SkinShop" || _inner.Exists(path);
        public string? ReadText(string path) => path == "Table/SkinShop" ? _json : _inner.ReadText(path);
    }

    public static void Run(Func<(string root, HeadlessHost host)> game, Func<HeadlessHost, int, Action?, (double cpuMs, double wallMs, int drawCalls)> measure)
    {
        var (root, host) = game();
        using var _ = host;
        var rows = string.Join(",", Enumerable.Range(1, Rows).Select(i =>
            $$"""{"Id":{{i}},"GoodId":{{(i % 3 == 0 ? 202002 : 102002)}},"Price":{{400 + i}},"UnlocKey":"SkinShop_Unlock_Garden","IsNormal":true}"""));
        TableTool.TextSource = new ShopRows(TableTool.Source, "[" + rows + "]");
        Table.SkinShop.Clear();
        var ui = PanelOpenTiming.Prepare(host);
        (double ms, double jitMs, int methods) Open() => PanelOpenTiming.Time(host, () => ui.ShowUI(UIModuleEnum.UISkinShop));
        var cold = Open();
        host.Frame(30);
        var shop = ui.GetUI<UISkinShop>(UIModuleEnum.UISkinShop)!;
        ui.HideUI(shop, true);
        host.Frame(5);
        var warm = Open();
        host.Frame(30);
        var list = shop.flowerList!;
        var step = 0;
        host.Frame(120); // warm up
        var (scrollMs, scrollWall, _) = measure(host, 900, () =>
        {
            step++;
            // down and back up over the whole list at about 30 rows a second
            var span = list.ScrollSize;
            var t = step % 600 / 600f;
            list.ScrollPosition = span * (t < 0.5f ? t * 2 : 2 - t * 2);
        });
        Console.WriteLine($"skin shop: {shop.flowerData.Count} flower rows open in {cold.ms:F1} ms the first time " +
            $"({cold.jitMs:F1} ms of it compiling {cold.methods} methods) and {warm.ms:F1} ms again; " +
            $"scrolling {scrollMs:F3} ms CPU ({scrollWall:F3} ms wall) per frame with {list.ActiveCellCount + list.PooledCellCount} row objects");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
