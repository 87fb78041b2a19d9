using Framework.Tables;

/// <summary>The top-bar counter of a goods id, and the furniture preview, read as members of <see cref="CommonUtil"/>.</summary>
public static class CommonUtilTopBar
{
    extension(CommonUtil)
    {
        /// <summary>The top-bar item of a goods id: coins, flowers, stars, crowns and the second currency have one; any other goods none.</summary>
        public static TopBarType GetTopbarType(int itemId)
        {
            var ids = Table.GoodsId;
            if (itemId == ids.Coin) return TopBarType.Coin;
            if (itemId == ids.Flower) return TopBarType.Flower;
            if (itemId == ids.Star) return TopBarType.Star;
            if (itemId == ids.Crown) return TopBarType.Crown;
            if (itemId == ids.ACoin) return TopBarType.ACoin;
            return TopBarType.None;
        }

        /// <summary>
        /// Pushes the furniture preview for one skin triple (nothing unless it is a skin); without a camera the style's own
        /// camera is used.
        /// </summary>
        public static void ShowPreview(Triangle<int, int, int>? good, float[]? camPosSize, bool isRoom, IEnumerable<string>? hideList)
            => PushPreview(CommonUtil.PreviewArguments(good, camPosSize, isRoom, hideList));

        /// <summary>
        /// Pushes the furniture preview for the skins of a list: the first style of each furniture, the camera of
        /// <paramref name="camPosSize"/> when it holds exactly four numbers, else that of the first skin with a full camera.
        /// Skins without a row, and skin cameras shorter than four numbers, are logged and skipped.
        /// </summary>
        public static void ShowPreview(List<Triangle<int, int, int>>? goods, float[]? camPosSize, bool isRoom, IEnumerable<string>? hideList)
            => PushPreview(CommonUtil.PreviewArguments(goods, camPosSize, isRoom, hideList));

        private static void PushPreview(object?[]? args)
        {
            if (args == null) return;
            UIManager.Instance?.PushUI(CommonUtil.PreviewFurniturePanel, args);
        }
    }
}
