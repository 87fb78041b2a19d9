using Engine.Runtime;
using Framework.Tables;

namespace Bench;

/// <summary>
/// The shop window over the content's store table with the debug switch that lists every gift product, so every
/// kind of cell is built: how long it takes to open (first time, with its templates built, after the boot's and the
/// login's work and another panel, and how much of that is compiling methods at their first call; and again), and the
/// CPU per frame while its gift tab's list scrolls down and back up. Budgets: 100 ms to open, 4 ms a frame.
/// </summary>
public static class ShopBench
{
    public const double OpenBudgetMs = 100, FrameBudgetMs = 4;

    public static void Run(Func<(string root, HeadlessHost host)> game, Func<HeadlessHost, int, Action?, (double cpuMs, double wallMs, int drawCalls)> measure)
    {
        var (root, host) = game();
        using var _ = host;
        var ui = PanelOpenTiming.Prepare(host);
        Engine.Platform.PlayerPrefs.SetInt(GameConfig.DebugEnableKey, 1);
        SROptions.Current.PopAllGift = true;
        (double ms, double jitMs, int methods) Open() => PanelOpenTiming.Time(host, () => ui.ShowUI(UIShop.PanelName));
        var cold = Open();
        host.Frame(30);
        var shop = ui.GetUI<UIShop>(UIShop.PanelName)!;
        ui.HideUI(shop, true);
        host.Frame(5);
        var warm = Open();
        host.Frame(30);
        shop = ui.GetUI<UIShop>(UIShop.PanelName)!;
        var content = shop.m_ProductContent!;
        var view = shop.m_ScrollViewRectTrans!;
        var step = 0;
        host.Frame(60);
        var (scrollMs, scrollWall, _) = measure(host, 900, () =>
        {
            step++;
            // down and back up over the whole list in 10 s
            var span = Math.Max(0, content.rect.height - view.rect.height);
            var t = step % 300 / 300f;
            content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, span * (t < 0.5f ? t * 2 : 2 - t * 2));
        });
        var verdict = cold.ms <= OpenBudgetMs && warm.ms <= OpenBudgetMs && scrollMs <= FrameBudgetMs ? "within" : "OVER";
        Console.WriteLine($"shop: {shop.m_ProductDic.Count} cells of {shop.m_DataList.Count} rows open in {cold.ms:F1} ms the first time " +
            $"({cold.jitMs:F1} ms of it compiling {cold.methods} methods) and {warm.ms:F1} ms again; scrolling {scrollMs:F3} ms CPU " +
            $"({scrollWall:F3} ms wall) per frame; {verdict} the budgets of {OpenBudgetMs} ms and {FrameBudgetMs} ms");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
