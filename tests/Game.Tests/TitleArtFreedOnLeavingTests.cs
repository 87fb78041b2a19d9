using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// An idle asset freed at once (texture released, template destroyed, record forgotten, read afresh next time), and the
/// title screens' pictures freed when the title is left unless something still shows them.
/// </summary>
public class TitleArtFreedOnLeavingTests : PackFolderTest
{
    private const string Bg = "Texture/Login/Bg", Badge = "Texture/Login/Badge";
    private static readonly string Login = TitleScreenArt.Panels[1];

    private void ShipArtAndPanel()
    {
        TemplateRegistry.Register("TitlePanel", _ => new GameObject("title"));
        var png = TestPacks.Png(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        Ship(new TestPack("texture/login").With(Bg + ".png", png).With(Badge + ".png", png),
            new TestPack("uis/basicuis", (Login + ".json", "{\"builder\":\"TitlePanel\"}")));
        Boot();
    }

    [Theory]
    [InlineData(0, true)]  // given back: freed
    [InlineData(1, false)] // still lent: kept
    public void A_picture_is_freed_at_once_only_when_no_loan_of_it_is_out(int keptLoans, bool freed)
    {
        ShipArtAndPanel();
        var sprite = Res.LoadResource<Sprite>(Bg)!;
        for (var i = 0; i < keptLoans; i++) Res.LoadResource<Sprite>(Bg);
        Res.Recycle(sprite);

        Assert.Equal(freed, Res.Free(Bg));
        Assert.Equal(freed, sprite.texture.IsReleased);
        Assert.Equal(!freed, Res.IsOut(Bg));
        var again = Res.LoadResource<Sprite>(Bg)!;
        Assert.Equal(freed, !ReferenceEquals(sprite, again));
        Assert.False(again.texture.IsReleased);
    }

    [Fact]
    public void A_template_with_a_copy_out_is_kept_and_once_given_back_goes_with_its_parked_copies()
    {
        ShipArtAndPanel();
        var copy = Res.LoadResource<GameObject>(Login)!;
        Assert.False(Res.Free(Login));
        Res.Recycle(copy);
        Assert.True(Res.Free(Login));
        Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(Res.Free(Login)); // nothing loaded any more
        Assert.False(Res.LoadResource<GameObject>(Login)!.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, true, true)]  // the title left: both pictures freed
    [InlineData(false, true, true, false)]  // the badge borrowed elsewhere too: it stays
    [InlineData(true, false, false, false)] // the title panel still out: nothing freed
    public void Leaving_the_title_frees_its_pictures_that_nothing_else_shows(bool panelOut, bool badgeElsewhere, bool bgFreed, bool badgeFreed)
    {
        ShipArtAndPanel();
        var panel = Res.LoadResource<GameObject>(Login)!;
        var bg = TitleScreenArt.Keep(Bg, Res.LoadResource<Sprite>(Bg))!;
        var badge = TitleScreenArt.Keep(Badge, Res.LoadResource<Sprite>(Badge))!;
        TitleScreenArt.Keep(Badge, Res.LoadResource<Sprite>(Badge));
        if (badgeElsewhere) Res.LoadResource<Sprite>(Badge);
        if (!panelOut) Res.Recycle(panel);

        TitleScreenArt.Release();
        Step();

        Assert.Equal((bgFreed, badgeFreed), (bg.texture.IsReleased, badge.texture.IsReleased));
        Assert.Equal(!panelOut, panel.IsDestroyed);
        Assert.Equal(panelOut ? 3 : 0, TitleScreenArt.LoanCount);
        Assert.Empty(Errors);
    }
}
