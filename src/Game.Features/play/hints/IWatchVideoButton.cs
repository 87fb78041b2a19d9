/// <summary>
/// What the hint buttons' group asks of the advertisement side when a level starts past the button's unlock level:
/// the in-level watch-video button bound and shown for the screen (its own rules decide whether it is shown).
/// </summary>
public interface IWatchVideoButton
{
    void InitWatchVideo(SkillController skills, BasePlay screen);
}
