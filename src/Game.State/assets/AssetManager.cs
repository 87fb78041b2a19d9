namespace Framework.Asset;

/// <summary>Kept for the bundle tooling's type list; it has no state and nothing creates it.</summary>
public class AssetManager
{
}
