using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

namespace SaveProbe;

/// <summary>
/// The rewarded-video run of the probe ("ad MODE") on the advertising sandbox, whose ads are watched to their reward:
/// <code>
/// ad die-at-grant    watches a video whose reward grants 50 coins; the process kills itself inside the reward, the
///                    moment the grant is made
/// ad die-at-commit   the same, but it kills itself once the save holding the grant is on the disk
/// ad check           prints the coins and ends
/// </code>
/// Each mode prints "ready N" with the coins when the game is up.
/// </summary>
public static class AdRun
{
    public const int Reward = 50;

    public static int Run(string mode, HeadlessHost host)
    {
        var user = DataManager.Instance.userInfo;
        Console.WriteLine("ready " + user.Coins.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        if (mode == "check") return 0;
        for (var i = 0; i < 300 && !AdManager.Instance.IsRewardLoaded(); i++) host.Frame();
        var paid = false;
        AdManager.Instance.ShowRewardAd(null, () =>
        {
            user.ChangeGoodsCount(Table.GoodsId.Coin, Reward, 0, null);
            paid = true;
            if (mode != "die-at-grant") return;
            Console.WriteLine("granted");
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
        }, null, null, null);
        for (var i = 0; i < 600 && !paid; i++) host.Frame();
        // the frames until the save holding the grant has been written, then its write is on the disk
        var save = Framework.Storage.StorageManager.Instance;
        var written = save.LastSavedLocalVersion;
        for (var i = 0; i < 600 && save.LastSavedLocalVersion == written; i++) host.Frame();
        PlayerPrefs.WaitForWriter();
        Console.WriteLine("committed " + user.Coins.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Process.GetCurrentProcess().Kill();
        return 1;
    }
}
