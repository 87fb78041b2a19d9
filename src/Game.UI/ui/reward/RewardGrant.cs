using System.Globalization;
using System.Numerics;

/// <summary>
/// Grants several goods at once as a reward and opens the reward panel with them: styles the player owned already
/// are refunded instead (in the currency and amount the panel's refund page shows), every currency that will fly
/// into the top bar is counted as still to fly, then the panel shows the goods and flies them in.
/// </summary>
public static class RewardGrant
{
    /// <summary>
    /// Grants the goods into the save and opens "Tips/UIGetReward" (or, with <paramref name="boxFrom"/>, the box variant
    /// flying in from that world point) titled <paramref name="title"/>; the panel, or none when it could not open.
    /// </summary>
    public static UIGetReward? GrantAndShow(UserInfo user, List<Triangle<int, int, int>> goods, string title,
        Dictionary<string, string>? action, Vector3? boxFrom = null)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(goods);
        var owned = OwnedBefore(user, goods);
        var refund = UIGetReward.Refund(owned, out var extraType);
        foreach (var g in goods)
        {
            if (owned.Any(o => ReferenceEquals(o, g))) continue;
            if (CommonUtil.GetTopbarType(g.V1) != TopBarType.None && g.V2 > 0) user.ChangeGoodsCountWithFly(g.V1, g.V2, g.V3);
            user.ChangeGoodsCount(g, action);
        }
        if (refund > 0)
        {
            var currency = UIGetReward.RefundGoods(extraType);
            user.ChangeGoodsCountWithFly(currency, refund, 0);
            user.ChangeGoodsCount(currency, refund, 0, action);
        }
        var ui = UIManager.Instance;
        if (ui == null) return null;
        object?[] args = boxFrom is { } from
            ? owned.Count > 0 ? new object?[] { goods, from, title, owned } : new object?[] { goods, from, title }
            : owned.Count > 0 ? new object?[] { goods, title, owned } : new object?[] { goods, title };
        return ui.ShowUI(boxFrom != null ? UIModuleEnum.UIGetRewardWithBox : UIModuleEnum.UIGetReward, args) as UIGetReward;
    }

    /// <summary>The style entries of the list that the player owns before the grant (each listed entry once).</summary>
    public static List<Triangle<int, int, int>> OwnedBefore(UserInfo user, List<Triangle<int, int, int>> goods)
    {
        var owned = new List<Triangle<int, int, int>>();
        foreach (var g in goods)
            if (CommonUtil.IsSkin(g) && user.HasSkin(g.V3)) owned.Add(g);
        return owned;
    }

    /// <summary>
    /// Reads goods written "ID:N" or "ID:N:ITEM" (the item id names the style or avatar); none with the reason when a
    /// token does not read.
    /// </summary>
    public static List<Triangle<int, int, int>>? Parse(IEnumerable<string> tokens, out string? error)
    {
        error = null;
        var list = new List<Triangle<int, int, int>>();
        foreach (var token in tokens)
        {
            var parts = token.Split(':');
            if (parts.Length is < 2 or > 3
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                || parts.Length == 3 && !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                error = $"'{token}' is not goods written ID:N or ID:N:ITEM";
                return null;
            }
            var item = parts.Length == 3 ? int.Parse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture) : 0;
            list.Add(new Triangle<int, int, int>(id, count, item));
        }
        return list;
    }
}
