/*
 * Ends cutscenes or changes the choice, and compares the recorded map calls, joined by semicolons.
 */
using EventUtil;

namespace Game.Tests;

/// <summary>The saved costume dressing the heroine on the map: after a choice is saved and after main story cutscenes.</summary>
public class CostumeOnTheMapTests : CostumeStateTest
{
    /// <summary>
    /// The match is the prefix T_ in capitals: t_lower and an empty name cause no call. The model
    /// is that of the first saved costume, 12.
    /// </summary>
    [Theory]
    [InlineData("T_1001_End", "model 1 Emma_12;actors on")]
    [InlineData("T_h1", "model 1 Emma_12;actors on")]
    [InlineData("R_Otto_SitDown", "")]
    [InlineData("t_lower", "")]
    [InlineData("", "")]
    public void After_a_main_story_cutscene_the_heroine_wears_her_costume_again(string cutscene, string calls)
    {
        User.RoleUseAvatar["1"] = "12,3";
        new AvatarLogic().Init();
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, cutscene);
        Assert.Equal(calls, string.Join(";", MapCalls.Calls));
    }

    /// <summary>
    /// If the first id has no row, the map is not called, even when a later id has one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 99, 3 }, "")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 3, 12 }, "model 1 Emma_3;actors on")]
    public void A_choice_without_a_first_row_leaves_the_map_alone(int[] ids, string calls)
    {
        new AvatarLogic().OnChangeRoleAvatar("1", ids.ToList());
        Assert.Equal(calls, string.Join(";", MapCalls.Calls));
    }
}
