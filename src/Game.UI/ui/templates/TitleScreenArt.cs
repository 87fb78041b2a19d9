using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The pictures that only the loading and title panels show, kept track of as their templates borrow them, so that
/// leaving the title for the game frees them: the two panels' templates and pooled copies are destroyed and every
/// picture nothing else has out is released. Showing either panel again builds it and reads its pictures afresh.
/// </summary>
public static class TitleScreenArt
{
    /// <summary>The templates of the panels whose pictures these are.</summary>
    public static readonly string[] Panels = { Const.BasicUIPath + "UIGameLoading", Const.BasicUIPath + UIGameLogin.PanelName };

    private static readonly List<(string path, Sprite sprite)> Loans = new();
    private static readonly List<Engine.Animation.SkeletonDataAsset> Skeletons = new();

    static TitleScreenArt()
    {
        ResetRegistry.Register("TitleScreenArt", () => { Loans.Clear(); Skeletons.Clear(); }, 0);
    }

    /// <summary>The pictures borrowed and not yet given back.</summary>
    public static int LoanCount => Loans.Count;

    /// <summary>Notes a picture borrowed from the resource cache at <paramref name="path"/> for a title screen; the picture itself is returned.</summary>
    public static Sprite? Keep(string path, Sprite? sprite)
    {
        if (sprite != null) Loans.Add((path, sprite));
        return sprite;
    }

    /// <summary>Notes a skeleton made over those pictures, whose drawing texture goes with them; the skeleton itself is returned.</summary>
    public static Engine.Animation.SkeletonDataAsset? Keep(Engine.Animation.SkeletonDataAsset? skeleton)
    {
        if (skeleton != null) Skeletons.Add(skeleton);
        return skeleton;
    }

    /// <summary>
    /// Frees the title screens' templates and pictures. While a copy of either panel is still out nothing is freed
    /// (it still shows them); a picture that something else borrowed too stays until that is given back.
    /// </summary>
    public static void Release()
    {
        if ((Loans.Count == 0 && Skeletons.Count == 0) || Res.UnactiveContainer is null || Res.UnactiveContainer.IsDestroyed || !Res.Instance.IsInit) return;
        foreach (var panel in Panels)
        {
            Res.Free(panel);
            if (Res.IsOut(panel)) return;
        }
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (path, sprite) in Loans)
        {
            GameAssets.ReleaseAsset(sprite);
            paths.Add(path);
        }
        Loans.Clear();
        foreach (var skeleton in Skeletons) skeleton.Clear();
        Skeletons.Clear();
        foreach (var path in paths) Res.Free(path);
    }
}
