using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;
using Framework.Storage;
using Framework.Tables;
using Rng = Engine.Runtime.Random;

/// <summary>
/// Goods: what a gift box holds, owned skins in a reward, goods icons and names, and the furniture preview's arguments,
/// read as members of <see cref="CommonUtil"/>.
/// </summary>
public static class CommonUtilGoods
{
    // Draws of one gift box before it gives up on reaching its pick count.
    private const int GiftDrawAttempts = 1000001;

    // Nested gift boxes opened at most within one opening, at every depth together. A box may land on a nested box
    // again and again by design; this keeps a box whose picks cannot be reached from granting without end.
    private const int NestedGiftOpeningLimit = 16;

    // the skin icons' path rule, which the map provides
    private static Func<string?, string?> _skinIconPath = _ => null;

    private sealed class GiftOpening
    {
        // the boxes being opened, from the outermost one in
        public readonly HashSet<int> Path = new();
        public int NestedOpenings;
        public bool LimitLogged;
    }

    extension(CommonUtil)
    {
        /// <summary>The folder of the plain goods' and the paid cutscenes' icons.</summary>
        public static string ItemIconFolder => "Texture/ItemIcon/";

        /// <summary>The folder of the gift boxes' icons.</summary>
        public static string GiftIconFolder => "Texture/GiftIcon/";

        /// <summary>The folder of the avatars' icons.</summary>
        public static string AvatarIconFolder => "Texture/AvatarIcon/";

        /// <summary>Nested gift boxes opened at most within one opening, at every depth together.</summary>
        public static int MaxNestedGiftOpenings => NestedGiftOpeningLimit;

        /// <summary>The panel that previews furniture styles on the map.</summary>
        public static string PreviewFurniturePanel => "UIPreviewFurniture";

        /// <summary>
        /// The asset path of a skin icon named in the skin table, by the map's path rules; without the map no skin has an
        /// icon.
        /// </summary>
        public static Func<string?, string?> SkinIconPath
        {
            get => _skinIconPath;
            set => _skinIconPath = value ?? (_ => null);
        }

        // ------------------------------------------------------------------ gift boxes

        /// <summary>
        /// The goods of one opening of the gift box: all of its goods (the row's own list, which callers must not change)
        /// when it has no draw weights, otherwise a weighted draw of distinct entries, the row's own triple objects in
        /// draw order. With <paramref name="recursion"/> a drawn gift box is opened in place and does not count as a pick.
        /// A configuration error is logged and gives an empty list; running out of draws gives what was drawn.
        /// </summary>
        public static List<Triangle<int, int, int>> AnalysisGift(int giftId, bool recursion)
            => AnalysisGift(giftId, recursion, new GiftOpening());

        private static List<Triangle<int, int, int>> AnalysisGift(int giftId, bool recursion, GiftOpening opening)
        {
            var row = Table.Gift.Get(giftId);
            if (row == null)
            {
                DebugUtil.LogError("can not find gift id : " + giftId);
                return new List<Triangle<int, int, int>>();
            }
            var weights = row.RandomGiftGoods;
            if (weights == null || weights.Length == 0) return row.GiftGoods;

            var goods = row.GiftGoods ?? new List<Triangle<int, int, int>>();
            if (goods.Count == 0)
            {
                DebugUtil.LogError("gift has weights but no goods, gift id : " + giftId);
                return new List<Triangle<int, int, int>>();
            }
            if (goods.Count > weights.Length - 1)
            {
                DebugUtil.LogError("gift weight config error gift id : " + giftId);
                return new List<Triangle<int, int, int>>();
            }
            var pickCount = weights[0];
            var positive = 0;
            long sum = 0;
            for (var i = 1; i < weights.Length; i++)
            {
                if (weights[i] > 0) positive++;
                sum += weights[i];
            }
            if (pickCount > positive)
            {
                DebugUtil.LogError("gift weight config error2 gift id : " + giftId);
                return new List<Triangle<int, int, int>>();
            }
            if (sum <= 0)
            {
                DebugUtil.LogError("gift weights sum to zero or less, gift id : " + giftId);
                return new List<Triangle<int, int, int>>();
            }

            var range = (int)Math.Min(sum, int.MaxValue);
            // Which entries a draw can land on at all: entry k is hit by the draws r with r < total(0..k) that no
            // earlier total already took; a weight of 0 or less, or negative weights before it, can leave it unreachable.
            var open = new bool[goods.Count];
            var drawable = 0;
            long running = 0, highest = 0;
            for (var k = 0; k < goods.Count; k++)
            {
                running += weights[k + 1];
                if (Math.Max(0, highest) < Math.Min(running, range)) { open[k] = true; drawable++; }
                highest = Math.Max(highest, running);
            }

            var result = new List<Triangle<int, int, int>>();
            var giftGoodsId = Table.GoodsId.Gift;
            var picks = 0;
            opening.Path.Add(giftId);
            try
            {
                for (var left = GiftDrawAttempts; left > 0 && drawable > 0; left--)
                {
                    var r = Rng.Range(0, range);
                    var hit = -1;
                    long total = 0;
                    for (var k = 0; k < goods.Count; k++)
                    {
                        total += weights[k + 1];
                        if (r < total) { hit = k; break; }
                    }
                    if (hit < 0 || !open[hit]) continue;

                    var entry = goods[hit];
                    if (recursion && entry.V1 == giftGoodsId)
                    {
                        if (opening.Path.Contains(entry.V3))
                        {
                            DebugUtil.LogError("gift contains itself, gift id : " + entry.V3);
                            open[hit] = false;
                            drawable--;
                            continue;
                        }
                        if (opening.NestedOpenings >= NestedGiftOpeningLimit)
                        {
                            if (!opening.LimitLogged)
                                DebugUtil.LogError("too many nested gifts opened, gift id : " + giftId);
                            opening.LimitLogged = true;
                            open[hit] = false;
                            drawable--;
                            continue;
                        }
                        opening.NestedOpenings++;
                        result.AddRange(AnalysisGift(entry.V3, true, opening));
                        continue;
                    }

                    open[hit] = false;
                    drawable--;
                    result.Add(entry);
                    picks++;
                    if (picks >= pickCount) return result;
                }
            }
            finally
            {
                opening.Path.Remove(giftId);
            }
            DebugUtil.LogError("Random to many times , giftid : " + giftId);
            return result;
        }

        /// <summary>
        /// The coins refunded for the skins of <paramref name="goodList"/> that the player owns already (each style's
        /// price, counted as often as it is listed); <paramref name="ownSkinList"/> is emptied and receives those entries.
        /// </summary>
        public static int HandleOwnGift(List<Triangle<int, int, int>>? goodList, ref List<Triangle<int, int, int>> ownSkinList)
        {
            ownSkinList ??= new List<Triangle<int, int, int>>();
            ownSkinList.Clear();
            if (goodList == null) return 0;
            var total = 0;
            var user = DataManager.Instance.userInfo;
            foreach (var good in goodList)
            {
                if (!IsSkin(good)) continue;
                var skin = Table.MapSkin.Get(good.V3);
                if (skin == null)
                {
                    DebugUtil.LogError("can not find skin in table id:" + good.V3);
                    continue;
                }
                if (!user.HasSkin(good.V3)) continue;
                total += skin.Price;
                ownSkinList.Add(good);
            }
            return total;
        }

        /// <summary>Whether the triple is a furniture style.</summary>
        public static bool IsSkin(Triangle<int, int, int>? good) => good != null && good.V1 == Table.GoodsId.Skin;

        // ------------------------------------------------------------------ icons and names

        /// <summary>The icon of a goods triple, by its goods id: a skin, a gift box, an avatar, a paid cutscene, or plain goods.</summary>
        public static Sprite? GetItemSprite(Triangle<int, int, int>? good) => LoadSprite(GetItemSpritePath(good));

        /// <summary>The icon of plain goods, under the item icons.</summary>
        public static Sprite? GetItemSprite(int itemId) => LoadSprite(GetItemSpritePath(itemId));

        /// <summary>The icon of a furniture style.</summary>
        public static Sprite? GetSkinSprite(int skinId) => LoadSprite(GetSkinSpritePath(skinId));

        /// <summary>The icon of an avatar.</summary>
        public static Sprite? GetAvatarSprite(int avatarId) => LoadSprite(GetAvatarSpritePath(avatarId));

        /// <summary>The icon of a paid cutscene, under the item icons.</summary>
        public static Sprite? GetPaidCutSceneSprite(int itemId) => LoadSprite(GetPaidCutScenePath(itemId));

        /// <summary>The localised name of a furniture style; none when the style has no row (logged).</summary>
        public static string? GetSkinName(int skinId)
        {
            var row = Table.MapSkin.Get(skinId);
            if (row == null)
            {
                DebugUtil.LogError("can not find skin in table id:" + skinId);
                return null;
            }
            return LanguageTool.Get(row.Name);
        }

        /// <summary>The resource path of a goods triple's icon, or none when its row is missing (logged).</summary>
        public static string? GetItemSpritePath(Triangle<int, int, int>? good)
        {
            if (good == null) return null;
            var ids = Table.GoodsId;
            if (good.V1 == ids.Skin) return GetSkinSpritePath(good.V3);
            if (good.V1 == ids.Gift)
            {
                var gift = Table.Gift.Get(good.V3);
                if (gift == null)
                {
                    DebugUtil.LogError("can not find gift in table id:" + good.V3);
                    return null;
                }
                return CommonUtil.GiftIconFolder + gift.GiftIcon;
            }
            if (good.V1 == ids.Avatar) return GetAvatarSpritePath(good.V3);
            if (good.V1 == ids.PaidCutScene) return GetPaidCutScenePath(good.V3);
            return GetItemSpritePath(good.V1);
        }

        public static string? GetItemSpritePath(int itemId)
        {
            var row = Table.Goods.Get(itemId);
            if (row == null)
            {
                EngineLog.Error("good id not found!!!");
                return null;
            }
            return string.Format(CultureInfo.InvariantCulture, CommonUtil.ItemIconFolder + "{0}", row.Icon);
        }

        internal static string? GetSkinSpritePath(int skinId)
        {
            var row = Table.MapSkin.Get(skinId);
            if (row == null)
            {
                DebugUtil.LogError("can not find skin in table id:" + skinId);
                return null;
            }
            return _skinIconPath(row.Icon);
        }

        internal static string? GetAvatarSpritePath(int avatarId)
        {
            var row = Table.Avatar.Get(avatarId);
            if (row == null)
            {
                DebugUtil.LogError("can not find avatar in table id:" + avatarId);
                return null;
            }
            return string.Format(CultureInfo.InvariantCulture, CommonUtil.AvatarIconFolder + "{0}", row.Icon);
        }

        internal static string? GetPaidCutScenePath(int itemId)
        {
            var row = Table.PaidCutSceneConfig.Get(itemId);
            if (row == null)
            {
                DebugUtil.LogError("can not find paid cutscene in table id:" + itemId);
                return null;
            }
            return CommonUtil.ItemIconFolder + row.Icon;
        }

        private static Sprite? LoadSprite(string? path) => string.IsNullOrEmpty(path) ? null : Res.LoadResource<Sprite>(path);

        // ------------------------------------------------------------------ furniture preview

        /// <summary>
        /// The opening arguments of the furniture preview for one skin triple: nothing unless it is a skin; without a
        /// camera the style's own camera is used. A style without a skin row shows nothing (logged).
        /// </summary>
        public static object?[]? PreviewArguments(Triangle<int, int, int>? good, float[]? camPosSize, bool isRoom, IEnumerable<string>? hideList)
        {
            if (!IsSkin(good)) return null;
            if (camPosSize == null)
            {
                var row = Table.MapSkin.Get(good!.V3);
                if (row == null)
                {
                    DebugUtil.LogError("can not find skin in table id:" + good.V3);
                    return null;
                }
                camPosSize = row.CamPosSize;
            }
            return PreviewArguments(new List<Triangle<int, int, int>> { good! }, camPosSize, isRoom, hideList);
        }

        /// <summary>
        /// The opening arguments of the furniture preview for the skins of a list, in order: the map from furniture id to
        /// style index (the first entry of a furniture wins); the camera as (position, size), from
        /// <paramref name="camPosSize"/> when it holds exactly four numbers, else from the first skin whose row has a full
        /// camera; <paramref name="isRoom"/>; the names to hide, or nothing. Skins without a skin row are logged and left
        /// out, and so is a skin camera shorter than four numbers. Nothing when no skin is left to show.
        /// </summary>
        public static object?[]? PreviewArguments(List<Triangle<int, int, int>>? goods, float[]? camPosSize, bool isRoom, IEnumerable<string>? hideList)
        {
            if (goods == null) return null;
            var position = Vector3.Zero;
            var size = 0f;
            var cameraSet = false;
            if (camPosSize is { Length: 4 })
            {
                position = new Vector3(camPosSize[0], camPosSize[1], camPosSize[2]);
                size = camPosSize[3];
                cameraSet = true;
            }
            var styles = new Dictionary<int, int>();
            foreach (var good in goods)
            {
                if (!IsSkin(good)) continue;
                var row = Table.MapSkin.Get(good.V3);
                if (row == null)
                {
                    DebugUtil.LogError("can not find skin in table id:" + good.V3);
                    continue;
                }
                if (!cameraSet)
                {
                    var cam = row.CamPosSize;
                    if (cam != null && cam.Length >= 4)
                    {
                        position = new Vector3(cam[0], cam[1], cam[2]);
                        size = cam[3];
                        cameraSet = true;
                    }
                    else
                    {
                        DebugUtil.LogError("skin camera needs 4 numbers, skin id:" + good.V3);
                    }
                }
                var furniture = good.V3 / 1000;
                styles.TryAdd(furniture, good.V3 % 1000);
            }
            if (styles.Count == 0) return null;
            return new object?[] { styles, new KeyValuePair<Vector3, float>(position, size), isRoom, hideList?.ToList() };
        }
    }
}
