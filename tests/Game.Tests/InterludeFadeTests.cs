using Engine.UI;

namespace Game.Tests;

/// <summary>The interlude between story scenes: the background's fades and when the caption shows.</summary>
public class InterludeFadeTests : DialogTest
{
    [Fact]
    public void The_caption_shows_only_between_the_fade_in_and_the_start_of_hiding()
    {
        var panel = (UIInterlude)UI.ShowUI(UIInterlude.PanelName, "dialog_1")!;
        var bg = panel.img_bg!;
        var caption = panel.Txt_content!;
        var alphas = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            Assert.Equal("", caption.text);
            alphas.Add(bg.color.a);
            Host.Frame();
        }
        // an ease-in: a quarter of the way at half the time
        Assert.InRange(alphas[6], 0.15f, 0.35f);
        Assert.Equal("Hello.", caption.text);
        Assert.Equal(1f, bg.color.a, 3);
        Assert.Equal(1, Events.Count(e => e == EventKey.UIShowEnd + ":" + UIInterlude.PanelName));

        UI.HideUI(UIInterlude.PanelName, false);
        Assert.Equal("", caption.text);
        Host.Frame(6);
        // an ease-out: three quarters of the way at half the time
        Assert.InRange(bg.color.a, 0.15f, 0.35f);
        Host.Frame(8);
        Assert.Equal("", caption.text);
        Assert.Equal(1, Events.Count(e => e == EventKey.UIHideEnd + ":" + UIInterlude.PanelName));
    }
}
