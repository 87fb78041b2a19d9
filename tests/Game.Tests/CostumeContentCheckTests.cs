/*
 * Runs the content check over four costume rows, with the test supplying the functions that load a
 * model, test a preview, test an icon and take a model back. The check answers one line per
 * problem, in row order and within a row as model, preview, icon.
 */
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of the costume rows: map model, preview skeleton and icon.</summary>
public class CostumeContentCheckTests : CostumeStateTest
{
    /// <summary>
    /// Row 1 is complete and row 2 lacks a loadable model. Row 3 names no model and points to a
    /// missing preview and icon; row 4 has a model without MapViewActor and empty preview and icon
    /// names.
    /// </summary>
    private const string Rows = """
        [ { "Id": 1, "RoleId": "1", "CurrencyType": 1, "Icon": "Avatar_1", "AvatarSpinePath": "Emma_1_Avatar", "ActorModelPath": "Emma_1", "Part": "1" },
          { "Id": 2, "RoleId": "1", "CurrencyType": 1, "Icon": "Avatar_2", "AvatarSpinePath": "Emma_2_Avatar", "ActorModelPath": "Emma_2", "Part": "1" },
          { "Id": 3, "RoleId": "1", "CurrencyType": 1, "Icon": "Gone", "AvatarSpinePath": "Gone", "ActorModelPath": "", "Part": "1" },
          { "Id": 4, "RoleId": "1", "CurrencyType": 1, "Icon": "", "AvatarSpinePath": "", "ActorModelPath": "Emma_Plain", "Part": "1" } ]
        """;

    public CostumeContentCheckTests() : base(Rows) { }

    [Fact]
    public void Each_costume_without_its_model_preview_or_icon_gets_one_line()
    {
        var there = new HashSet<string> { "Texture/AvatarIcon/Avatar_1", "Texture/AvatarIcon/Avatar_2", "Actors/Emmas/Emma_1/Emma_1", "Actors/Emmas/Emma_Plain/Emma_Plain" };
        var recycled = new List<string>();
        GameObject? Load(string path) => path switch
        {
            "Actors/Emmas/Emma_1/Emma_1" => new GameObject("Emma_1").AddComponent<MapViewActor>().gameObject,
            "Actors/Emmas/Emma_Plain/Emma_Plain" => new GameObject("Emma_Plain"),
            _ => null,
        };

        var lines = CostumeContentCheck.Run(Load, path => path is "AvatarSpines/Emma_1_Avatar" or "AvatarSpines/Emma_2_Avatar", there.Contains, go => recycled.Add(go.name));

        Assert.Equal(new[]
        {
            "Table/Avatar 2: its map model Actors/Emmas/Emma_2/Emma_2 does not load",
            "Table/Avatar 3: names no map model",
            "Table/Avatar 3: its preview AvatarSpines/Gone does not load",
            "Table/Avatar 3: its icon Texture/AvatarIcon/Gone is missing",
            "Table/Avatar 4: its map model Actors/Emmas/Emma_Plain/Emma_Plain has no MapViewActor",
            "Table/Avatar 4: its preview AvatarSpines/ does not load",
            "Table/Avatar 4: its icon Texture/AvatarIcon/ is missing",
        }, lines);
        // A loaded model has to be handed back even when it fails the check, as Emma_Plain does;
        // row 2, whose load gave null, hands nothing back.
        Assert.Equal(new[] { "Emma_1", "Emma_Plain" }, recycled);
    }
}
