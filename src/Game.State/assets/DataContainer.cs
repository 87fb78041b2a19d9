namespace Framework.Asset;

/// <summary>A holder that a step function fills for its caller (the version-file loader writes the text into <see cref="strData"/>).</summary>
public class DataContainer
{
    public string? strData;
    public int intData;
}
