/*
 * Follows the saved choice of role 1 from its comma-separated text to the working selection, then
 * to the paths and model names derived from it. Tests set the save directly, call the costume
 * logic and compare the selection, the owned list and the save. Some replace the costume table;
 * they write the new rows and clear the loaded table, so that the next read picks them up.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>The heroine's saved costume choice loaded, the default costume, and choosing costumes by body part.</summary>
public class CostumeChoiceTests : CostumeStateTest
{
    /// <summary>
    /// Parts that are no number drop out of the selection but stay in the save. An empty text is a
    /// real choice of nothing and is left alone; only a missing entry is replaced by the default 7.
    /// </summary>
    [Theory]
    [InlineData("3,x,12", new[] { 3, 12 }, "3,x,12")]
    [InlineData("12,3", new[] { 12, 3 }, "12,3")]
    [InlineData("99,3", new[] { 99, 3 }, "99,3")]
    [InlineData("", new int[0], "")]
    [InlineData(null, new[] { 7 }, "7")]
    public void Loading_reads_the_numbers_of_the_saved_choice_and_always_owns_the_default(string? saved, int[] selection, string after)
    {
        if (saved != null) User.RoleUseAvatar["1"] = saved;
        Own(3);
        var logic = new AvatarLogic();
        logic.SetOriSelectIds();
        Assert.Equal(selection, logic.CurSelectAvatarIds);
        Assert.Equal(after, Saved);
        Assert.Equal(new[] { 3, 7 }, User.ExistAvatar);
        // loading again adds nothing
        logic.Refresh();
        Assert.Equal(selection, logic.CurSelectAvatarIds);
        Assert.Equal(new[] { 3, 7 }, User.ExistAvatar);
    }

    [Fact]
    public void A_saved_part_that_is_no_number_is_logged_and_skipped()
    {
        User.RoleUseAvatar["1"] = "3,x,12";
        new AvatarLogic().SetOriSelectIds();
        Assert.Contains(Errors, l => l.Contains("the saved costume \"x\" of role 1 is not a number"));
    }

    /// <summary>
    /// Id 5 belongs to another role, 6 costs 10 and 8 has currency 0. Id 9 wins, since a price
    /// below 0 counts as free, and 10 comes too late.
    /// </summary>
    private const string DefaultAmongOthers = """
        [ { "Id": 5, "RoleId": "2", "CurrencyType": 1, "Price": 0 }, { "Id": 6, "RoleId": "1", "CurrencyType": 1, "Price": 10 },
          { "Id": 8, "RoleId": "1", "CurrencyType": 0, "Price": 0 }, { "Id": 9, "RoleId": "1", "CurrencyType": 5, "Price": -1 },
          { "Id": 10, "RoleId": "1", "CurrencyType": 1, "Price": 0 } ]
        """;

    private const string NoDefault = """
        [ { "Id": 8, "RoleId": "1", "CurrencyType": 0, "Price": 0 }, { "Id": 6, "RoleId": "1", "CurrencyType": 1, "Price": 10 } ]
        """;

    [Theory]
    [InlineData(DefaultAmongOthers, 9)]
    [InlineData(NoDefault, 1)]
    [InlineData("[]", 1)]
    public void The_default_is_the_first_free_costume_of_the_role_with_a_currency_else_1(string rows, int expected)
    {
        Write("Avatar", rows);
        Table.Avatar.Clear();
        Assert.Equal(expected, AvatarLogic.GetDefaultRoleAvatarId("1"));
    }

    /// <summary>
    /// Costume 20 covers the parts of both 3 and 12, and 40 shares a part with neither. Choosing 3
    /// while 20 is worn therefore drops 20 and leaves the other part bare.
    /// </summary>
    [Theory]
    // a costume covering both chosen ones' parts replaces both
    [InlineData(new[] { 3, 12 }, 20, new[] { 20 })]
    // choosing a chosen one moves it to the end
    [InlineData(new[] { 3, 12 }, 3, new[] { 12, 3 })]
    // a costume of a free part is appended
    [InlineData(new[] { 3 }, 12, new[] { 3, 12 })]
    [InlineData(new[] { 20 }, 3, new[] { 3 })]
    // ids without a row drop out
    [InlineData(new[] { 99, 3 }, 12, new[] { 3, 12 })]
    [InlineData(new[] { 3, 12 }, 40, new[] { 3, 12, 40 })]
    public void Choosing_removes_every_chosen_costume_sharing_a_part_and_appends_the_new_one(int[] before, int chosen, int[] after)
    {
        var logic = With(before);
        logic.RefreshCurSelectAvatarIds(chosen);
        Assert.Equal(after, logic.CurSelectAvatarIds);
    }

    /// <summary>
    /// The first id alone decides: 99,3 gives empty texts although 3 has a row. Costume 12 has a
    /// preview but no portrait or skin.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 3 }, "AvatarSpines/Emma_12_Avatar", "", "")]
    [InlineData(new[] { 3 }, "AvatarSpines/Emma_3_Avatar", "1s/nvzhu/p", "skin_3")]
    [InlineData(new[] { 99, 3 }, "", "", "")]
    [InlineData(new int[0], "", "", "")]
    public void The_path_queries_read_the_first_costume(int[] ids, string preview, string portrait, string skin)
    {
        Assert.Equal((preview, portrait, skin),
            (AvatarLogic.GetRoleSpinePath(ids), AvatarLogic.GetDialogSpineName(ids), AvatarLogic.GetDialogSpineSkinName(ids)));
    }

    /// <summary>
    /// Unlike the selection, the map model does not skip a bad first part: x,3 gives an empty name,
    /// not Emma_3.
    /// </summary>
    [Theory]
    [InlineData("12,3", "Emma_12")]
    [InlineData("3", "Emma_3")]
    [InlineData("x,3", "")]
    [InlineData("99", "")]
    [InlineData("0", "")]
    [InlineData(null, "")]
    public void The_map_model_is_the_first_saved_costume_s(string? saved, string model)
    {
        if (saved != null) User.RoleUseAvatar["1"] = saved;
        Assert.Equal(model, new AvatarLogic().GetActorModel());
    }

    [Fact]
    public void A_costume_table_that_cannot_be_read_is_logged_and_offers_nothing()
    {
        Write("Avatar", "[{\"Id\": 1, ");
        Table.Avatar.Clear();
        User.RoleUseAvatar["1"] = "3";
        var logic = new AvatarLogic();
        logic.Init();
        logic.RefreshCurSelectAvatarIds(12);
        // Without rows the saved 3 has no known parts, so it drops out and 12 is left alone.
        Assert.Equal(new[] { 12 }, logic.CurSelectAvatarIds);
        Assert.Equal("", logic.GetActorModel());
        Assert.True(logic.Buy(out _, out _));
        Assert.Equal("12", Saved);
        Assert.Empty(MapCalls.Calls);
        Assert.Contains(Errors, l => l.Contains("AvatarLogic: the costume table cannot be read, no costume is offered"));
    }
}
