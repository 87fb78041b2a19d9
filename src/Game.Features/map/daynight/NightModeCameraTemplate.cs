using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// The builder of the night camera "NightModeCamera": an orthographic camera that sees only the night layer, with a
/// post-effect volume whose tint (the descriptor's "tint", a dusk blue by default) darkens what it draws at full weight.
/// The camera and the volume start disabled; the day/night controller places and turns them on.
/// </summary>
public static class NightModeCameraTemplate
{
    public const string Builder = "NightModeCamera";
    public const string DefaultTint = "#5C6FA8";

    public static void Register() => TemplateRegistry.Register(Builder, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var go = new GameObject("NightModeCamera");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.Nothing;
        camera.cullingMask = 1 << DayCycleController.NightLayer();
        camera.transparencySortMode = TransparencySortMode.Orthographic;
        camera.enabled = false;
        var volume = go.AddComponent<PostProcessVolume>();
        var tint = d.GetString("tint") ?? DefaultTint;
        if (!Color.TryParseHtml(tint, out var c))
        {
            EngineLog.Error((d.Path.Length > 0 ? d.Path : Builder) + ": the tint '" + tint + "' is not a colour; the night takes " + DefaultTint);
            c = Color.Hex(DefaultTint);
        }
        volume.tint = c;
        volume.weight = 0;
        volume.enabled = false;
        return go;
    }
}
