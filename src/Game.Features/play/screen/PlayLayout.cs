using System.Numerics;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The fitting of a play screen to the device: the tall-screen positions of the status bar, the wheel and the hint
/// buttons (or the wheel at 0.9 on other screens), the buttons shown at the start, and the level-skin sprites of hard,
/// expert and activity levels on the screen's pictures.
/// </summary>
public sealed class PlayLayout(BasePlay play)
{
    /// <summary>Fits the layout to a tall screen or not.</summary>
    public void Fit(bool tall)
    {
        var wheel = play.pan != null ? (RectTransform)play.pan.transform : null;
        var skills = play.skillController;
        var extra = play.extraWordBtnObj != null ? play.extraWordBtnObj.transform as RectTransform : null;
        var bar = play.StatusBarRT;
        var newBar = play.StatusBarRT_New;
        if (tall)
        {
            DebugUtil.LogError(BasePlay.TallScreenLog);
            if (bar != null) bar.anchoredPosition = new Vector2(0, -65);
            if (newBar != null)
            {
                if (extra != null) extra.anchoredPosition = new Vector2(-102, 94);
                if (newBar.Find("Content") is RectTransform content) content.anchoredPosition = new Vector2(0, -97.5f);
                newBar.sizeDelta = new Vector2(0, 293.5f);
                if (wheel != null) wheel.anchoredPosition = new Vector2(0, -449.5f);
                if (skills != null && skills.transform is RectTransform group) group.anchoredPosition = new Vector2(0, -32.5f);
            }
            else
            {
                if (wheel != null) wheel.anchoredPosition = new Vector2(0, -398);
                Place(skills?.multiHintRectTrans, -60, -224);
                Place(skills?.normalHintRectTrans, -60, -519);
                Place(skills?.assignHintRectTrans, -60, -370);
                Place(skills?.shuffleRecTrans, 64, -371);
                Place(skills?.viedoRecTrans, 73, -217);
                if (extra != null) extra.anchoredPosition = new Vector2(-102, 94);
            }
            if (wheel != null) wheel.localScale = Vector3.One;
        }
        else
        {
            if (wheel != null) wheel.localScale = new Vector3(0.9f, 0.9f, 0.9f);
            if (bar != null) bar.anchoredPosition = Vector2.Zero;
        }
        // the wheel's disc stays under the wheel wherever the layout put it
        if (wheel != null && play.transform.Find("UILayer/PanArea/PanAreaBg") is RectTransform disc) disc.anchoredPosition = wheel.anchoredPosition;
        var bg = play.wordAreaBg?.GetComponent<Image>();
        if (bg != null) bg.color = bg.color.WithAlpha(1);
        play.dicBtnObj?.SetActive(false);
        play.extraWordBtnObj?.SetActive(true);
        play.flowerInfo?.gameObject.SetActive(true);
        play.catObj?.SetActive(true);
        if ((LevelManager.CurActivityId.field1 != 0 || play.CurLevelDifficulty != null) && play.dicBtnObj?.transform is RectTransform dic)
            dic.anchoredPosition -= new Vector2(0, 4);
    }

    private static void Place(RectTransform? rt, float x, float y)
    {
        if (rt != null) rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>The level-skin sprites the level manager loaded, on the screen's pictures (a picture keeps its sprite without one).</summary>
    public void ApplyLevelSkin()
    {
        var levels = LevelManager.Instance;
        if (levels == null) return;
        levels.SetSprite(Child<Image>("UILayer/PanArea/PanAreaBg"), "PanBG");
        levels.SetSprite(Child<Image>("UILayer/WordArea/WordAreaBg"), "WordAreaBG");
        levels.SetSprite(Child<Image>("UILayer/Skills/ShufflePan"), "ShuffleIcon");
        levels.SetSprite(Child<Image>("UILayer/Skills/MultilHint"), "Skill_101Icon");
        levels.SetSprite(Child<Image>("UILayer/Skills/NormalHint"), "Skill_102Icon");
        levels.SetSprite(Child<Image>("UILayer/Skills/AssignHint"), "Skill_103Icon");
        levels.SetSprite(play.m_SettingBtnObj?.GetComponent<Image>(), "SetIcon");
        levels.SetSprite(Child<Image>("UILayer/StatusBar (1)"), "TopBar");
        levels.SetSprite(Child<Image>("UILayer/StatusBar"), "TopBar");
        levels.SetSprite(Child<Image>("UILayer/Skills/ContinueCombo"), "Skill_105Icon");
        levels.SetSprite(Child<Image>("UILayer/StatusBar (1)/Content/Setting"), "SettingIconNew");
        levels.SetSprite(Child<Image>("BackGround"), "LevelBG");
    }

    private T? Child<T>(string path) where T : Component => play.transform.Find(path)?.GetComponent<T>();
}
