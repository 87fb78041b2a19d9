/// <summary>
/// What the guide panel asks of the word-play screen for one panel: the swipe demonstration on the letter wheel
/// (steps 1003 and 1005) and the wheel's guide mode, in which a plain press starts no swipe by itself.
/// </summary>
public interface IGuideSwipeDemo
{
    /// <summary>Finds the wheel's line drawer and starts the finger's path over its letters.</summary>
    void Start();

    /// <summary>A frame of the demonstration's control: the guide mode follows <paramref name="swipeStep"/>; true ends the frame's work.</summary>
    bool Frame(bool swipeStep);

    /// <summary>Clears what the demonstration drew, unless the player's own swipe holds the line.</summary>
    void ClearLine();

    /// <summary>Switches the wheel's guide mode.</summary>
    void SetGuideWord(bool on);
}
