using Engine.Runtime;

namespace Bench;

/// <summary>
/// The costume button's click to the costume list ready for clicks with the heroine's preview shown, on the shipped
/// content: the screen and the list are built and filled, the preview skeleton loaded and the first entry clicked; the
/// panels' own open animations are left out (budget 150 ms). The first time, with its templates built, after the
/// boot's and the login's work and another panel, and how much of that is the compiling of methods at their first call; and again.
/// </summary>
public static class CostumesBench
{
    public const double BudgetMs = 150;

    public static void Run(Func<(string root, HeadlessHost host)> game)
    {
        var (root, host) = game();
        using var _ = host;
        var ui = PanelOpenTiming.Prepare(host);

        (double ms, double jitMs, int methods) Open()
        {
            var timed = PanelOpenTiming.Time(host, () => ui.ShowUI(UIModuleEnum.UIAvatar));
            var list = ui.GetUI(UIModuleEnum.UISetAvatar) as UISetAvatar;
            var screen = ui.GetUI(UIModuleEnum.UIAvatar) as UIAvatar;
            if (list == null || list.avatarItems.Count == 0 || screen?.roleObjectSpine?.Skeleton == null)
                throw new InvalidOperationException("the costume list or its preview did not show");
            return timed;
        }

        var cold = Open();
        host.Frame(60);
        ui.HideUI(UIModuleEnum.UISetAvatar, true);
        ui.HideUI(UIModuleEnum.UIAvatar, true);
        host.Frame(5);
        var warm = Open();
        Console.WriteLine($"costumes: the click to the list with its preview takes {cold.ms:F1} ms the first time " +
            $"({cold.jitMs:F1} ms of it compiling {cold.methods} methods) and {warm.ms:F1} ms again (budget {BudgetMs:F0} ms)" +
            (Math.Max(cold.ms, warm.ms) > BudgetMs ? " OVER BUDGET" : ""));
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
