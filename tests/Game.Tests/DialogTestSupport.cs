using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The story dialog window on the game's own templates, over small fixtures: a few roles (the heroine "1", Otto "2"
/// and "3" of sex 2, "4" of sex 0, "9" whose only row is not current yet), one costume (12), tiny pixel-art portraits
/// with a few emotions at the paths the dialog computes, a group of five lines (500, listed out of order), the dialog
/// texts, the sound clips of the dialog and the analytics recorder. The player's nickname is "Anna".
/// </summary>
public abstract class DialogTest : UITest
{
    public const string Roles = """
        [{"Id": "1", "RoldId": "1", "Name": "Role_1_Name", "Sex": 2, "SpineName": "Hero", "ModelId": "Emma", "RoleTask": ""},
         {"Id": "2", "RoldId": "2", "Name": "Role_2_Name", "Sex": 1, "SpineName": "Otto_Talk", "ModelId": "Otto", "RoleTask": ""},
         {"Id": "3", "RoldId": "3", "Name": "Role_Stranger", "Sex": 2, "SpineName": "Mia_Talk", "ModelId": "Mia", "RoleTask": ""},
         {"Id": "4", "RoldId": "4", "Name": "Role_4_Name", "Sex": 0, "SpineName": "Biscuit_Talk", "ModelId": "Biscuit", "RoleTask": ""},
         {"Id": "9", "RoldId": "9", "Name": "Role_9_Name", "Sex": 1, "SpineName": "Otto_Talk", "ModelId": "Otto", "RoleTask": "7777:0"}]
        """;

    /// <summary>Group 500: five lines, in index order 501 to 505 (heroine left, Otto right twice, heroine left, Mia right), listed out of order.</summary>
    public const string Group500 = """
        {"Id": 503, "GroupId": 500, "Index": 3, "RoleId": "2", "Position": 2, "Stranger": 0, "RoleEmoj": "Talk", "Content": "dialog_3", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 501, "GroupId": 500, "Index": 1, "RoleId": "1", "Position": 1, "Stranger": 0, "RoleEmoj": "Sad", "Content": "dialog_1", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 505, "GroupId": 500, "Index": 5, "RoleId": "3", "Position": 2, "Stranger": 0, "RoleEmoj": "Happy", "Content": "dialog_5", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 502, "GroupId": 500, "Index": 2, "RoleId": "2", "Position": 2, "Stranger": 0, "RoleEmoj": "Happy", "Content": "dialog_2", "ActiveTask": 0, "ActorAnim": ""},
        {"Id": 504, "GroupId": 500, "Index": 4, "RoleId": "1", "Position": 1, "Stranger": 0, "RoleEmoj": "Happy", "Content": "dialog_4", "ActiveTask": 0, "ActorAnim": ""}
        """;

    public const string Texts = """
        [{"Id": "dialog_1", "EN": "Hello.", "DE": "Hallo.", "CHA": "你好。"},
         {"Id": "dialog_2", "EN": "Welcome home, dear!", "DE": "Willkommen!", "CHA": "欢迎回家！"},
         {"Id": "dialog_3", "EN": "Let us start.", "DE": "Los geht's.", "CHA": "开始吧。"},
         {"Id": "dialog_4", "EN": "Yes!", "DE": "Ja!", "CHA": "好！"},
         {"Id": "dialog_5", "EN": "Nice fence.", "DE": "Schöner Zaun.", "CHA": "漂亮的栅栏。"},
         {"Id": "dialog_40", "EN": "0123456789012345678901234567890123456789", "DE": "x", "CHA": "x"}]
        """;

    protected UIDialog? Dialog;

    protected DialogTest(string? moreLines = null, string? secondTable = null)
    {
        foreach (var clip in new[] { "sfx_common_btn", "sfx_word_show", "sfx_bubble", "sfx_newtask_open", "sfx_newtask_close" })
            Asset("Audios/Sound/" + clip + ".wav", File.ReadAllBytes(Path.Combine(RealContent, "audio", "Audios", "Sound", clip + ".wav")));
        Portrait(RoleController.HeroinePortrait, "heroine", "normal", "gold2");
        Portrait("Roles/Costume12", "costume", "normal", "gold");
        Portrait("Roles/Otto_Talk", "otto", "normal");
        Portrait("Roles/Mia_Talk", "mia", "normal");
        Portrait(RoleController.StrangerOfSex1, "dark6", "normal");
        Portrait(RoleController.StrangerOfSex2, "dark5", "normal");
        Asset("UIs/FunctionUIs/" + UITaskTip.PanelName + ".json", System.Text.Encoding.UTF8.GetBytes(
            "{\"builder\": \"" + TaskTipBuilder + "\", \"settings\": {\"layer\": \"TIPS\", \"animationType\": \"Custom\"}}"));
        Write("Role", Roles);
        Write("Avatar", """[{"Id": 12, "RoleId": "1", "DialogSpinePath": "Costume12", "DialogSpineSkinName": "gold"}]""");
        Write("Dialog", "[" + Group500 + (moreLines != null ? "," + moreLines : "") + "]");
        Write("Dialog_2", secondTable ?? "[]");
        Write("Language_1", Texts);
        // the new-task tip reads its task's row; these tasks have none, so it shows the id
        Write("Task", "[]");
        Write("Sound", SoundTable);
        Table.Clear();
        StorageManager.Instance.Init();
        DataManager.Instance.userInfo.NickName = "Anna";
        SoundPlay.Init();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        DialogTemplates.RegisterAll();
        TemplateRegistry.Register(TaskTipBuilder, BuildTaskTip);
        Host.Frame();
    }

    private const string SoundTable = """
        {
          "sfx_common_btn": "sfx_common_btn", "sfx_word_show": "sfx_word_show", "sfx_bubble": "sfx_bubble",
          "sfx_newtask_open": "sfx_newtask_open", "sfx_newtask_close": "sfx_newtask_close"
        }
        """;

    public const string TaskTipBuilder = "TestTaskTip";

    // the new-task tip as the dialog sees it: a panel of its own kind, its look left to the task panels
    private static GameObject BuildTaskTip(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UITaskTip>(UITaskTip.PanelName, d, out var root);
        UIKit.Image(root, "Image", UIKit.WhiteSprite, Palette.Sky);
        return root.gameObject;
    }

    /// <summary>Writes a file of the content folder (packed with the tables on the next write).</summary>
    protected void Asset(string path, byte[] bytes)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>A portrait of one coloured square at the path, with the emotions Sad, Happy and Talk and the given skins.</summary>
    protected void Portrait(string path, string name, params string[] skins)
    {
        var skinJson = string.Join(",", skins.Select(s => $"\"{s}\": {{}}"));
        Asset(path + ".json", System.Text.Encoding.UTF8.GetBytes($$$"""
            {"name": "{{{name}}}", "scale": 0.01,
             "images": {"face": {"pixel": 10, "pivot": [0.5, 0], "palette": {"g": "#F7B733"}, "rows": ["gggg", "gggg", "gggg"] } },
             "slots": [{"name": "root"}, {"name": "face", "parent": "root", "attachment": "face"}],
             "skins": { {{{skinJson}}} },
             "animations": {"Sad": {"duration": 1, "slots": {"face": {"rotate": [[0, -5], [1, -5]] } } },
                            "Happy": {"duration": 1, "slots": {"face": {"translate": [[0, 0, 0], [0.5, 0, 4], [1, 0, 0]] } } },
                            "Talk": {"duration": 0.5, "slots": {"face": {"scale": [[0, 1, 1], [0.25, 1, 1.05], [0.5, 1, 1]] } } } } }
            """));
    }

    /// <summary>Opens the dialog window with a group and steps one frame (the window shows at once).</summary>
    protected UIDialog Open(int group)
    {
        Dialog = (UIDialog)UI.ShowUI(UIDialog.PanelName, group)!;
        return Dialog;
    }

    /// <summary>Steps frames until the dialog shows the line typed out with no speaker sliding (at most a few seconds).</summary>
    protected void UntilTypedOut(int lineId)
    {
        for (var i = 0; i < 300; i++)
        {
            if (Dialog!.CurrentLine?.Id == lineId && !Dialog.IsTyping && !Dialog.RolesAnimating) return;
            Host.Frame();
        }
        throw new Xunit.Sdk.XunitException($"line {lineId} was not typed out (current {Dialog!.CurrentLine?.Id})");
    }

    /// <summary>A tap on the window's tap catcher through the event system, as a player's.</summary>
    protected void TapWindow() => UIAutomation.Click(Host, Dialog!.transform.Find("EventMaskBtn")!.gameObject);

    protected void TapSkip() => UIAutomation.Click(Host, Dialog!.transform.Find("SkipDialogBtn")!.gameObject);

    protected static IReadOnlyList<CalyxCustomEvent> Skips => CalyxDesktopSdk.EventsNamed("Skip_Dialog");

    protected int HideEnds => Events.Count(e => e == EventKey.UIHideEnd + ":" + UIDialog.PanelName);

    protected static int LastDialogId => DataManager.Instance.lastDialogId;
}
