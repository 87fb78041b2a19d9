using Engine.Runtime;

/// <summary>The hint group's watch-video button.</summary>
public partial class SkillController
{
    /// <summary>The in-level watch-video button.</summary>
    public WatchVideo? watchVideo;

    partial void InitWatchVideo(BasePlay screen)
    {
        if (watchVideo != null) watchVideo.InitData(screen);
        else viedoRecTrans?.gameObject.SetActive(false);
    }
}

/// <summary>The in-level watch-video button: shown only while a rewarded video is ready to play.</summary>
public class WatchVideo : MonoBehaviour
{
    [NotCopied] public BasePlay? playWord;

    public void InitData(BasePlay play)
    {
        playWord = play;
        gameObject.SetActive(AdManager.Instance.IsRewardLoaded());
    }
}
