using System.Numerics;
using Engine.Runtime;

/// <summary>How a flight counts: a plain flight, or one that shows an amount the save does not hold yet.</summary>
public enum TopBarFlyType
{
    /// <summary>The save already holds the change.</summary>
    Normal = 0,
    /// <summary>The callback changes the save; the item undoes its own counting just before it runs.</summary>
    Virtual = 1,
}

/// <summary>One request to fly a currency's icons into the top bar (a grant) or out of it (a spending).</summary>
public class TopBarFlyData
{
    /// <summary>Where the icons come from (into the bar) or go to (out of the bar), in world units.</summary>
    public Vector3 TargetPos;

    /// <summary>The bar item that flies; set from the goods id, a caller may route the flight to another item.</summary>
    public TopBarType Type;

    /// <summary>The amount.</summary>
    public int Num;

    /// <summary>Runs once when the whole flight has ended; may be none.</summary>
    public Action? Callback;

    /// <summary>The icons fly out of the bar item to <see cref="TargetPos"/>.</summary>
    public bool IsFrom;

    /// <summary>An object copied for each piece instead of the item's own fly template; may be none.</summary>
    public GameObject? FlyModel;

    public TopBarFlyType FlyType;

    public TopBarFlyData(Vector3 targetPos, int goodId, int num, bool isFrom = false, TopBarFlyType flyType = TopBarFlyType.Normal,
        GameObject? flyModel = null, Action? callback = null)
    {
        TargetPos = targetPos;
        Type = CommonUtil.GetTopbarType(goodId);
        Num = num;
        IsFrom = isFrom;
        FlyType = flyType;
        FlyModel = flyModel;
        Callback = callback;
    }

    /// <summary>Replaces the callback.</summary>
    public void SetCallBack(Action? callback) => Callback = callback;
}
