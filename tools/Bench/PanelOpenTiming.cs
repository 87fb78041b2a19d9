using System.Diagnostics;
using System.Runtime;
using Engine.Runtime;

namespace Bench;

/// <summary>What the panel-opening benchmarks share: the game's work before its home shows, and one timed open.</summary>
public static class PanelOpenTiming
{
    /// <summary>
    /// The boot's scenes and UI, the activity hub and the login's analytics event (the first event of a run reads the
    /// installation id and the player state), and another panel first, as the player always has seen one: the common
    /// panel code is compiled and the shared art loaded.
    /// </summary>
    public static UIManager Prepare(HeadlessHost host)
    {
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        UICommonLogic.Instance!.Init();
        host.Frame(10);
        var ui = UIManager.Instance!;
        ActivityManager.Instance.Init();
        TableBI.Login(SystemClock.Now, 0);
        ui.ShowUI(UIModuleEnum.UIMainGameSetting);
        host.Frame(30);
        ui.HideUI(UIModuleEnum.UIMainGameSetting, true);
        host.Frame(5);
        return ui;
    }

    /// <summary>
    /// Times an open and one frame; the game compiles each method once, optimised, at its first call, and the open's
    /// share of that is given apart.
    /// </summary>
    public static (double ms, double jitMs, int methods) Time(HeadlessHost host, Action open)
    {
        var jit0 = JitInfo.GetCompilationTime();
        var methods0 = JitInfo.GetCompiledMethodCount();
        var sw = Stopwatch.StartNew();
        open();
        host.Frame();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, (JitInfo.GetCompilationTime() - jit0).TotalMilliseconds, (int)(JitInfo.GetCompiledMethodCount() - methods0));
    }
}
