using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>Makes an effect over a cell breathe: its picture (the first child) grows to <see cref="peakScale"/> and back, over and over, while shown.</summary>
public class CellPulse : MonoBehaviour
{
    public float peakScale = 1.1f;
    public float period = 0.5f;

    private Transform Picture => transform.childCount > 0 ? transform.GetChild(0) : transform;

    protected override void OnEnable()
    {
        var picture = Picture;
        picture.DOKill();
        picture.localScale = Vector3.One;
        picture.DOScale(Vector3.One * peakScale, period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Picture.DOKill();
}
