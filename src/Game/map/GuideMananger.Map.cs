/// <summary>The tutorial's story cutscenes.</summary>
public partial class GuideMananger
{
    private static partial void PlayCutscene(string name) => CutsceneManager.Play(name);
}
