/*
 * Runs UIPreviewFurniture directly on map objects, without the UI system: InitData takes the
 * arguments, OnShowBegin changes the map, and a close undoes it. Results are read from which
 * objects of the room are active and from each object's curIndex, where -1 is the stage of an
 * unfinished furniture. Styles are keyed by skin id: 101 is the fence, 105 the vase and 106 the
 * rug.
 */
using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// What the furniture preview does to the home map: the offered styles alone in their room (or with only the listed
/// objects hidden), and the map put back, stages included, however the preview closes.
/// </summary>
public class FurniturePreviewMapRestoreTests : MapObjectTest
{
    /// <summary>
    /// Hidden() reports in this order, so the expected arrays must keep it.
    /// </summary>
    private static readonly string[] Room = { "Fence", "Shelf", "Vase", "Urn", "Gnome", "Lawn", "Rug" };

    private readonly UIPreviewFurniture _preview;

    public FurniturePreviewMapRestoreTests()
    {
        Write("MapPoint", "[]");
        _preview = new GameObject("UIPreviewFurniture").AddComponent<UIPreviewFurniture>();
    }

    /// <summary>
    /// The extra values are appended after styles and camera: none, or the room flag followed by
    /// the hide list.
    /// </summary>
    private void Open(Dictionary<int, int> styles, params object?[] more)
    {
        var camera = new KeyValuePair<Vector3, float>(new Vector3(1, 2, 3), 4.5f);
        _preview.InitData(new object?[] { styles, camera }.Concat(more).ToArray());
        _preview.OnShowBegin();
    }

    private string[] Hidden() => Room.Where(id => !O(id).gameObject.activeSelf).ToArray();

    /// <summary>
    /// With the room flag set, or with no extra arguments, everything but the previewed fence is
    /// hidden and the list makes no difference. With the flag off just the listed objects go, and a
    /// null list hides nothing.
    /// </summary>
    public static TheoryData<object?[], string[]> Openings() => new()
    {
        { Array.Empty<object?>(), new[] { "Shelf", "Vase", "Urn", "Gnome", "Lawn", "Rug" } },
        { new object?[] { false, new List<string> { "Gnome" } }, new[] { "Gnome" } },
        { new object?[] { true, new List<string> { "Gnome" } }, new[] { "Shelf", "Vase", "Urn", "Gnome", "Lawn", "Rug" } },
        { new object?[] { false, null }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Two_arguments_preview_the_whole_room_and_four_arguments_follow_the_room_flag_and_the_hide_list(object?[] more, string[] hidden)
    {
        Open(new Dictionary<int, int> { [101] = 2 }, more);
        Assert.Equal(hidden, Hidden());
        Assert.Equal(2, O("Fence").curIndex);
        // What is saved is the stage from before the preview, 0, not the previewed 2.
        Assert.Equal(new[] { new KeyValuePair<int, int>(101, 0) }, _preview.SavedStyles);
    }

    [Fact]
    public void An_unfinished_furniture_returns_to_the_stage_it_showed()
    {
        Assert.Equal(-1, O("Rug").curIndex);
        Open(new Dictionary<int, int> { [106] = 0 });
        Assert.Equal(0, O("Rug").curIndex);
        // The way back must restore -1; falling back to stage 0 would leave an unfinished rug
        // visible as built.
        _preview.OnReturn();
        Assert.Equal(-1, O("Rug").curIndex);
    }

    [Fact]
    public void Each_opening_starts_from_the_defaults()
    {
        Open(new Dictionary<int, int> { [101] = 2 }, false, new List<string> { "Gnome" });
        _preview.OnHideBegin();
        // Two arguments after an opening with four: the flag and the list must return to their
        // defaults in InitData, since they are checked before OnShowBegin.
        _preview.InitData(new object?[] { new Dictionary<int, int> { [105] = 0 }, default(KeyValuePair<Vector3, float>) });
        Assert.True(_preview.IsRoom);
        Assert.Empty(_preview.HideList);
        _preview.OnShowBegin();
        Assert.Equal(new[] { "Fence", "Shelf", "Urn", "Gnome", "Lawn", "Rug" }, Hidden());
        // The fence's entry from the first opening must be gone, or this close would write an old
        // stage back.
        Assert.Equal(new[] { 105 }, _preview.SavedStyles.Select(s => s.Key));
    }

    [Theory]
    [InlineData("return")]
    [InlineData("hide")]     // a hide by name, every panel hidden at once
    [InlineData("destroy")]  // the scene unloaded under it
    public void Every_way_of_closing_puts_the_map_back(string how)
    {
        Open(new Dictionary<int, int> { [101] = 3, [106] = 1 });
        // Without this check the empty result below would also pass if the preview had hidden
        // nothing.
        Assert.NotEmpty(Hidden());
        switch (how)
        {
            case "return": _preview.OnReturn(); break;
            case "hide": _preview.OnHideBegin(); break;
            // Immediate destruction runs the clean-up before the call returns, so the map can be
            // checked without a frame.
            default: EngineObject.DestroyImmediate(_preview.gameObject); break;
        }
        Assert.Empty(Hidden());
        Assert.Equal(0, O("Fence").curIndex);
        Assert.Equal(-1, O("Rug").curIndex);
        if (how != "destroy") Assert.False(_preview.IsPreviewing);
    }
}
