using System.Numerics;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The map's edit mode: a bubble over each piece of furniture whose style can be chosen, its editor icon, its
/// arguments, and the bubbles taken away with the reports when the edit mode closes.
/// </summary>
public class EditModeBubbleTests : MapObjectTest
{
    // the fence's editor icon is that of its first row in table order; the vase's only row has none
    private const string EditSkins = """
        [{"Id": 101001, "SkinId": 101, "Idx": 1, "Channel": 0, "EditorIcon": "Editor_101b"},
         {"Id": 101000, "SkinId": 101, "Idx": 0, "Channel": 0, "EditorIcon": "Editor_101"},
         {"Id": 105000, "SkinId": 105, "Idx": 0}, {"Id": 104000, "SkinId": 104, "Idx": 0}, {"Id": 106000, "SkinId": 106, "Idx": 0}]
        """;

    private readonly UIManager _ui;

    public EditModeBubbleTests()
    {
        foreach (var name in new[] { UIMapSetSkin.PanelName, UISetSkinBubble.PanelName })
        {
            var file = Path.Combine(Root_, "UIs", "FunctionUIs", name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(Path.Combine(UITest.RealContent, "templates", "UIs", "FunctionUIs", name + ".json"), file, true);
        }
        Tables(("MapSkin", EditSkins), ("UnlockFurnitureRewards", "[]"));
        UIMapSetSkin.RegisterTemplate();
        UISetSkinBubble.RegisterTemplate();
        _ui = UISystemBuilder.Build();
        Host.Frame();
    }

    // the pack folder of the test's tables and templates
    private static string Root_ => Res.ContentRoot;

    [Theory]
    [InlineData(new object[] { 101, 1f, 2f, 3f }, 101, 1f, 2f, 3f)]
    [InlineData(new object[] { 105 }, 105, 0f, 0f, 0f)]
    [InlineData(new object[] { "101", 1f }, 0, 0f, 0f, 0f)]
    [InlineData(new object[0], 0, 0f, 0f, 0f)]
    public void A_bubble_takes_its_group_and_spot_and_falls_back_to_none(object[] args, int group, float x, float y, float z)
    {
        var b = new GameObject("b").AddComponent<UISetSkinBubble>();
        b.InitData(args);
        Assert.Equal((group, new Vector3(x, y, z)), (b.group, b.worldPos));
    }

    [Fact]
    public void A_bubble_given_a_vector_takes_it_as_its_spot()
    {
        var b = new GameObject("b").AddComponent<UISetSkinBubble>();
        b.InitData(new object?[] { 101, new Vector3(4, 0, -2) });
        Assert.Equal(new Vector3(4, 0, -2), b.worldPos);
    }

    [Theory]
    [InlineData(101, "Texture/SkinEditorIcon/Editor_101b")]
    [InlineData(109, null)]
    public void The_bubble_icon_is_the_first_style_row_of_the_group_in_table_order(int group, string? path)
        => Assert.Equal(path, UISetSkinBubble.IconPath(group));

    [Fact]
    public void The_edit_mode_puts_a_bubble_over_each_choosable_piece_and_takes_them_away_when_it_closes()
    {
        // the fence and the vase can take a style; the gnome is a collection, the rug is unbuilt, 109 has no object
        Root.IndicatorPosId = new[] { 101, 104, 105, 106, 109 };
        Root.IndicatorPos = new[] { new Vector3(1, 0, 1), new Vector3(2, 0, 2), new Vector3(3, 0, 3), new Vector3(4, 0, 4), new Vector3(5, 0, 5) };
        CalyxDesktopSdk.ClearEvents();
        var edit = (UIMapSetSkin)_ui.ShowUI(UIMapSetSkin.PanelName)!;
        Host.Frame();
        var groups = edit.bubbles.Cast<UISetSkinBubble>().Select(b => (b.group, b.worldPos)).ToList();
        Assert.Equal(new[] { (105, new Vector3(3, 0, 3)), (101, new Vector3(1, 0, 1)) }, groups);
        var opened = Assert.Single(CalyxDesktopSdk.EventsNamed("Public_Furniture_Click"));
        Assert.Equal(("1", "2"), (opened["state"], opened["Num"]));
        var shown = edit.bubbles.ToList();

        edit.m_ReturnBtn!.onClick.Invoke();
        Host.Frame(30);
        Assert.All(shown, b => Assert.False(EngineObject.IsAlive(b) && b.gameObject.activeInHierarchy));
        Assert.Empty(edit.bubbles);
        var closed = CalyxDesktopSdk.EventsNamed("Public_Furniture_Click");
        Assert.Equal(("2", "2"), (closed[^1]["state"], closed[^1]["Num"]));
    }
}
