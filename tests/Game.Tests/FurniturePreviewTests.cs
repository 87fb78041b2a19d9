/*
 * Checks how CommonUtil.ShowPreview turns goods into the arguments of UIPreviewFurniture, for a
 * list and for a single item. Goods of type 301 carry a MapSkin row id, which leads to the
 * furniture's skin id, the style index and a camera. The panel is read back through the UI system,
 * so it must be registered before a test opens it.
 */
using System.Numerics;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The furniture preview: the arguments the common helper pushes it with, and its Return button.</summary>
public class FurniturePreviewTests : TopBarTest
{
    private static Triangle<int, int, int> T(int id, int n, int item) => new(id, n, item);

    public FurniturePreviewTests()
    {
        UIPreviewFurniture.RegisterTemplate();
        // CamPosSize is x, y, z and size. The first row has just two numbers, to provoke the log
        // line.
        Write("MapSkin", """
            [ { "Id": 101002, "SkinId": 101, "Idx": 2, "CamPosSize": "1,2" },
              { "Id": 102001, "SkinId": 102, "Idx": 1, "CamPosSize": "-4,0,-5,4.5" },
              { "Id": 102003, "SkinId": 102, "Idx": 3, "CamPosSize": "1,1,1,1" } ]
            """);
        Write("MapObj", "[]");
    }

    private UIPreviewFurniture? Preview => UI.GetUI(UIPreviewFurniture.PanelName) as UIPreviewFurniture;

    [Fact]
    public void A_list_preview_skips_a_short_skin_camera_with_a_log_line_and_pushes_the_first_style_of_each_furniture()
    {
        // The coins are skipped. Row 101002 loses its camera but keeps its style, so 101 maps to
        // 2, and the camera comes from 102001, the next row with four numbers. Row 102003 is a
        // second style of 102 and does not replace style 1.
        CommonUtil.ShowPreview(new List<Triangle<int, int, int>> { T(Coin, 5, 0), T(301, 1, 101002), T(301, 1, 102001), T(301, 1, 102003) },
            null, false, new[] { "Garden_Weeds" });
        var p = Preview!;
        Assert.True(UI.IsUIVisible(p));
        Assert.True(p.m_bPushFlag);
        Assert.Contains("[E]> skin camera needs 4 numbers, skin id:101002", Errors);
        Assert.Equal(new Dictionary<int, int> { [101] = 2, [102] = 1 }, p.Styles);
        Assert.Equal(new KeyValuePair<Vector3, float>(new Vector3(-4, 0, -5), 4.5f), p.Camera);
        Assert.False(p.IsRoom);
        Assert.Equal(new[] { "Garden_Weeds" }, p.HideList);
        Assert.Equal(new[] { 101, 102 }, p.SavedStyles.Select(s => s.Key));
    }

    [Fact]
    public void A_single_skin_uses_its_own_camera_unless_given_four_numbers_and_other_goods_open_nothing()
    {
        // Goods that are not a skin must leave the panel unopened, so this runs before the call
        // that opens it.
        CommonUtil.ShowPreview(T(Coin, 5, 0), null, true, null);
        Assert.Null(Preview);
        // The four given numbers win over the row's own 1,1,1,1, and the null hide list arrives as
        // an empty one.
        CommonUtil.ShowPreview(T(301, 1, 102003), new[] { 7f, 8f, 9f, 2f }, true, null);
        Assert.Equal(new KeyValuePair<Vector3, float>(new Vector3(7, 8, 9), 2f), Preview!.Camera);
        Assert.True(Preview.IsRoom);
        Assert.Empty(Preview.HideList);
    }

    [Fact]
    public void Return_closes_the_preview_and_forgets_what_it_showed()
    {
        CommonUtil.ShowPreview(T(301, 1, 102001), null, true, null);
        var p = Preview!;
        Host.Frame();
        p.m_ReturnBtn!.onClick.Invoke();
        // Closing takes time, so visibility is checked after 0.6 s; p was fetched before the close
        // and still shows that the styles were cleared.
        Host.Seconds(0.6f);
        Assert.False(UI.IsUIVisible(UIPreviewFurniture.PanelName));
        Assert.Empty(p.Styles);
    }
}
