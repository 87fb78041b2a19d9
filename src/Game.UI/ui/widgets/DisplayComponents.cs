using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>A row of images that shows a count: the first <c>count</c> images are shown, the rest hidden.</summary>
public class UISetCount : MonoBehaviour
{
    public Image?[] imgs = Array.Empty<Image?>();

    public void SetData(int count)
    {
        for (var i = 0; i < imgs.Length; i++)
            if (imgs[i] != null) imgs[i]!.gameObject.SetActive(i < count);
    }
}

/// <summary>
/// A light sweep over an image: every frame it hands its six parameters to the material whose shader draws the sweep.
/// A duration longer than the interval is mended (the interval becomes the duration plus half a second).
/// </summary>
public class FlowLight : MonoBehaviour
{
    public const string DurationWarning = "ImageFlashEffect.UpdateParam:Duration need less Interval";

    public Material? material;
    public float Duration = 0.5f;
    public float Interval = 1f;
    public float Power = 1f;
    public float Angle = 2f;
    public float Scale = 1f;
    public float DirFactor = -1f;

    protected override void Start()
    {
        if (material == null) material = GetComponent<MaskableGraphic>()?.material;
    }

    protected override void Update() => UpdateParam();

    public void UpdateParam()
    {
        if (material == null) return;
        if (Duration > Interval)
        {
            DebugUtil.LogWarning(DurationWarning);
            Interval = Duration + 0.5f;
        }
        material.SetFloat("_LightPower", Power);
        material.SetFloat("_LightDuration", Duration);
        material.SetFloat("_LightInterval", Interval);
        material.SetFloat("_LightAngle", Angle);
        material.SetFloat("_LightScale", Scale);
        material.SetFloat("_DirFactor", DirFactor);
    }
}

/// <summary>Letter spacing for a text: every character after the first moves right by its index times the spacing.</summary>
public class TextSpacing : BaseMeshEffect
{
    public float _textSpacing = 1f;

    /// <summary>The extra advance per character, in the text's local units.</summary>
    public void SetSpaceing(int space)
    {
        _textSpacing = space;
        graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        if (stream.Count < 7) return;
        for (var i = 6; i < stream.Count; i++)
        {
            var k = i / 6;
            var v = stream[i];
            v.position += new Vector3(_textSpacing * k, 0, 0);
            stream[i] = v;
            var corner = i % 6;
            var vertex = corner is 0 or 1 or 2 ? 4 * k + corner : corner == 4 ? 4 * k + 3 : -1;
            if (vertex >= 0 && vertex < vh.currentVertCount) vh.SetUIVertex(v, vertex);
        }
    }
}
