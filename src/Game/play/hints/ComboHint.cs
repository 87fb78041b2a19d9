using Engine.Runtime;

/// <summary>The continue-combo button, which shares its place in the hint column with the shuffle button.</summary>
public class ComboHint : MonoBehaviour
{
    /// <summary>Offers (true) or withdraws (false) the continuation of a broken combo.</summary>
    public virtual void SetTip(bool active) { }
}
