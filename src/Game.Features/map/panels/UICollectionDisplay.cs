/*
 * Shows one collection style on a card that is built in code. RegisterTemplate hands Build to the
 * template registry, and Build creates the objects and stores them in the panel's fields. On
 * opening, InitData keeps the style id in mapSkinID and OnShowBegin looks its row up to fill the
 * card, so InitData has to run first. Close starts the hiding, and OnHideEnd drops the button
 * listener and the list of animation data.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The card of a collection object of the map: the style's name as title, its description, and its animation from
/// "CollectionSpines/All/" looping "idle" when one ships. Opened with one argument, the style id shown.
/// </summary>
public class UICollectionDisplay : BaseUI
{
    public const string PanelName = UIModuleEnum.UICollectionDisplay;
    public const string SpineFolder = "CollectionSpines/All/";
    public const string MissingContent = "Please Check Map Table";

    public SkeletonGraphic? Skeleton_CollectionShow;
    public Text? Text_CollectionTitle;
    public Text? Text_CollectionContent;
    public Button? m_CloseBtn;

    [NotCopied] public int mapSkinID;
    [NotCopied] public List<SkeletonDataAsset> recyleList = new();

    public override void InitData(object?[]? objs)
    {
        // A missing argument or one that is not an int gives 0, so the id of an earlier opening is
        // not kept.
        mapSkinID = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
    }

    /// <summary>The content text id and the animation name a style's descriptions give (two entries), else the fallback.</summary>
    public static (string content, string anim) Describe(TableMapSkin? row)
        => row?.Descriptions is { Length: 2 } d ? (d[0], d[1]) : (MissingContent, "");

    public override void OnShowBegin()
    {
        var row = Table.MapSkin.Get(mapSkinID);
        var (content, anim) = Describe(row);
        // Describe gives an empty name unless the row has exactly two descriptions; a row with
        // three shows the fallback text and loads no animation.
        var data = anim.Length == 0 ? null : SkeletonDataAsset.Load(SpineFolder + anim);
        if (Skeleton_CollectionShow != null)
        {
            // Set in both directions, so a style without animation also hides the graphic left
            // from an earlier showing.
            Skeleton_CollectionShow.gameObject.SetActive(data != null);
            if (data != null)
            {
                Skeleton_CollectionShow.skeletonDataAsset = data;
                // The forced rebuild replaces a skeleton made from earlier data; it comes before
                // SetAnimation, which needs the state of the new skeleton.
                Skeleton_CollectionShow.Initialize(true);
                Skeleton_CollectionShow.AnimationState?.SetAnimation(0, MapViewObject.IdleAnim, true);
                recyleList.Add(data);
            }
        }
        if (Text_CollectionTitle != null) Text_CollectionTitle.text = LanguageTool.Get(row?.Name);
        if (Text_CollectionContent != null) Text_CollectionContent.text = LanguageTool.Get(content);
        // Removing before adding keeps a single registration if the card is shown again before a
        // hide has ended, so one click closes once.
        m_CloseBtn?.onClick.RemoveListener(Close);
        m_CloseBtn?.onClick.AddListener(Close);
    }

    private void Close()
    {
        CommonUtil.PlayCommonBtnSound();
        Hide(false);
    }

    public override void OnHideEnd()
    {
        m_CloseBtn?.onClick.RemoveListener(Close);
        recyleList.Clear();
    }

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UICollectionDisplay>(PanelName, d, out var root);
        var card = UIKit.Panel(root, "Card", new Vector2(760, 860), Palette.Cream);
        var title = UIKit.Label(card, "Text_CollectionTitle", "", 52, Palette.Wood);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(680, 80));
        var show = UIKit.Rect("Skeleton_CollectionShow", card);
        UIKit.Place(show, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(400, 400));
        var graphic = show.gameObject.AddComponent<SkeletonGraphic>();
        var content = UIKit.Label(card, "Text_CollectionContent", "", 34, Palette.Wood);
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(660, 160));
        var close = UIKit.Button(card, "CloseBtn", "", Palette.Leaf, new Vector2(0, 90), new Vector2(300, 100), 40);
        var rt = (RectTransform)close.transform;
        // Both anchors sit at the card's bottom middle, so the button's offset is measured from
        // the lower edge, as for the description text.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        // The label is created empty and gets its text by key; the lookup relies on the button
        // having a child named "Text" and throws without it.
        UIKit.Localise(close.transform.Find("Text")!.GetComponent<Text>()!, "Button_ok");
        panel.Skeleton_CollectionShow = graphic;
        panel.Text_CollectionTitle = title;
        panel.Text_CollectionContent = content;
        panel.m_CloseBtn = close;
        panel.m_MainObj = card.gameObject;
        return root.gameObject;
    }
}
