/*
 * Builds the daily-challenge window and its day cell in code, as object trees handed out through
 * the template registry. RegisterAll stores the two builders under their names and has to run
 * before either name is asked for. Each builder adds the component that drives its tree and stores
 * in its fields the parts that change later, so a part left unassigned is out of that component's
 * reach. The builders fill in no activity data: the day list starts empty, and a cell holds the
 * parts of all its states at once.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The builders of the daily-challenge window "UIDailyChallengePanel" (a cream body over a dimmed backdrop with its
/// ribbon "Body/Ribbon/Title", the close button "Body/CloseBtn", the description "Body/Desc", the count-down
/// "Body/TimeFrame" and the list of day cells "Body/Days/Content") and of its day cell "DCItem" (the frames, the date
/// "Date", the reward "Reward", the progress "Progress" and the buttons "PlayBtn" with its "RedPoint", "PlayPastBtn"
/// with the cost, "CollectBtn", and the marks "WaitMark" and "TakenMark").
/// </summary>
public static class DailyChallengeTemplates
{
    public const string CellBuilder = "DCItem";
    public const string ACoinIcon = "Texture/ItemIcon/Item_5";
    /// <summary>
    /// One row takes 128 + 12 = 140 units of the list, and a cell is 60 units narrower than the 660
    /// wide body.
    /// </summary>
    public const float CellWidth = 600, CellHeight = 128, CellSpacing = 12;

    /// <summary>
    /// CommonFill is also the second colour of the lock in the wait mark, so changing it alters
    /// both.
    /// </summary>
    public static readonly Color TodayFill = Color.Hex("#FFE39A"), PastFill = Color.Hex("#E6DED2"), CommonFill = Color.Hex("#FFFDF8");

    public static void RegisterAll()
    {
        TemplateRegistry.Register(UIDailyChallengePanel.PanelName, BuildPanel);
        TemplateRegistry.Register(CellBuilder, BuildCell);
    }

    private static GameObject BuildPanel(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIDailyChallengePanel>(UIDailyChallengePanel.PanelName, d, new Vector2(660, 1020), out var root, out var body);
        // Relies on BackdropDialog having set m_MainObj to an object with an Image; without one
        // this line throws. Black at 0.45 alpha leaves the scene behind dimly visible.
        panel.m_MainObj!.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.45f);
        panel.txt_Title = UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), UIDailyChallengePanel.TitleText, "Daily challenge");
        panel.btn_Close = UIKit.CloseButton(body, 25);
        var desc = UIKit.Label(body, "Desc", "", 28, Palette.Wood);
        UIKit.Place(desc.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(580, 76));
        // Wrapping lets a long description use the height of its box, and Fit gives the text a
        // size range from 16 to 28.
        desc.horizontalOverflow = HorizontalWrapMode.Wrap;
        desc.Fit(16, 28);
        panel.txt_Desc = desc;
        panel.countDown = ActivityCountDownPill.Add(body, "TimeFrame", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(240, 52), 28);

        var view = UIKit.Rect("Days", body);
        UIKit.Inset(view, 20, 28, 20, 240);
        var (scroll, content) = UIKit.ScrollList(view, "Content", vertical: true);
        content.TopDown();
        // Only a starting height: the size fitter added below takes the height over from the
        // layout's preferred size.
        content.sizeDelta = new Vector2(0, CellHeight);
        content.anchoredPosition = Vector2.Zero;
        var layout = UIKit.Stack<VerticalLayoutGroup>(content, CellSpacing, TextAnchor.UpperCenter);
        layout.padding = new RectOffset(0, 0, 6, 6);
        // Makes the content grow with its cells so that the list can scroll. Seven cells of 128
        // need 7 x 128 + 6 x 12 + 12 of padding = 980 units.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel.m_Scroll = scroll;
        panel.m_Content = content;
        return root.gameObject;
    }

    private static GameObject BuildCell(TemplateDescriptor d)
    {
        // Made without a parent; whoever asks for the template puts it into a list.
        var cell = UIKit.Rect("DCItem", null);
        cell.gameObject.layer = UIKit.UILayerIndex;
        cell.sizeDelta = new Vector2(CellWidth, CellHeight);
        var item = cell.gameObject.AddComponent<UIDCItem>();
        // The three frames are built first so that everything else is drawn over them. They cover
        // the same area, and if several are on, the later one hides the earlier: today over past
        // over common.
        item.m_CommonFrame = Frame(cell, "CommonFrame", CommonFill);
        item.m_PastFrame = Frame(cell, "PastFrame", PastFill);
        item.m_TodayFrame = Frame(cell, "TodayFrame", TodayFill);

        // The cell is laid out in columns by fixed offsets. Taken as centres, they put the date at
        // 20 to 144, the reward at 152 to 272, the progress at 297 to 447 and the buttons at 468
        // to 592 of the 600 width, so widening one soon runs into the next.
        var date = UIKit.Label(cell, "Date", "", 32, Palette.Wood);
        UIKit.Place(date.rectTransform, new Vector2(0, 0.5f), new Vector2(82, 0), new Vector2(124, 60));
        date.Fit(18, 32);
        item.m_DateText = date;

        var reward = UIKit.Rect("Reward", cell);
        UIKit.Place(reward, new Vector2(0, 0.5f), new Vector2(212, 0), new Vector2(120, 116));
        var icon = UIKit.Image(reward, "Icon", null, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(76, 76));
        icon.preserveAspect = true;
        item.m_RewardIcon = icon;
        // The count sits in a group of its own so that it can be switched off as a whole. The
        // reward's "Desc" label below has the same anchor and offset, so the two overlap if both
        // show text.
        var countGroup = UIKit.Rect("CountGroup", reward);
        UIKit.Place(countGroup, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(120, 32));
        var count = UIKit.Label(countGroup, "Count", "", 26, Palette.Wood);
        count.rectTransform.Stretch();
        item.m_CountGroup = countGroup.gameObject;
        item.m_CountText = count;
        var name = UIKit.Label(reward, "Desc", "", 20, Palette.Wood);
        UIKit.Place(name.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(130, 32));
        name.Fit(12, 20);
        item.m_DescText = name;

        var progress = UIKit.Image(cell, "Progress", UIKit.BoxSprite, new Color(0.35f, 0.24f, 0.16f, 0.2f));
        UIKit.Place(progress.rectTransform, new Vector2(0, 0.5f), new Vector2(372, 0), new Vector2(150, 36));
        var fill = UIKit.Image(progress.transform, "Fill", UIKit.BoxSprite, Palette.Leaf);
        // fillAmount has an effect only on an image of type Filled. It runs from 0 to 1, so 3 of
        // 10 steps is 0.3.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        UIKit.Inset(fill.rectTransform, 4, 4, 4, 4);
        // Created after the fill so that the numbers are drawn over the bar.
        var text = UIKit.Label(progress.transform, "Text", "0/0", 24, Palette.Wood);
        text.rectTransform.Stretch();
        item.m_ProgressGroup = progress.gameObject;
        item.m_ProgressFill = fill;
        item.m_ProgressText = text;

        // The three buttons and the two marks share this anchor and offset. They are alternatives
        // for the cell's state, and two shown together would cover each other.
        var right = new Vector2(1, 0.5f);
        var buttonAt = new Vector2(-70, 0);
        var buttonSize = new Vector2(124, 72);
        item.m_PlayBtn = UIKit.LocalisedButton(cell, "PlayBtn", "Game_Start", "Play", Palette.Leaf, buttonAt, buttonSize, 30, right);
        // A child of the play button, so it disappears whenever that button is switched off.
        var red = UIKit.Image(item.m_PlayBtn.transform, "RedPoint", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(red.rectTransform, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(28, 28));
        item.m_PlayRedPoint = red.gameObject;
        item.m_CollectBtn = UIKit.LocalisedButton(cell, "CollectBtn", "ExtraWordAward_Claim", "Claim", Palette.Gold, buttonAt, buttonSize, 30, right);
        var past = UIKit.Button(cell, "PlayPastBtn", "", Palette.Sky, buttonAt, buttonSize, 30, right);
        // A drawn star takes the icon's place when the sprite cannot be loaded.
        var gem = UIKit.Image(past.transform, "Icon", GameAssets.LoadSprite(ACoinIcon) ?? UIKit.Star(Palette.Sky), Color.white);
        UIKit.Place(gem.rectTransform, new Vector2(0, 0.5f), new Vector2(34, 3), new Vector2(40, 40));
        // The label is found by the name "Text" that the button gives its child; under another
        // name this fails on the next line. Raising offsetMin by 40 moves only the left edge,
        // which makes room for the icon while the right edge stays.
        var cost = (RectTransform)past.transform.Find("Text")!;
        cost.offsetMin += new Vector2(40, 0);
        item.m_PlayPastBtn = past;
        item.m_CostText = cost.GetComponent<Text>();

        var wait = UIKit.Image(cell, "WaitMark", UIKit.Lock(Palette.Wood.WithAlpha(0.6f), CommonFill), Color.white);
        UIKit.Place(wait.rectTransform, right, buttonAt, new Vector2(40, 50));
        item.m_WaitMark = wait.gameObject;
        var taken = UIKit.Image(cell, "TakenMark", UIKit.CircleSprite, Palette.Leaf);
        UIKit.Place(taken.rectTransform, right, buttonAt, new Vector2(64, 64));
        var tick = UIKit.Image(taken.transform, "Tick", UIKit.Tick(Color.white), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        item.m_TakenMark = taken.gameObject;
        return cell.gameObject;
    }

    /// <summary>
    /// Stretches the frame over the whole cell, so it follows the cell's size, and returns the
    /// object rather than the image because the cell keeps its frames as objects.
    /// </summary>
    private static GameObject Frame(RectTransform cell, string name, Color fill)
    {
        var frame = UIKit.Image(cell, name, UIKit.PanelSprite, fill);
        frame.rectTransform.Stretch();
        return frame.gameObject;
    }
}
