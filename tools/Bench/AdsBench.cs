using System.Diagnostics;
using com.ambrel.sdk;

namespace Bench;

/// <summary>
/// The advertising sandbox, headless: the CPU a frame costs while the sandbox ad covers the window, against the same
/// frames without it (budget 1 ms CPU more per frame), and one drain of 50 queued close events (budget 1 ms).
/// </summary>
public static class AdsBench
{
    public const int QueuedEvents = 50;

    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        StandIns.Set(AmbrelDesktopSdk.LoadDelayKey, "0");
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        var sdk = new AmbrelDesktopSdk();
        AMBRELAndroid.Native = sdk;
        AdManager.Instance.Init();
        Program.Measure(host, 30, null);
        var (without, _, _) = Program.Measure(host, 120, null);
        // a long count-down, so the ad stays on screen through the measured frames
        var measured = 0.0;
        var frames = 0;
        for (var run = 0; run < 3; run++)
        {
            AMBREL.getInstance().displayAd(AmbrelDesktopSdk.Interstitial);
            host.Frame();
            var (ms, _, _) = Program.Measure(host, (int)(AdStandIn.InterstitialSeconds * 30) - 10, null);
            measured += ms;
            frames++;
            Program.Measure(host, 30, null);
        }
        var with = measured / frames;

        var facade = AMBREL.getInstance();
        var listener = new AmbrelListener();
        var ad = new TovAd { positionId = "9999", adType = TovAdType.INTERSTITIALAD }.ToString();
        var drains = new List<double>();
        for (var run = 0; run < 20; run++)
        {
            for (var i = 0; i < QueuedEvents; i++) listener.onAdClosed(ad);
            var sw = Stopwatch.StartNew();
            AMBREL.Drain();
            sw.Stop();
            drains.Add(sw.Elapsed.TotalMilliseconds);
        }
        drains.Sort();
        Console.WriteLine($"ads: the sandbox ad on screen {with:F3} ms CPU per frame against {without:F3} ms without it, {with - without:F3} ms more (budget 1 ms); "
                          + $"a drain of {QueuedEvents} queued events {drains[drains.Count / 2]:F3} ms median, {drains[^1]:F3} ms at most (budget 1 ms); handlers installed: {facade.onAdClosedAction?.GetInvocationList().Length}");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
