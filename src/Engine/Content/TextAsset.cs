using Engine.Runtime;

namespace Engine.Content;

/// <summary>A text asset: its whole content as one string, and its name (the file name without extension).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public override string name { get; set; }

    /// <summary>The whole content of the asset.</summary>
    public string text { get; }

    public override string ToString() => text;
}
