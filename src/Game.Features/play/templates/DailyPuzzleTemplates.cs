/*
 * Builds the object trees of two daily puzzle panels in code and fills the fields their components
 * read later. The registry holds one builder per panel name; the play builder extends the general
 * play screen with a star bar and a hidden gift item, while the win builder starts from an empty
 * panel root. Both take their art from the daily folder where it exists and draw a substitute
 * where it does not. Parts are handed over by assigning references, so a renamed or removed field
 * breaks the panel component rather than the layout.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The daily puzzle's templates: its play screen (the word screen with the star bar in the status bar and the item)
/// and its win panel.
/// </summary>
public static class DailyPuzzleTemplates
{
    /// <summary>
    /// Names are appended directly, so the trailing slash is needed: "Item" becomes
    /// "Texture/Daily/Item".
    /// </summary>
    public const string DailyArtFolder = "Texture/Daily/";

    /// <summary>
    /// Hands over the two builders without building anything itself. Each builder passes on the
    /// same name it is registered under, so a changed name must change in both places.
    /// </summary>
    internal static void Register()
    {
        TemplateRegistry.Register(LevelManager.DailyPuzzlePlayPanel, BuildDailyPlay);
        TemplateRegistry.Register(DailyPuzzlePlay.WinPanel, BuildDailyWin);
    }

    /// <summary>
    /// The fallback is handed over as a function and is reached only when the folder has no sprite
    /// of that name.
    /// </summary>
    private static Sprite DailyArt(string name, Func<Sprite> fallback)
        => GameAssets.LoadSprite(DailyArtFolder + name) ?? UIKit.Sprite("daily " + name, fallback);

    /// <summary>A rounded pill of the daily screens in one colour.</summary>
    public static Sprite DailyPill(Color c) => UIKit.Sprite("daily pill " + c, () => SpriteFactory.RoundedPanel(c, 16, 0, null, 0, name: "daily pill " + c));

    private static GameObject BuildDailyPlay(TemplateDescriptor d)
    {
        var go = PlayScreenTemplate.BuildPlay<DailyPuzzlePlay>(LevelManager.DailyPuzzlePlayPanel, d);
        var play = go.GetComponent<DailyPuzzlePlay>()!;
        var root = (RectTransform)go.transform;
        // the screen lies over the home: its background takes the touches
        var back = root.Find("BackGround")?.GetComponent<Image>();
        // A play screen without this child is left as it is; a missing status bar, by contrast,
        // would throw at the next lookup.
        if (back != null) back.raycastTarget = true;
        var bar = play.StatusBarRT!;
        // Switched off rather than destroyed, so references to the label stay valid.
        bar.Find("LevelLabel")?.gameObject.SetActive(false);

        // the star bar: the item icon, the track with its fill, and the three marks above it
        var holder = UIKit.Rect("DailyPuzzleProgress", bar);
        UIKit.Place(holder, new Vector2(0.5f, 0.5f), new Vector2(40, -4), new Vector2(DailyPuzzleProgress.BarLength + 80, 90));
        var progress = holder.gameObject.AddComponent<DailyPuzzleProgress>();
        var plate = UIKit.Image(holder, "Plate", DailyPill(Palette.Wood), Color.white);
        // Measured from the holder's left edge, the plate runs from -5 to BarLength + 105, which
        // backs the icon and leaves 35 units beyond the track's end.
        UIKit.Place(plate.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(DailyPuzzleProgress.BarLength + 110, 100));
        var track = UIKit.Image(holder, "Track", DailyPill(new Color(0.25f, 0.17f, 0.11f, 1)), Color.white);
        // The left pivot fixes the track's start at 70, clear of the item icon, whose right edge
        // is at 26 + 33 = 59.
        UIKit.Place(track.rectTransform, new Vector2(0, 0.5f), new Vector2(70, 8), new Vector2(DailyPuzzleProgress.BarLength, 26), new Vector2(0, 0.5f));
        var fill = UIKit.Image(track.transform, "Fill", DailyPill(Palette.Gold), Color.white);
        fill.rectTransform.Stretch();
        // The fill is stretched over the whole track and cropped by its fill amount, which works
        // only with the Filled type. Zero leaves the bar empty at first.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        progress.starProgress = fill;
        var icon = UIKit.Image(holder, "ItemIcon", DailyArt("Item", () => SpriteFactory.White("daily item")), Color.white);
        // Puts the drawn gift in place of the plain white fallback when there is no item art.
        icon.sprite = DailyItemSprite();
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), new Vector2(26, 2), new Vector2(66, 66));
        progress.itemIcon = icon;
        var marks = UIKit.Rect("Marks", track.transform);
        // A point of no size at the track's left end, so a mark's x is its distance along the
        // track. This builder leaves all three marks at zero, on top of each other.
        UIKit.Place(marks, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            var mark = UIKit.Rect("Mark" + i, marks);
            UIKit.Place(mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
            var dim = UIKit.Image(mark, "StarDim", UIKit.Star(new Color(0.86f, 0.8f, 0.72f, 1), 96), Color.white);
            UIKit.Place(dim.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(46, 46));
            var lit = UIKit.Image(mark, "StarBg", UIKit.Star(Palette.Gold, 96), Color.white);
            UIKit.Place(lit.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(50, 50));
            lit.gameObject.SetActive(false);
            // Stored by index, so the component's two arrays must already have three slots; only
            // their contents are set here.
            progress.starBgs[i] = lit;
            var txt = UIKit.Label(mark, "Num", "", 28, Palette.Cream);
            UIKit.Place(txt.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -38), new Vector2(60, 36));
            UIKit.DropShadow(txt, new Color(0, 0, 0, 0.35f));
            progress.progressTxts[i] = txt;
        }
        play.dpProgress = progress;

        // the item's template: a wrapped gift on the cell
        var item = UIKit.Image(root, "eff_dp_item", DailyItemSprite(), Color.white);
        UIKit.Place(item.rectTransform, new Vector2(0, 0), Vector2.Zero, new Vector2(80, 80));
        item.gameObject.AddComponent<DailyPuzzleItem>();
        item.gameObject.SetActive(false);
        // The item is stored inactive, as a model that stays unseen on the screen itself.
        play.eff_dp_item = item.gameObject;
        return go;
    }

    /// <summary>The daily item: a gift box in the palette's coral with a gold ribbon.</summary>
    private static Sprite DailyItemSprite() => GameAssets.LoadSprite(DailyArtFolder + "Item") ?? UIKit.Shape("daily gift", 96, 96, (px, py) =>
    {
        // x, y in 0..1 from the lower left
        float x = px / 96, y = py / 96;
        var inBox = x is > 0.14f and < 0.86f && y is > 0.08f and < 0.66f;
        var inLid = x is > 0.08f and < 0.92f && y is > 0.6f and < 0.76f;
        // The upright band spans x 0.42 to 0.58 and the level band y 0.31 to 0.43, the latter
        // inside the box only. The upright test also holds above the lid, but it is consulted only
        // within lid or box.
        var ribbon = MathF.Abs(x - 0.5f) < 0.08f || (inBox && MathF.Abs(y - 0.37f) < 0.06f);
        var bowL = Sq(x - 0.36f) / 0.018f + Sq(y - 0.84f) / 0.008f < 1;
        var bowR = Sq(x - 0.64f) / 0.018f + Sq(y - 0.84f) / 0.008f < 1;
        // The order settles overlaps: bow over lid, lid over box. Pixel (24, 60) gives x 0.25 and
        // y 0.625, which lies in both lid and box, and takes the lid's darker red.
        if (bowL || bowR) return Palette.Gold;
        if (inLid) return ribbon ? Palette.Gold : Color.Hex("#E25546");
        if (inBox) return ribbon ? Palette.Gold : Palette.Coral;
        return Color.clear;
    });

    // ------------------------------------------------------------------ the daily win panel

    private static GameObject BuildDailyWin(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIDailyPuzzleWin>(DailyPuzzlePlay.WinPanel, d, out var root);
        // All the other parts hang under this dim, so switching the main object hides or shows the
        // whole content.
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0.12f, 0.09f, 0.07f, 0.6f), true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;

        var cup = UIKit.Image(main.transform, "Cup", DailyArt("Cup", () => UIKit.Star(Palette.Gold, 220)), Color.white);
        UIKit.Place(cup.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(220, 220));
        panel.cupImg = cup;

        var title = UIKit.Image(main.transform, "Title", UIKit.ButtonSprite, Palette.Coral);
        UIKit.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(480, 100));
        var titleTxt = UIKit.Label(title.transform, "Text", "Puzzle solved!", 46, Color.white);
        titleTxt.rectTransform.Stretch();
        UIKit.Localise(titleTxt, "DailyPuzzle_Solved");
        panel.titleRT = title.rectTransform;

        var middle = UIKit.Panel(main.transform, "Middle", new Vector2(560, 330));
        // The card spans 125 down to -205, leaving 5 units below the title, which ends at 130.
        middle.anchoredPosition = new Vector2(0, -40);
        panel.middleRT = middle;
        var date = UIKit.Label(middle, "Date", "", 40, Palette.Wood);
        UIKit.Place(date.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(480, 56));
        panel.dateTxt = date;
        var amounts = UIKit.Rect("Amounts", middle);
        // The holder has no width and both groups start at its centre, so they coincide until the
        // panel moves them by the group references.
        UIKit.Place(amounts, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(0, 60));
        (panel.coinGroup, panel.coinTxt) = Amount(amounts, "Coin", CoinIcon);
        (panel.flowerGroup, panel.flowerTxt) = Amount(amounts, "Flower", FlowerIcon);
        // Stars of 68 at a gap of 80 stand 12 apart and span 228, which fits the 240 wide row.
        var count = StarRow(middle, "Stars", 68, 80);
        UIKit.Place((RectTransform)count.transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, 72));
        panel.starRow = count;

        var go = UIKit.LocalisedButton(main.transform, "GoBtn", "DailyPuzzle_Continue", "Continue", Palette.Leaf, new Vector2(0, -300), new Vector2(360, 110), 40);
        // Only the reference is passed on; a listener added to a template would not reach its
        // copy.
        panel.goBtn = go;
        var hint = UIKit.Label(main.transform, "Hint", "A new puzzle tomorrow!", 30, Color.white);
        UIKit.Place(hint.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -410), new Vector2(640, 50));
        hint.Fit(16, 30);
        UIKit.Localise(hint, "DailyPuzzle_Tomorrow");
        panel.hintRT = hint.rectTransform;
        return root.gameObject;
    }

    /// <summary>
    /// A row of three stars for <see cref="UISetCount"/>: faint stars ("Dim0" … "Dim2") <paramref name="gap"/> apart,
    /// each holding its gold star ("Star"), which the count switches on.
    /// </summary>
    public static UISetCount StarRow(RectTransform parent, string name, float size, float gap)
    {
        var row = UIKit.Rect(name, parent);
        var count = row.gameObject.AddComponent<UISetCount>();
        // The array is filled from left to right, so index 0 is the leftmost star.
        count.imgs = new Image?[3];
        for (var i = 0; i < 3; i++)
        {
            var dim = UIKit.Image(row, "Dim" + i, UIKit.Star(new Color(0.86f, 0.8f, 0.72f, 1), 96), Color.white);
            // The offsets are -gap, 0 and gap from the row's centre, so the caller can place or
            // resize the row afterwards and the stars stay centred in it.
            UIKit.Place(dim.rectTransform, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * gap, 0), new Vector2(size, size));
            var star = UIKit.Image(dim.transform, "Star", UIKit.Star(Palette.Gold, 96), Color.white);
            star.rectTransform.Stretch();
            star.gameObject.SetActive(false);
            count.imgs[i] = star;
        }
        return count;
    }

    /// <summary>
    /// Builds an icon with a number to its right and returns both the group and the label, so the
    /// panel can move the one and write the other.
    /// </summary>
    private static (RectTransform group, Text text) Amount(RectTransform parent, string name, string iconPath)
    {
        var group = UIKit.Rect(name, parent);
        // With no width and a left pivot, the group's x is the icon's left edge.
        UIKit.Place(group, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 60), new Vector2(0, 0.5f));
        var icon = UIKit.Image(group, "Icon", GameAssets.LoadSprite(iconPath) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(UIDailyPuzzleWin.IconWidth + 11, UIDailyPuzzleWin.IconWidth + 11), new Vector2(0, 0.5f));
        var text = UIKit.Label(group, "Num", "+0", 40, Palette.Wood, TextAnchor.MiddleLeft);
        // The number's box starts 5 units before the icon's box ends (IconWidth + 6 against
        // IconWidth + 11). Both follow IconWidth, so change it there and not here.
        UIKit.Place(text.rectTransform, new Vector2(0, 0.5f), new Vector2(UIDailyPuzzleWin.IconWidth + 6, 0), new Vector2(160, 56), new Vector2(0, 0.5f));
        return (group, text);
    }
}
