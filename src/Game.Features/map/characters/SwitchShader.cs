using Engine.Rendering;
using Engine.Runtime;

/// <summary>Swaps the shader of a character's material between its normal look (index 0) and a fadeable one (index 1).</summary>
public class SwitchShader : MonoBehaviour
{
    public Shader? shaderA;
    public Shader? shaderB;
    [NotCopied] public Renderer? renderer;

    public const string NormalShader = "Sprites/Default";
    public const string FadeableShader = "Unlit/Transparent";

    public void SwitchTo(int index)
    {
        if (renderer == null || renderer.IsDestroyed)
        {
            if (!RefindRender()) return;
        }
        var shader = index == 1 ? shaderB : shaderA;
        var material = renderer!.sharedMaterial;
        if (shader != null && material != null) material.shader = shader;
    }

    public void SwitchToA() => SwitchTo(0);
    public void SwitchToB() => SwitchTo(1);

    /// <summary>Stores the first renderer of the object or its children; false when there is none.</summary>
    public bool RefindRender()
    {
        renderer = GetComponentInChildren<Renderer>(true);
        return renderer != null;
    }

    public void Reset() => RefindRender();
}
