namespace Framework.Asset;

/// <summary>How long the resource cache keeps what it took from a bundle.</summary>
public enum ReleaseMode
{
    None = 0,
    Common = 1,
    Immediate = 2,
    Persistent = 3,
}
