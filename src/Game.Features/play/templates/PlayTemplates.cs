using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The play panels' templates (their descriptors are under UIs/GameWord/UILevel): every builder registered by name,
/// the layout the play screen is drawn for, and the pictures the builders share. Pictures come from "Texture/Level/";
/// each has a drawn stand-in for a content tree without it.
/// </summary>
public static class PlayTemplates
{
    public const string ArtFolder = "Texture/Level/";
    public const string CoinIcon = "Texture/ItemIcon/Item_1";
    public const string FlowerIcon = "Texture/ItemIcon/Item_3";

    /// <summary>The reference screen the layout is drawn for.</summary>
    public const float ScreenWidth = 720, ScreenHeight = 1280;

    /// <summary>The bands of the screen, from the top: the status bar, the board, then the wheel's area down to the bottom.</summary>
    public const float StatusBarHeight = 124, BoardTop = 140, BoardHeight = 510, BoardWidth = 690, BoardInset = 20, PanAreaHeight = 620;

    public const float WheelY = -320, WheelDisc = 440, ButtonSize = 110;

    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(LevelManager.CommonPlayPanel, d => PlayScreenTemplate.BuildPlay<CommonPlay>(LevelManager.CommonPlayPanel, d));
        TemplateRegistry.Register(LevelManager.ActivityPlayPanel, ActivityPlayTemplate.BuildActivityPlay);
        TemplateRegistry.Register(BasePlay.SettingPanel, PlaySettingTemplate.BuildSetting);
        BonusWordTemplates.Register();
        LevelInfoTemplates.Register();
        GameWinTemplate.Register();
        DailyPuzzleTemplates.Register();
        TemplateRegistry.Register("LastwordImage", _ => PlayScreenTemplate.BuildLastWordPulse("LastwordImage"));
        TemplateRegistry.Register("EF_Quillstead_tishi", _ => HintTemplates.BuildDirectedMark("EF_Quillstead_tishi"));
        ComboTemplates.Register();
    }

    internal static Sprite Art(string name, Func<Sprite> fallback) => GameAssets.LoadSprite(ArtFolder + name) ?? UIKit.Sprite("play " + name, fallback);

    internal static Sprite Tile(Color c) => UIKit.Sprite("play tile " + c, () => SpriteFactory.RoundedPanel(c, 18, 6, new Color(0.8f, 0.75f, 0.68f, 1), 0, name: "play tile " + c));

    internal static float Sq(float v) => v * v;
}
