using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The end animation of a won level: the board's diagonals drop and fade one after another from the lower right, the
/// board background fades, the wheel shrinks with its disc, the combo strip fades, the buttons slide off, the status
/// bar rises off the screen and the top bar hides. Nothing of the board's screen is left over the end screen.
/// </summary>
public sealed class EndAnimation(BasePlay play)
{
    /// <summary>How far the status bar rises at least; a taller bar rises by its height and the shadow under it.</summary>
    public const float StatusBarRise = 100, StatusBarShadow = 16;

    /// <summary>How far up the status bar goes: out of the screen whatever its height.</summary>
    public static float StatusBarTarget(RectTransform bar) => Math.Max(StatusBarRise, bar.rect.height + StatusBarShadow);

    public void Play()
    {
        play.isOverAnimPlayed = true;
        play.Board.Drop();
        play.wordAreaBg?.GetComponent<Image>()?.DOFade(0, 0.4f);
        play.pan?.transform.DOScale(0, 0.2f);
        play.pan?.deskBg?.transform.DOScale(0, 0.2f);
        if (play.comboStrip != null)
        {
            play.comboStrip.DOKill();
            play.comboStrip.DOFade(0, 0.2f);
        }
        var skills = play.skillController;
        SlideX(skills?.multiHintRectTrans, 67);
        SlideX(skills?.normalHintRectTrans, 67);
        SlideX(skills?.assignHintRectTrans, 67);
        SlideX(skills?.shuffleRecTrans, -64);
        SlideX(skills?.viedoRecTrans, -100);
        SlideX(skills?.comboHint?.transform as RectTransform, -100);
        if (play.StatusBarRT != null) play.StatusBarRT.DOAnchorPosY(StatusBarTarget(play.StatusBarRT), 0.2f);
        play.StatusBarRT_New?.DOAnchorPosY(400, 0.2f);
        play.dicBtnObj?.SetActive(false);
        play.extraWordBtnObj?.SetActive(false);
        play.catObj?.SetActive(false);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.None, false);
    }

    private static void SlideX(RectTransform? rt, float x) => rt?.DOAnchorPosX(x, 0.2f);
}
