using System.Diagnostics;

namespace Bench;

/// <summary>
/// The mail list with 500 archived mails, headless: the time from the tap's request to a shown list at its newest row
/// (budget 100 ms, the first opening with its template and the archive read), then the list scrolled from end to end
/// and back, a little every frame (budget 4 ms CPU per frame).
/// </summary>
public static class MailListBench
{
    public const int Mails = 500;

    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        for (var i = 0; i < Mails; i++) MailLogic.AddLocalMailData(new MailData(i + 1, "Mail number " + i, "", "1:10", "GM"));
        var ui = UIManager.Instance!;

        var sw = Stopwatch.StartNew();
        var list = (UIMailList)ui.ShowUI(UIModuleEnum.UIMailList)!;
        host.Frame();
        sw.Stop();
        var firstMs = sw.Elapsed.TotalMilliseconds;
        Program.Measure(host, 60, null);
        ui.HideUI(list, true);
        host.Frame();
        var read = Stopwatch.StartNew();
        var count = MailLogic.GetLocalMailData().Count;
        read.Stop();
        sw.Restart();
        list = (UIMailList)ui.ShowUI(UIModuleEnum.UIMailList)!;
        host.Frame();
        sw.Stop();
        var openMs = sw.Elapsed.TotalMilliseconds;
        Program.Measure(host, 60, null);

        var scroller = list.scroller!;
        var step = scroller.ScrollSize / 300f;
        var pos = scroller.ScrollSize;
        var dir = -1f;
        var (ms, wall, calls) = Program.Measure(host, 1200, () =>
        {
            pos += dir * step;
            if (pos <= 0 || pos >= scroller.ScrollSize) dir = -dir;
            scroller.ScrollPosition = pos;
        });
        Console.WriteLine($"mail-list: {count} archived mails: the list opens in {openMs:F1} ms (budget 100 ms; the archive read {read.Elapsed.TotalMilliseconds:F1} ms of it; {firstMs:F1} ms the first time in the process, with the template built and the code compiled); scrolling end to end " +
                          $"{ms:F3} ms CPU ({wall:F3} ms wall) per frame, {scroller.ActiveCellCount} row objects, {calls} draw calls (budget 4 ms CPU)");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
