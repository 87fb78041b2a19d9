/*
 * Dresses the heroine on a real map root, so that costume ids go through the table to a model path
 * and on to the loaded actor. The constructor writes three costume rows, registers models for two
 * of them and points the static AvatarLogic.Map at this root; Dispose puts the former map back.
 * The tests then load her, change her costume or end a cutscene, and read the actor's model and
 * state.
 */
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The heroine's map model while she wears a costume: loading, a costume model that does not load, and main story cutscenes.</summary>
public class CostumeModelOnTheMapTests : MapCharacterTest
{
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor replaces the shared
    /// map.
    /// </summary>
    private readonly IAvatarMap _map = AvatarLogic.Map;

    public CostumeModelOnTheMapTests()
    {
        Write("Avatar", """
            [ { "Id": 1, "RoleId": "1", "CurrencyType": 1, "Price": 0, "ActorModelPath": "Emma_1", "Part": "1" },
              { "Id": 2, "RoleId": "1", "CurrencyType": 1, "Price": 10, "ActorModelPath": "Emma_2", "Part": "1" },
              { "Id": 3, "RoleId": "1", "CurrencyType": 1, "Price": 10, "ActorModelPath": "Emma_Gone", "Part": "1" } ]
            """);
        Table.Avatar.Clear();
        Loader.Assets[MapConst.getActorPath("Emma_1")] = () => Model("Emma_1");
        // Emma_Gone gets no entry, so its load fails, which the tests for costume 3 rely on.
        Loader.Assets[MapConst.getActorPath("Emma_2")] = () => Model("Emma_2");
        AvatarLogic.Map = new RootMap(Root);
    }

    public override void Dispose()
    {
        AvatarLogic.Map = _map;
        base.Dispose();
    }

    private sealed class RootMap(MapViewRoot root) : IAvatarMap
    {
        public void ChangeModelAndSetReadyState(string actorId, string modelId) => MapActors.ChangeModelAndSetReadyState(root, actorId, modelId);
        public void SetActorsActive(bool active) => root.SetActorsActive(active);
    }

    /// <summary>
    /// Costume 9 has no row and falls back to Emma without an error; costume 3 has a row whose
    /// model fails to load, so the same fallback comes with one logged line.
    /// </summary>
    [Theory]
    [InlineData("2,1", "Emma_2", null)]
    [InlineData("9", "Emma", null)]
    [InlineData("3", "Emma", "[E]> load map actor null ！！  path：Actors/Emmas/Emma_Gone/Emma_Gone")]
    public void The_heroine_loads_in_her_costume_or_else_her_own_model(string saved, string model, string? error)
    {
        User.RoleUseAvatar["1"] = saved;
        Root.LoadActor("1", false);
        Assert.Equal(model, Actor("1").modelName);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, Errors.Where(e => e.Contains("load map actor")));
    }

    [Fact]
    public void A_chosen_costume_whose_model_does_not_load_leaves_her_as_she_was()
    {
        User.RoleUseAvatar["1"] = "2";
        Root.LoadActor("1", false);
        var before = Actor("1");
        var logic = new AvatarLogic();
        logic.Init();
        logic.RefreshCurSelectAvatarIds(3);
        logic.ChangeRoleAvatar();
        Assert.Same(before, Actor("1"));
        Assert.Equal("Emma_2", Actor("1").modelName);
        Assert.Contains("[E]> load map actor null ！！  path：Actors/Emmas/Emma_Gone/Emma_Gone", Errors);
        // The choice is saved even though the map could not show it.
        Assert.Equal("3", User.RoleUseAvatar["1"]);
    }

    [Theory]
    [InlineData("T_1001_End", "Emma_2", "ReadyIdle")]
    [InlineData("R_A", "Otto", "Talk")]
    public void After_a_main_story_cutscene_she_wears_her_costume_again(string cutscene, string model, string state)
    {
        User.RoleUseAvatar["1"] = "2";
        new AvatarLogic().Init();
        Root.LoadActor("1", false);
        var cs = Scene(cutscene, "1");
        Root.StartCutscene(cs, true);
        // Otto replaces her model during the cutscene; the end of T_1001_End brings back Emma_2
        // and ReadyIdle, while R_A leaves Otto and Talk in place.
        Root.ChangeModel("1", "Otto");
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, cutscene);
        Assert.Equal((model, state), (Actor("1").modelName, Actor("1").state.ToString()));
    }
}
