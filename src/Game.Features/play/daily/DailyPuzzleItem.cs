using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>The daily puzzle's collectable item: it sits on a board cell and, once collected, flies to the star bar.</summary>
public class DailyPuzzleItem : MonoBehaviour
{
    /// <summary>Puts the item on <paramref name="parent"/>: anchored at its corner, centred on it, <paramref name="size"/> on each side.</summary>
    public void SetParent(Transform parent, float size)
    {
        transform.SetParent(parent, false);
        transform.SetAsLastSibling();
        if (transform is RectTransform rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(size, size);
        }
        transform.localPosition = Vector3.Zero;
        transform.localScale = Vector3.One;
        gameObject.SetActive(true);
    }

    /// <summary>Flies to the world position of <paramref name="target"/> in 1 s; <paramref name="arrived"/> runs on landing.</summary>
    public Tween MoveTarget(Transform target, Action? arrived = null)
        => transform.DOMove(target.position, 1).SetEase(Ease.InQuad).OnComplete(() =>
        {
            if (!gameObject.IsDestroyed) arrived?.Invoke();
        });
}
