using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The end animation of a won level: the board's diagonals drop and fade one after another from the lower right, the
/// board background fades, the wheel shrinks, the buttons slide off and the top bar hides.
/// </summary>
public sealed class EndAnimation(BasePlay play)
{
    public void Play()
    {
        play.isOverAnimPlayed = true;
        play.Board.Drop();
        play.wordAreaBg?.GetComponent<Image>()?.DOFade(0, 0.4f);
        play.pan?.transform.DOScale(0, 0.2f);
        var skills = play.skillController;
        SlideX(skills?.multiHintRectTrans, 67);
        SlideX(skills?.normalHintRectTrans, 67);
        SlideX(skills?.assignHintRectTrans, 67);
        SlideX(skills?.shuffleRecTrans, -64);
        SlideX(skills?.viedoRecTrans, -100);
        SlideX(skills?.comboHint?.transform as RectTransform, -100);
        play.StatusBarRT?.DOAnchorPosY(100, 0.2f);
        play.StatusBarRT_New?.DOAnchorPosY(400, 0.2f);
        play.dicBtnObj?.SetActive(false);
        play.extraWordBtnObj?.SetActive(false);
        play.catObj?.SetActive(false);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.None, false);
    }

    private static void SlideX(RectTransform? rt, float x) => rt?.DOAnchorPosX(x, 0.2f);
}
