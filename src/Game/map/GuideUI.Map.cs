/// <summary>The guide panel's furniture step: the map camera and the long-press progress ring.</summary>
public partial class GuideUI
{
    private static partial void LookSkin(int skinGroup) => MapManager.LookSkin(skinGroup, 0);

    private static partial void SetPressProgress(BaseUI panel, float progress)
    {
        if (panel is UILongPressPro ring) ring.SetPro(progress);
    }
}
