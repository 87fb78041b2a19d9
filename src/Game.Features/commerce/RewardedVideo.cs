using Engine.Runtime;

/// <summary>
/// How the offers of levels and the high-value offer start a rewarded video: with a reward callback and the ad's
/// parameter dictionary, through the advertisement manager unless a test replaces it. The reward runs at most once
/// per video, whatever the SDK repeats.
/// </summary>
public static class RewardedVideo
{
    private static readonly Action<Action, Dictionary<string, string>> Manager =
        (onReward, values) => AdManager.Instance.ShowRewardAd(null, onReward, null, null, values);

    static RewardedVideo()
    {
        ResetRegistry.Register("RewardedVideo", () => Show = Manager, 10);
    }

    /// <summary>Shows a rewarded video; the reward callback runs when it has been watched.</summary>
    public static Action<Action, Dictionary<string, string>> Show { get; set; } = Manager;

    /// <summary>Shows a rewarded video whose reward runs once, even when the SDK reports it again.</summary>
    public static void Play(Dictionary<string, string> values, Action onReward)
    {
        var paid = false;
        Show(() =>
        {
            if (paid) return;
            paid = true;
            onReward();
        }, values);
    }
}
