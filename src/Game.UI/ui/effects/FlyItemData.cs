using System.Numerics;
using Engine.Runtime;

/// <summary>The record each piece of a top-bar flight carries; the bar item fills it.</summary>
public class FlyItemData : MonoBehaviour
{
    /// <summary>The bar item's id of the flight request the piece belongs to.</summary>
    public int Id;

    public TopBarFlyType FlyType;

    /// <summary>The piece flies out of the bar item.</summary>
    public bool IsFrom;

    /// <summary>The last piece of its flight.</summary>
    public bool IsLast;

    public float FlyTime;

    /// <summary>The amount this piece adds to the shown number.</summary>
    public int IncreValue;

    /// <summary>The shown number when every piece has arrived.</summary>
    public int EndValue;

    /// <summary>The whole change of the flight.</summary>
    public int DeltaNum;

    /// <summary>The world position flown to (out of the bar) or from (into it).</summary>
    public Vector3 TargetPos;

    /// <summary>The piece is a copy of a caller's model, not the bar item's own fly template.</summary>
    public bool IsCustomModel;

    /// <summary>An effect child of the piece; may be none.</summary>
    public GameObject? m_EffectObj;

    /// <summary>The game time at which the piece is due to land (set at launch; a re-aimed piece keeps it).</summary>
    [NotCopied] public float LandTime;

    /// <summary>Shows or hides the effect child when there is one.</summary>
    public void SetEffectEnable(bool enable)
    {
        if (m_EffectObj != null && !m_EffectObj.IsDestroyed) m_EffectObj.SetActive(enable);
    }
}
