using Engine.Runtime;

namespace Game.Tests;

/// <summary>A cutscene object made from an asset text, with the map's items acting on no map.</summary>
public static class CutsceneFixture
{
    public static Cutscene Make(string json, string name, ICutsceneStage? stage = null)
    {
        var errors = new List<string>();
        var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(stage ?? NoCutsceneStage.Instance), errors);
        Assert.True(asset != null, string.Join("; ", errors));
        var cs = new GameObject(name).AddComponent<Cutscene>();
        cs.IsInTestScene = () => false;
        cs.Load(asset!);
        return cs;
    }
}
