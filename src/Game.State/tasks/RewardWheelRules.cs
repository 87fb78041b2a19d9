using System.Globalization;
using Framework.Tables;

/// <summary>
/// How a reward wheel lays out, turns and stops: the angle between sectors, where sector 0 lies, the full turns of a
/// spin and the extra angle the turn ends with. Angles are degrees, counted clockwise.
/// </summary>
public sealed record WheelGeometry(float StepAngle, float OffsetAngle, int Loops, float RestOffset)
{
    /// <summary>The chapter wheel: eight sectors, the pointer turns and comes to rest 17° past a sector's start.</summary>
    public static readonly WheelGeometry Chapter = new(45, 22.5f, 3, 17);

    /// <summary>The room wheel: six sectors, the wheel itself turns.</summary>
    public static readonly WheelGeometry Room = new(60, 0, 4, 0);

    /// <summary>The clockwise turn of a spin that stops on sector <paramref name="target"/>.</summary>
    public float SpinAngle(int target) => StepAngle * target + Loops * 360f + RestOffset;

    /// <summary>Where the turned part rests after the spin, clockwise from where it started, in [0, 360).</summary>
    public float RestAngle(int target) => Mod360(SpinAngle(target));

    /// <summary>The clockwise angle from up at which the item of sector <paramref name="index"/> lies.</summary>
    public float SectorAngle(int index) => StepAngle * index + OffsetAngle;

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Mod360(float degrees)
    {
        var r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }
}

/// <summary>What one spin of a reward wheel drew: the goods handed on and the sector the wheel stops on.</summary>
public sealed record WheelDraw(List<Triangle<int, int, int>> Gifts, int Target);

/// <summary>
/// The draw and the payout of a reward wheel, apart from its screen: which goods a gift's spin hands on, which sector
/// shows them, and how owned skins are paid.
/// </summary>
public static class RewardWheelRules
{
    /// <summary>
    /// Draws the goods of a gift for one spin: the gift's own draw (all its goods when it has no weights), stopping on
    /// the sector of the first drawn entry. When that entry is itself a gift, the goods handed on are that gift's,
    /// opened with nested gifts opened too. Nothing drawn (no row, bad weights) is logged and gives none.
    /// </summary>
    public static WheelDraw? Draw(int giftId)
    {
        var gifts = CommonUtil.AnalysisGift(giftId, false);
        if (gifts.Count == 0)
        {
            DebugUtil.LogError("no gift data");
            return null;
        }
        var first = gifts[0];
        var listed = Table.Gift.Get(giftId)?.GiftGoods;
        var target = listed == null ? 0 : Math.Max(0, listed.IndexOf(first));
        DebugUtil.Log(string.Join(" ", first.V1.ToString(CultureInfo.InvariantCulture), first.V2.ToString(CultureInfo.InvariantCulture),
            first.V3.ToString(CultureInfo.InvariantCulture)));
        if (first.V1 == Table.GoodsId.Gift) gifts = CommonUtil.AnalysisGift(first.V3, true);
        return new WheelDraw(gifts, target);
    }

    /// <summary>
    /// The goods to pay for what was drawn: a skin the player owns already is paid as coins of its price and listed in
    /// <paramref name="hasSkins"/> (emptied first); everything else is paid as drawn.
    /// </summary>
    public static List<Triangle<int, int, int>> HandleGift(List<Triangle<int, int, int>> gifts, List<Triangle<int, int, int>> hasSkins)
    {
        hasSkins.Clear();
        var result = new List<Triangle<int, int, int>>(gifts.Count);
        var user = DataManager.Instance.userInfo;
        var ids = Table.GoodsId;
        foreach (var g in gifts)
        {
            if (g.V1 == ids.Skin && user.HasSkin(g.V3))
            {
                hasSkins.Add(g);
                result.Add(new Triangle<int, int, int>(ids.Coin, Table.MapSkin.Get(g.V3)?.Price ?? 0, 0));
                continue;
            }
            result.Add(g);
        }
        return result;
    }

    /// <summary>
    /// Pays a spin's payout through <paramref name="receiveGift"/>, which grants it and records the reward as taken in
    /// one step (false when it was taken already), and holds what it granted back from the top bar until the reward
    /// items fly in. Whether anything was paid.
    /// </summary>
    public static bool Pay(List<Triangle<int, int, int>> payout, Func<List<Triangle<int, int, int>>, bool> receiveGift)
    {
        if (!receiveGift(payout)) return false;
        var user = DataManager.Instance.userInfo;
        foreach (var g in payout) user.ChangeGoodsCountWithFly(g.V1, g.V2, 0);
        return true;
    }
}
