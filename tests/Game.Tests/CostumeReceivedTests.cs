namespace Game.Tests;

/// <summary>A costume the heroine receives as a gift is put on at once, in place of the pieces of its body parts, and saved as her choice.</summary>
public class CostumeReceivedTests : CostumeStateTest
{
    [Theory]
    // a gift of another body part joins what she wears; one of the same part replaces it
    [InlineData(new[] { 3, 12 }, 40, new[] { 3, 12, 40 }, "3,12,40")]
    [InlineData(new[] { 3, 12 }, 20, new[] { 20 }, "20")]
    public void A_received_costume_is_worn_and_saved(int[] wearing, int gift, int[] after, string saved)
    {
        Own(3, 7, 12, gift);
        var logic = With(wearing);
        logic.Wear(gift);
        Assert.Equal(after, logic.CurSelectAvatarIds);
        Assert.Equal(saved, Saved);
    }

    [Theory]
    [InlineData(40, false)] // not owned
    [InlineData(30, true)]  // another role's
    [InlineData(99, true)]  // no row
    public void A_costume_she_does_not_own_or_that_is_not_hers_changes_nothing(int gift, bool owned)
    {
        Own(owned ? new[] { 3, gift } : new[] { 3 });
        User.RoleUseAvatar["1"] = "3";
        var logic = With(3);
        logic.Wear(gift);
        Assert.Equal(new[] { 3 }, logic.CurSelectAvatarIds);
        Assert.Equal("3", Saved);
        Assert.Contains(Errors, e => e.Contains("AvatarLogic.Wear: the costume " + gift, StringComparison.Ordinal));
    }
}
