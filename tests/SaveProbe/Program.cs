using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace SaveProbe;

/// <summary>
/// Opens the preference store of the data folder (relocated by WORDHOME_HOME), starts the game headless and plays on
/// from its save: every frame it raises a counter (the user record's scores, which the start-up leaves alone) and writes
/// related values (coins equal to it, a text naming it), and now and then moves the task state on (a finished task, a build entry, a bought pay task, the chapter). It prints "ready" with what
/// it read, then "committed N" whenever a write of the save holding counter N is on the disk (after every third write it waits for the store's writer). It runs until
/// it is killed. With the argument "mail" it instead receives a server mail paying one coin every other frame and claims
/// it the frame after (the scores count the mails received, the coins those claimed), printing "ready-mail" with the
/// received count, the coins, the inbox and the read list it read. With the arguments "pay MODE" it makes a purchase run
/// instead (see <see cref="PayRun"/>).
/// </summary>
public static class Program
{
    public const int CoinId = 16;

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var errors = new List<string>();
        EngineLog.MessageReceived += (text, _, type) =>
        {
            if (type >= LogType.Error) lock (errors) errors.Add(text);
        };
        if (!PlayerPrefs.OpenDefault())
        {
            Console.Error.WriteLine("cannot open the preference store");
            return 1;
        }
        using var host = new HeadlessHost();
        Game.GameBoot.Start();
        var bootUntil = DateTime.UtcNow.AddSeconds(20);
        while (GameController.Instance != null && GameController.Instance.InitEnd == "" && DateTime.UtcNow < bootUntil)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        var save = StorageManager.Instance;
        if (!save.Inited)
        {
            Console.Error.WriteLine("the save did not start");
            return 1;
        }
        if (args.Length == 2 && args[0] == "pay") return PayRun.Run(args[1], host);
        var user = save.GetStorage<StorageUserInfo>();
        var account = save.GetStorage<StorageAccountInfo>();
        var task = save.GetStorage<StorageTaskInfo>();
        lock (errors)
            foreach (var e in errors) Console.WriteLine("error " + e.Replace('\n', ' '));
        if (args.Contains("mail")) return PlayMail(host, save, user);
        Console.WriteLine($"ready {user.Scores} {user.GoodsCount[CoinId]} {account.OtherData ?? "-"} {task.FinishedTask.Count} {task.ChapterId} {task.BuildingTask.Count} {task.FinishedPayTask.Count}");

        var lastWritten = save.LastSavedLocalVersion;
        var writes = 0;
        while (true)
        {
            var level = user.Scores + 1;
            user.Scores = level;
            user.GoodsCount[CoinId] = level;
            account.OtherData = "L" + level.ToString(CultureInfo.InvariantCulture);
            if (level % 500 == 0)
            {
                // the task state moves together: a finished task, a build entry, a bought pay task and the chapter
                task.FinishedTask.Add(level);
                task.BuildingTask[level] = -1;
                task.FinishedPayTask.Add(level);
                task.ChapterId = level / 500;
            }
            host.Frame();
            if (save.LastSavedLocalVersion == lastWritten) continue;
            lastWritten = save.LastSavedLocalVersion;
            if (++writes % 3 != 0) continue;
            PlayerPrefs.WaitForWriter();
            Console.WriteLine($"committed {level}");
        }
    }

    // receives and claims mails until killed; nothing reaches a server (every request fails at once)
    private static int PlayMail(HeadlessHost host, StorageManager save, StorageUserInfo user)
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure("offline"));
        Console.WriteLine($"ready-mail {user.Scores} {user.GoodsCount[CoinId]} {user.MailData.Count} {user.ReadServerMail.Count}");
        while (true)
        {
            var n = user.Scores + 1;
            user.Scores = n;
            var mail = new MailData(n, "probe", "", CoinId.ToString(CultureInfo.InvariantCulture) + ":1", "GM");
            MailLogic.AddNewMail(mail);
            host.Frame();
            MailClaim.Claim(mail);
            host.Frame();
        }
    }
}
