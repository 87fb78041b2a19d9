using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>The in-level flower counter: the flowers earned in the level, counted up as their flights land.</summary>
public class FlowerInfo : MonoBehaviour
{
    public Text? flowerTxt;

    /// <summary>The icon a flower flies from and to.</summary>
    public RectTransform? iconRect;

    public int flowerValue;

    /// <summary>Shows a count at once.</summary>
    public void SetFlowerValue(int value)
    {
        flowerValue = value;
        if (flowerTxt != null) flowerTxt.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of the icon flies from <paramref name="from"/> (world) to the counter in <paramref name="time"/> s, which then counts <paramref name="count"/> more.</summary>
    public void AddFlower(Vector3 from, float time, int count)
    {
        if (iconRect == null)
        {
            SetFlowerValue(flowerValue + count);
            return;
        }
        var fly = EngineObject.Instantiate(iconRect.gameObject, transform, true);
        fly.transform.position = from;
        fly.transform.DOMove(iconRect.position, time).SetEase(Ease.InQuad).OnComplete(() =>
        {
            EngineObject.Destroy(fly);
            if (!gameObject.IsDestroyed) SetFlowerValue(flowerValue + count);
        });
    }
}
