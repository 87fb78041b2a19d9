/*
 * Builds the main view from its template, switches on all slots of the right column at full size
 * and checks that each one's screen rectangle lies within the screen, allowing half a unit for
 * rounding.
 */
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>The main view's right column keeps every side button it can show at once on the screen, the task button too.</summary>
public class SideButtonColumnOnTheScreenTests : UITest
{
    [Fact]
    public void Every_right_side_button_shown_at_once_lies_inside_the_screen()
    {
        MainViewTemplates.RegisterAll();
        var template = TemplateRegistry.GetTemplate("test:UIMainGameView", """{"builder":"UIMainGameView"}""")!;
        var view = EngineObject.Instantiate(template, UI.GetLayerParent(UILayer.COMMON));
        var right = (RectTransform)view.transform.Find("Right")!;
        var slots = new List<RectTransform>();
        foreach (var child in right)
        {
            // A hidden button's slot is collapsed to no height, so each is switched on and given
            // its full size to get the tallest column possible.
            var slot = (RectTransform)child;
            slot.gameObject.SetActive(true);
            slot.sizeDelta = new System.Numerics.Vector2(MainViewTemplates.RoundSize, MainViewTemplates.RoundSize);
            slots.Add(slot);
        }
        // Without this guard an empty or renamed-out column would pass, because the loop below
        // would have nothing to check.
        Assert.True(slots.Count >= 6, $"the column holds {slots.Count} buttons");
        // The new sizes move the slots only once the layout has run, so it is forced before any
        // position is read.
        LayoutRebuilder.ForceRebuildLayoutImmediate(right);
        Host.Frame();

        var camera = right.gameObject.GetComponentInParent<Canvas>()?.EventCamera;
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var slot in slots)
        {
            var r = RectTransformUtility.ScreenRect(slot, camera);
            Assert.True(r.xMin >= screen.xMin - 0.5f && r.yMin >= screen.yMin - 0.5f && r.xMax <= screen.xMax + 0.5f && r.yMax <= screen.yMax + 0.5f,
                $"{slot.name} lies at {r}, outside the screen {screen}");
        }
    }
}
