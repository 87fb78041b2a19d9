using System.Numerics;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The letter wheel: the level's letters set round a disc. It lays the letters out; the swipe input lives in its
/// line drawer.
/// </summary>
public class Pan : MonoBehaviour
{
    /// <summary>The ring the letters stand on, for three letters and for more.</summary>
    public const float SmallRadius = 110, LargeRadius = 140;

    /// <summary>The letter texts, one per wheel letter (copies of <see cref="letterClone"/>).</summary>
    [NotCopied] public readonly List<Text> letters = new();

    /// <summary>The template of one wheel letter.</summary>
    public Text? letterClone;

    /// <summary>Where the letter texts go.</summary>
    public RectTransform? letterParent;

    public LineDrawer? lineDrawer;

    /// <summary>The letters shown, in wheel order.</summary>
    public string Letters { get; private set; } = "";

    /// <summary>Lays the letters round the disc, the first at the top, then clockwise; in one step.</summary>
    public System.Collections.IEnumerator InitPanLayout(string answer)
    {
        Letters = answer ?? "";
        foreach (var l in letters)
            if (l != null && !l.gameObject.IsDestroyed) EngineObject.Destroy(l.gameObject);
        letters.Clear();
        if (letterClone != null && letterParent != null)
        {
            var radius = Letters.Length <= 3 ? SmallRadius : LargeRadius;
            for (var i = 0; i < Letters.Length; i++)
            {
                var angle = MathF.PI / 2 - i * 2 * MathF.PI / Letters.Length;
                var text = EngineObject.Instantiate(letterClone, letterParent, false);
                text.gameObject.name = "Letter" + i;
                text.gameObject.SetActive(true);
                text.text = Letters[i].ToString();
                text.rectTransform.anchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                letters.Add(text);
            }
        }
        yield break;
    }
}

/// <summary>Takes the swipes over the wheel; the play screen switches it on and off and cancels a swipe in progress.</summary>
public class LineDrawer : MonoBehaviour
{
    /// <summary>Whether a swipe may be drawn.</summary>
    public bool CanDraw;

    /// <summary>A swipe in progress, as the letters' indexes; empty when none.</summary>
    [NotCopied] public readonly List<int> selected = new();

    /// <summary>Cancels the swipe in progress.</summary>
    public void ClearState() => selected.Clear();
}
