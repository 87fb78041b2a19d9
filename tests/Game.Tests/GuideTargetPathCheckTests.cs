/*
 * Checks that the targets named by tutorial steps can be found in the panels they belong to. The
 * first class builds a small panel and row template of its own, writes a guide table of one step
 * through Check and compares the exact messages of GuideTargetCheck.Run. The other two classes
 * turn to the game's own data: one opens the task panel and finds its rows by the declared path,
 * the other runs the check over the shipped table. Where panels are copied for the check, the
 * tests also assert that no copy stays lent out.
 */
using System.Numerics;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The content check of the tutorial's targets: a step's path must name the layer of its panel and nodes its panel's
/// template holds, name for name, going into the declared rows a panel fills at run time.
/// </summary>
public class GuideTargetPathCheckTests : TableTest
{
    private const string PanelBuilder = "GuideCheckFixturePanel", RowBuilder = "GuideCheckFixtureRow";
    private const string RowTemplate = "UIs/FunctionUIs/UIGuideFixture/Row";
    private const string Canvas = "UISystem/MainCanvas/";

    /// <summary>The fixture panel's rows: "Task_" plus a task id under Body/List.</summary>
    private static readonly GuideTargetRowsAttribute[] Rows =
    {
        new("UIGuideFixture", "Body/List", RowTemplate, "Task_") { IdTable = typeof(TableTask) },
    };

    public GuideTargetPathCheckTests()
    {
        // a panel on the common layer: Body with a button and an empty list, and the row template with a start button
        Template("UIs/FunctionUIs/UIGuideFixture", PanelBuilder, """{"layer": "COMMON"}""");
        Template(RowTemplate, RowBuilder, "{}");
        // The builder name links the two halves: the template file names it, and the registry
        // supplies the code that makes the nodes. Body/List stays empty, so a path into it can
        // only be followed through the row declaration.
        TemplateRegistry.Register(PanelBuilder, d =>
        {
            var panel = PanelSettings.Root<GuideFixturePanel>("UIGuideFixture", d, out var root);
            var body = UIKit.Rect("Body", root);
            UIKit.Rect("Button", body);
            UIKit.Rect("List", body);
            return root.gameObject;
        });
        TemplateRegistry.Register(RowBuilder, _ =>
        {
            // The root is named Row and not Task_7, which is why a wrong node inside a row is
            // reported as "no child of Row".
            var row = UIKit.Rect("Row", null);
            UIKit.Place(UIKit.Rect("Start", row), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
            return row.gameObject;
        });
        // Task 7 is the only one, so Task_7 passes and Task_8 is well formed but unknown.
        Write("Task", """[{"Id": 7, "Chapter": 0}]""");
        Boot();
    }

    /// <summary>
    /// The settings go in as raw JSON and the builder as a plain string, so the caller must pass a
    /// valid object for the first. Asset paths are nested, hence the directory is created first.
    /// </summary>
    private void Template(string assetPath, string builder, string settings)
    {
        var file = Path.Combine(Root, assetPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{"builder": "{{builder}}", "settings": {{settings}}}""");
    }

    private List<string> Check(string kind, string args)
    {
        // The args are serialised, not pasted in, so any character in a path reaches the check
        // unchanged, including the trailing space that one case depends on.
        Write("Guide", $$"""[{"Id": 2001, "pre": 0, "Group": 20001, "OPType": "OpenUI", "arg": "UIGuideFixture", "GuideType": "{{kind}}", "args": {{System.Text.Json.JsonSerializer.Serialize(args)}}}]""");
        // Drops the rows held in memory, so the check works on the step just written.
        Table.Guide.Clear();
        return GuideTargetCheck.Run(Rows);
    }

    /// <summary>
    /// An empty error means that the path must pass; otherwise exactly one message is expected.
    /// Names are compared to the letter: "Button " with a space is another node, and Task_07 is
    /// refused although task 7 exists. Rows are accepted only inside their declared container, so
    /// Task_7 directly under Body is an unknown child.
    /// </summary>
    [Theory]
    [InlineData("CommonLayer/UIGuideFixture/Body/Button", "")]
    [InlineData("CommonLayer/UIGuideFixture/Body/List/Task_7/Start", "")]
    [InlineData("CommonLayer/UIGuideFixture/Body/Button ",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/Button \" names \"Button \", which is no child of UIGuideFixture/Body")]
    [InlineData("CommonLayer/UIGuideFixture/Body/Close",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/Close\" names \"Close\", which is no child of UIGuideFixture/Body")]
    [InlineData("MapLayer/UIGuideFixture/Body/Button",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/MapLayer/UIGuideFixture/Body/Button\" puts the panel UIGuideFixture under \"MapLayer\", but the panel shows under CommonLayer (layer COMMON)")]
    [InlineData("CommonLayer/UINoSuchPanel/Body",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UINoSuchPanel/Body\" names the panel \"UINoSuchPanel\", which has no template")]
    [InlineData("CommonLayer/UIGuideFixture/Body/List/Task_8/Start",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/List/Task_8/Start\" names the row Task_8, but 8 has no row in Table/Task")]
    [InlineData("CommonLayer/UIGuideFixture/Body/List/Task_07/Start",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/List/Task_07/Start\" names \"Task_07\" in UIGuideFixture/Body/List, whose rows are named Task_<number>")]
    [InlineData("CommonLayer/UIGuideFixture/Body/List/Task_7/Start_TimeBack",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/List/Task_7/Start_TimeBack\" names \"Start_TimeBack\", which is no child of Row")]
    [InlineData("CommonLayer/UIGuideFixture/Body/Task_7",
        "Table/Guide 2001: its target \"UISystem/MainCanvas/CommonLayer/UIGuideFixture/Body/Task_7\" names \"Task_7\", which is no child of UIGuideFixture/Body")]
    public void A_target_path_must_name_the_panels_layer_and_nodes_of_its_template(string path, string error)
    {
        var errors = Check("btn", Canvas + path);
        Assert.Equal(error.Length == 0 ? Array.Empty<string>() : new[] { error }, errors);
        Assert.Equal(0, Res.Instance.LentCount); // every copy the check made is given back
    }

    [Theory]
    [InlineData("hole")]
    [InlineData("tip")]
    [InlineData("btn_multi")]
    public void Every_kind_that_highlights_a_target_is_checked(string kind)
    {
        // The node does not exist, so a single error proves that this kind of step is walked at
        // all.
        Assert.Single(Check(kind, Canvas + "CommonLayer/UIGuideFixture/Missing"));
    }

    /// <summary>
    /// These args would be reported as no path under the main canvas if the check walked them, so
    /// an empty result shows that the step was passed over.
    /// </summary>
    [Theory]
    [InlineData("cut", "T_1_End")]
    [InlineData("skin", "101")]
    [InlineData("skip", "anything")]
    [InlineData("btn", "")]
    public void Steps_whose_args_is_no_path_or_that_name_nothing_are_not_walked(string kind, string args)
    {
        Assert.Empty(Check(kind, args));
    }

    /// <summary>
    /// Without the canvas prefix neither the layer nor the panel can be read from the path, so the
    /// step is reported and not silently skipped.
    /// </summary>
    [Fact]
    public void A_target_outside_the_main_canvas_cannot_be_checked_and_is_reported()
    {
        Assert.Equal(new[] { "Table/Guide 2001: its target \"UIGuideFixture/Body/Button\" is not a path under UISystem/MainCanvas/<layer>/<panel>" },
            Check("btn", "UIGuideFixture/Body/Button"));
    }

    [Fact]
    public void A_skin_step_must_name_a_style_group_by_number()
    {
        // Style group 101 is the only one, so "fence" fails as a number, 102 fails as a group and
        // 101 passes without a message. The third message comes from the table as a whole, which
        // holds groups 20001 to 20003 but no 10002.
        Write("MapSkin", """[{"Id": 101001, "SkinId": 101, "Idx": 1}]""");
        var e = new List<string>();
        Write("Guide", """
            [{"Id": 2001, "pre": 0, "Group": 20001, "OPType": "CutsceneEnd", "arg": "T_1_End", "GuideType": "skin", "args": "fence"},
             {"Id": 2002, "pre": 0, "Group": 20002, "OPType": "CutsceneEnd", "arg": "T_1_End", "GuideType": "skin", "args": "102"},
             {"Id": 2003, "pre": 0, "Group": 20003, "OPType": "CutsceneEnd", "arg": "T_1_End", "GuideType": "skin", "args": "101"}]
            """);
        TableCrossChecks.Guide(e);
        Assert.Equal(new[]
        {
            "Table/Guide 2001: the skin step's args \"fence\" is not a number",
            "Table/Guide 2002: args 102 is no style group",
            "Table/Guide: no group 10002 (the first-run tutorial)",
        }, e);
    }

    public sealed class GuideFixturePanel : BaseUI
    {
    }
}

/// <summary>The game's own row declarations match the rows its panels make, and the shipped tutorial names only nodes that exist.</summary>
public class ShippedGuideTargetTests : TaskPanelTest
{
    [Fact]
    public void The_task_lists_rows_stand_where_its_declaration_says_and_are_named_by_task_id()
    {
        // Exactly one declaration may name the task panel as owner; a second would fail here as
        // well as none.
        var decl = Assert.Single(GuideTargetCheck.DeclaredRows(), d => d.Owner == UITask.PanelName);
        Assert.Equal(UITaskBranch.TemplatePath, decl.RowTemplate);
        Assert.Equal(typeof(TableTask), decl.IdTable);
        var panel = Open();
        var layer = UIManager.LayerNames[panel.m_UIDetail.LayerType];
        // Keeps the loop below from passing without having compared a single row.
        Assert.NotEmpty(UITaskAssignment.taskID_Pre);
        foreach (var id in UITaskAssignment.taskID_Pre.Keys.Where(k => k != UITaskAssignment.ComingSoonKey))
        {
            var path = GuideTargetCheck.CanvasPath + layer + "/" + UITask.PanelName + "/" + decl.Container + "/" + decl.NamePrefix + id;
            // Asks for the very object of the panel's row, so another node that merely has the
            // same name at that path would fail.
            Assert.Same(Row(id).gameObject, GameObject.Find(path));
        }
    }
}

/// <summary>The tutorial table shipped in content/ against the shipped panel templates.</summary>
public class ShippedGuideTableTargetTests : CoreTest
{
    [Fact]
    public void Every_target_of_the_shipped_guide_table_names_a_node_of_its_panel()
    {
        // The tables are validated first, so a fault in them fails here and is not mistaken for a
        // wrong target path.
        Assert.Empty(TableValidator.Run().Errors);
        Res.Init();
        Assert.Empty(GuideTargetCheck.Run());
        Assert.Equal(0, GameAssets.LentCount); // every panel copy the check made is given back
        Assert.Empty(Lines(LogType.Exception).Concat(Lines(LogType.Error))); // the copies wake without a fault
    }
}
