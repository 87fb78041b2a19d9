/// <summary>
/// What the level-end screen asks of the advertisement side when it starts showing: an interstitial, when the device
/// is online and the rules allow one; <c>onAdEnded</c> runs when it has closed or failed.
/// </summary>
public interface ILevelEndInterstitial
{
    void LevelInterAd(Action onAdEnded);
}
