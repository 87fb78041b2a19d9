/*
 * Fills a level notice from one table row. InitData takes the row from the panel arguments and
 * hands it to Fill, which finds the children by fixed paths under Root and writes pictures, texts
 * and reward slots into them. Nearly every lookup is null-checked, so a missing child skips its
 * own part and the rest is still filled.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The notice shown on entering a main level that has a difficulty row: the level skin's panel pictures, the
/// difficulty's title (in its colour) and text, and the level's reward goods in the reward slots. It closes through
/// the panel framework's close control.
/// </summary>
public class UILevelHardTip : BaseUI
{
    public const string PanelName = "UILevelHardTip";
    public const string DataError = "data error";

    public Color HardColor = new(0.55f, 0.36f, 0.85f, 1);
    public Color NormalColor = new(0.95f, 0.42f, 0.36f, 1);

    public override void InitData(object?[]? objs)
    {
        // Only the first argument is read; null, an empty array or another type is logged and the
        // panel keeps its existing content.
        if (objs is not { Length: > 0 } || objs[0] is not TableLevelDegree row)
        {
            DebugUtil.LogError(DataError);
            return;
        }
        Fill(row);
    }

    /// <summary>
    /// The child paths below start at the main object when there is one, else at this component's
    /// own transform.
    /// </summary>
    private Transform Root => m_MainObj != null ? m_MainObj.transform : transform;

    public void Fill(TableLevelDegree row)
    {
        var levels = LevelManager.Instance;
        var bg = Root.Find("BG");
        var show = Root.Find("BG/ShowImage");
        levels?.SetSprite(bg?.GetComponent<Image>(), "AwardPanelBG");
        levels?.SetSprite(show?.GetComponent<Image>(), "AwardPanelShow");
        var title = Root.Find("BG/ShowImage/TitleText")?.GetComponent<Text>();
        var content = Root.Find("BG/ShowImage/ContentText")?.GetComponent<Text>();
        // Any other difficulty leaves the title and content as they were.
        switch (row.Difficulty)
        {
            case 2:
                SetTexts(title, content, NormalColor, "Hard_Level_Name", "Hard_Level");
                break;
            case 1:
                SetTexts(title, content, HardColor, "Normal_Level_Name", "Normal_Level");
                break;
        }
        var items = Root.Find("BG/ShowImage/Items");
        // Leaving here keeps the slots untouched, neither filled nor hidden.
        if (items == null || row.Reward == null) return;
        Sprite? slotSprite = null;
        levels?.SetSprite(ref slotSprite, "AwardItemIcon");
        // The slots set the limit: with 4 slots and 2 rewards, slots 0 and 1 are filled and 2 and
        // 3 hidden; with 6 rewards the last two are not shown.
        for (var i = 0; i < items.childCount; i++)
        {
            var slot = items.GetChild(i);
            if (i >= row.Reward.Count)
            {
                slot.gameObject.SetActive(false);
                continue;
            }
            // Switched on again because an earlier Fill with fewer rewards may have hidden it.
            slot.gameObject.SetActive(true);
            var slotImage = slot.GetComponent<Image>();
            if (slotSprite != null && slotImage != null) slotImage.sprite = slotSprite;
            var icon = slot.Find("icon")?.GetComponent<Image>();
            var sprite = CommonUtil.GetItemSprite(row.Reward[i]);
            if (icon != null && sprite != null) icon.sprite = sprite;
            var count = slot.Find("Text")?.GetComponent<Text>();
            if (count != null) count.text = row.Reward[i].V2.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetTexts(Text? title, Text? content, Color colour, string titleId, string contentId)
    {
        if (title != null)
        {
            title.color = colour;
            title.text = LanguageTool.Get(titleId);
        }
        if (content != null) content.text = LanguageTool.Get(contentId);
    }
}
