using Engine.Runtime;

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

/// <summary>The hint group's watch-video button: the component on its video button's rectangle, when it has one.</summary>
public static class SkillControllerWatchVideo
{
    extension(SkillController skills)
    {
        /// <summary>The in-level watch-video button.</summary>
        public WatchVideo? watchVideo => skills.viedoRecTrans != null ? skills.viedoRecTrans.GetComponent<WatchVideo>() : null;
    }
}

/// <summary>Sets the watch-video button up for the level's screen; a group without one hides the video button's place.</summary>
public sealed class WatchVideoButton : IWatchVideoButton
{
    public void InitWatchVideo(SkillController skills, BasePlay screen)
    {
        var button = skills.watchVideo;
        if (button != null) button.InitData(screen);
        else skills.viedoRecTrans?.gameObject.SetActive(false);
    }
}
