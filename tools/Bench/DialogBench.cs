using Engine.Runtime;

namespace Bench;

/// <summary>
/// The home with a story dialog typing while a speech bubble follows a wandering character, headless: the dialog's
/// first group opens again every 4 s (its first line slides in and types for about 3 s), a bubble opens over Otto
/// whenever none is, and the two characters wander. Reports CPU per frame and what the fonts' atlases grew by.
/// </summary>
public static class DialogBench
{
    public static void Run()
    {
        var (root, host) = Program.GameWithContent();
        using var _ = host;
        Game.GameBoot.RegisterScenes();
        UISystemBuilder.Build();
        var (map, _, _) = MapCharactersBench.HomeMap(host, 0);
        var (sample, walked) = MapCharactersBench.AddWalkers(map, "1", "2");
        var ui = UIManager.Instance!;
        var frame = 0;
        var bubbles = 0;
        var typing = 0;
        void Step()
        {
            sample();
            if (frame++ % 120 == 0) ui.ShowUI(UIDialog.PanelName, 101);
            if (ui.GetUI(UIDialog.PanelName) is UIDialog { IsTyping: true }) typing++;
            if (DialogScriptVerbs.BubbleOver("2") == null)
            {
                MapManager.ShowActorBubble("2", "bubble_Otto_1");
                bubbles++;
            }
        }
        Program.Measure(host, 600, Step); // warm up: the portraits, the texts and the code
        var atlas0 = Program.AtlasBytes();
        var atlasMax = atlas0;
        walked();
        bubbles = 0;
        typing = 0;
        var (ms, wall, calls) = Program.Measure(host, 3000, () =>
        {
            Step();
            if (frame % 60 == 0) atlasMax = Math.Max(atlasMax, Program.AtlasBytes());
        });
        atlasMax = Math.Max(atlasMax, Program.AtlasBytes());
        Console.WriteLine($"dialog: the home with a dialog typing (reopened every 120 frames) and a bubble over a wandering character " +
                          $"({typing} of 3000 frames typing, {bubbles} bubbles, {walked():F1} units walked in all): {ms:F3} ms CPU ({wall:F3} ms wall) per frame, {calls} draw calls (budget 4 ms CPU); " +
                          $"text atlas {atlas0 / 1048576.0:F1} MiB after the warm-up, +{(atlasMax - atlas0) / 1048576.0:F2} MiB at most over the run");
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
