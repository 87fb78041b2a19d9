using Framework.Tables;

namespace Game.Tests;

/// <summary>Records what the prompt logics ask of the screens, one text per call ("queue PANEL", "hide PANEL", ...).</summary>
public sealed class PromptScreensRecorder : IActivityScreens
{
    public readonly List<string> Calls = new();
    public bool IsInMainCutscene => false;
    public void PlayCutscene(string name) { }
    public void PausePopups() { }
    public void ResumePopups() { }
    public void QueueFirst(string panel, params object?[] args) => Calls.Add("queue first " + panel);
    public void ShowPanel(string panel) => Calls.Add("show " + panel);
    public void QueueLast(string panel) => Calls.Add("queue " + panel);
    public void HidePanel(string panel, bool stopPop = false) => Calls.Add("hide " + panel);
    public void ShowRewards(List<Triangle<int, int, int>> goods, string title) => Calls.Add("rewards " + title);
}
