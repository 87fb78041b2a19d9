/*
 * Builds the flower ranking's dialog in code, with two views over the same body, and wires it to
 * UIRankActivity. Register puts Build into the template registry; Build makes the frame and then
 * calls RunningView and EndView, whose components it stores on the panel. The running view starts
 * active and the end view hidden. Row makes both the pattern for the list's cells and the player's
 * pinned row, so the two keep the same look, and RankItem.SetData fills them later.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The template of the flower ranking's panel, registered under the name the ranking's configuration gives it
/// ("UIRank"): a dialog with the title ribbon, the help button, the running view (the count-down, the rank list
/// "Scroll View" and the pinned own row) and the end view (the podium of the first three, the own rank, the claim and
/// close buttons); rows are <see cref="RankItem"/> cells 90 units tall.
/// </summary>
public static class RankPanelTemplates
{
    public const string PanelName = "UIRank";
    /// <summary>
    /// The list is inset by 40 on both sides of a body 640 wide, which leaves exactly these 560
    /// units; change the inset, the body and this width together.
    /// </summary>
    public const float RowWidth = 560;
    public const float RowHeight = 84;

    public static void Register() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIRankActivity>(PanelName, d, new Vector2(640, 1010), out _, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), "HelpTip_Title", "Ranking");
        // The corner button closes the dialog in either view, as it belongs to the body and not to
        // a view.
        UIKit.CloseButton(body, 18).onClick.AddListener(() => panel.Hide(false));
        var help = UIKit.Button(body, "btnHelp", "?", Palette.Sky, new Vector2(56, -56), new Vector2(64, 64), 40, new Vector2(0, 1));
        panel._helpBtn = help;
        panel._helpTxt = help.GetComponentInChildren<Text>();

        panel.Ranking = RunningView(body, panel);
        panel.Finish = EndView(body);
        return panel.gameObject;
    }

    /// <summary>
    /// Needs the panel as well as the body, because the list, the cell pattern and the pinned row
    /// are fields of the panel, while the count-down and the enter button belong to the view's own
    /// component.
    /// </summary>
    private static RankActivityRanking RunningView(RectTransform body, UIRankActivity panel)
    {
        var view = UIKit.Rect("RankActivityRanking", body);
        view.Stretch();
        var ranking = view.gameObject.AddComponent<RankActivityRanking>();
        ranking.remainTime = ActivityCountDownPill.Add(view, "TimeFrame", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(260, 56), 30);
        var enter = UIKit.Button(view, "EnterBtn", "OK", Palette.Leaf, new Vector2(0, 60), new Vector2(260, 80), 34, new Vector2(0.5f, 0));
        // Made and stored but switched off; it lies where the pinned row goes, so the two would
        // overlap if both were shown.
        enter.gameObject.SetActive(false);
        ranking.enterBtn = enter;

        var list = UIKit.Rect("Scroll View", view);
        // The 130 at the bottom leaves room for the pinned row, which reaches from 38 to 122, and
        // the 180 at the top clears the count-down, which ends at 158.
        UIKit.Inset(list, 40, 130, 40, 180);
        var back = UIKit.Image(list, "Back", UIKit.BoxSprite, Palette.Wood.WithAlpha(0.08f));
        back.rectTransform.Stretch();
        var (scroll, content) = UIKit.ScrollList(list, "Content", vertical: true);
        content.TopDown();
        scroll.inertia = true;
        panel._scroller = list.gameObject.AddComponent<VirtualList>();
        // The pattern hangs under the body, not under the list's content, so it is not laid out as
        // an entry. It stays inactive, and a copy is switched on by RankItem.SetData once it gets
        // an entry.
        var template = Row(body, "RankItem");
        template.gameObject.SetActive(false);
        panel.cell = template;

        var mine = Row(view, "MyRankItem");
        // Row has placed it at the top of its parent, so it is moved here to the bottom edge of
        // the view.
        UIKit.Place((RectTransform)mine.transform, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(RowWidth, RowHeight));
        UIKit.DropShadow(mine.rankBg!, new Color(0, 0, 0, 0.3f), 4);
        // Hidden until there is an own entry to show; SetData with an entry switches it on.
        mine.gameObject.SetActive(false);
        panel.MyRankItem = mine;
        return ranking;
    }

    /// <summary>A row: its background, the place's badge or number, the head, the name, the flowers and the gift.</summary>
    internal static RankItem Row(RectTransform parent, string name)
    {
        // The parts run from left to right over 560 units: place 10 to 82, head 88 to 156, name
        // 175 to 365, flower 364 to 400, score 402 to 482 and gift 484 to 548. There is hardly any
        // slack, so widening one part means moving its neighbours.
        var row = UIKit.Rect(name, parent);
        UIKit.Place(row, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, RowHeight));
        var item = row.gameObject.AddComponent<RankItem>();
        // SetBg puts this colour back on the names of other players, which matters when a cell
        // that showed the own row in white is used again.
        item.normalColor = Palette.Wood;
        var bg = UIKit.Image(row, "Image (1)", UIKit.PanelSprite, Color.white);
        bg.rectTransform.Stretch();
        item.rankBg = bg;
        // The badge and the number share one place. SetData shows the badge for places 1 to 3 and
        // the number for the others, so they are not seen together. The badge has no picture until
        // then.
        var badge = UIKit.Image(row, "ImageRank", null, Color.white);
        UIKit.Place(badge.rectTransform, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(64, 64));
        item.rankIcon = badge;
        var number = UIKit.Label(row, "TextRankNum", "", 32, Palette.Wood);
        UIKit.Place(number.rectTransform, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(72, 60));
        // Shrinks the text from 32 down to 16 at the least, so that places with many digits fit in
        // the 72 units.
        number.Fit(16, 32);
        item.rankNumTxt = number;
        var frame = UIKit.Image(row, "Image", UIKit.CircleSprite, Palette.Cream);
        UIKit.Place(frame.rectTransform, new Vector2(0, 0.5f), new Vector2(122, 0), new Vector2(68, 68));
        // A child of the round frame and 6 units smaller, so a rim of 3 shows around the head.
        var head = UIKit.Image(frame.transform, "ImagePlayerIcon", null, Color.white);
        UIKit.Place(head.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62));
        item.playerIcon = head;
        var nick = UIKit.Label(row, "TextPlayerName", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(nick.rectTransform, new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(190, 56));
        nick.Fit(16, 28);
        item.playerNameTxt = nick;
        var flowerRow = Table.Goods.Get(Table.GoodsId.Flower);
        // Without a goods row for the flower the image has no sprite, and the rest of the row is
        // still built.
        var flower = UIKit.Image(row, "ImageFlower", flowerRow == null ? null : GameAssets.LoadSprite(UIReward.rewardIconPath + flowerRow.Icon), Color.white);
        UIKit.Place(flower.rectTransform, new Vector2(1, 0.5f), new Vector2(-178, 0), new Vector2(36, 36));
        var score = UIKit.Label(row, "TextMoneyNum", "", 28, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(score.rectTransform, new Vector2(1, 0.5f), new Vector2(-118, 0), new Vector2(80, 50));
        score.Fit(16, 28);
        item.moneyNumTxt = score;
        // Raycast is switched on because this image has to receive the tap for the button added to
        // it below.
        var gift = UIKit.Image(row, "ImageGift", null, Color.white, raycast: true);
        UIKit.Place(gift.rectTransform, new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(64, 64));
        item.giftIcon = gift;
        item.btnGift = gift.gameObject.AddComponent<Button>();
        // Stays hidden until SetData gets a gift list with at least one entry, so a place without
        // a gift has nothing to tap.
        gift.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// The view shown once the ranking is over. Its heads, names and own rank start empty and are
    /// filled through RankActivityFinish.
    /// </summary>
    private static RankActivityFinish EndView(RectTransform body)
    {
        var view = UIKit.Rect("RankActivityFinish", body);
        view.Stretch();
        var finish = view.gameObject.AddComponent<RankActivityFinish>();
        // the podium: the first place in the middle and highest, the second on the left, the third on the right
        var places = new[] { (x: 0f, y: -300f, colour: Palette.Gold), (x: -180f, y: -340f, colour: Palette.Sky), (x: 180f, y: -360f, colour: Palette.Coral) };
        // n is the place itself, so it serves for the object's name, the number and the medal's
        // picture, and places is read at n - 1. The columns are 170 wide and 180 apart, which
        // leaves a gap of 10.
        for (var n = 1; n <= 3; n++)
        {
            var (x, y, colour) = places[n - 1];
            var place = UIKit.Rect("Top" + n, view);
            UIKit.Place(place, new Vector2(0.5f, 1), new Vector2(x, y), new Vector2(170, 250));
            var frame = UIKit.Image(place, "Image", UIKit.CircleSprite, colour);
            UIKit.Place(frame.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(130, 130));
            var head = UIKit.Image(frame.transform, "ImageIcon", null, Color.white);
            UIKit.Place(head.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 116));
            // The same badge pictures as in the list's rows: place 2 gives RankArtPath +
            // "ui_activity2".
            var medal = UIKit.Image(place, "Image (2)", GameAssets.LoadSprite(RankItem.RankArtPath + RankItem.BadgeName + n), Color.white);
            UIKit.Place(medal.rectTransform, new Vector2(0.5f, 1), new Vector2(52, -122), new Vector2(56, 56));
            var num = UIKit.Label(medal.transform, "Text", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Palette.Wood);
            UIKit.Place(num.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(40, 30));
            var plate = UIKit.Image(place, "Image (1)", UIKit.PanelSprite, Palette.Cream);
            UIKit.Place(plate.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(170, 56));
            // Neither the name nor the head is kept in a field; they can be reached through the
            // column's object, by the names "Image (1)/TextName" and "Image/ImageIcon", so those
            // names and the nesting should stay.
            var name = UIKit.Label(plate.transform, "TextName", "", 24, Palette.Wood);
            name.rectTransform.Stretch();
            name.Fit(12, 24);
            // Added in order of place, so index 0 is the first place and index 2 the third.
            finish.top3ShowObjList.Add(place.gameObject);
        }
        var mine = UIKit.Label(view, "MyRank", "", 36, Palette.Wood);
        UIKit.Place(mine.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(520, 60));
        finish.myRankText = mine;
        // The claim and close buttons share one place and size, so one of them should be active at
        // a time; nothing is wired to them here.
        finish.getButton = UIKit.LocalisedButton(view, "BtnGet", "Mail_Get", "Get", Palette.Leaf, new Vector2(0, 110), new Vector2(300, 96), 36, new Vector2(0.5f, 0));
        finish.closeButton = UIKit.LocalisedButton(view, "BtnClose", "button_Close", "Close", Palette.Sky, new Vector2(0, 110), new Vector2(300, 96), 36, new Vector2(0.5f, 0));
        // The dialog opens on the running view; whoever switches to this one must also hide the
        // other, as both cover the same body.
        view.gameObject.SetActive(false);
        return finish;
    }
}
