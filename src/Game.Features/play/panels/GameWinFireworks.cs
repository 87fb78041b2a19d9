/*
 * Runs one endless tween sequence per child while enabled, and kills them on disable by the child
 * transform they target.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;

/// <summary>The fireworks over the cup: each spark pops up in turn, spins and fades, again and again while shown.</summary>
public class GameWinFireworks : MonoBehaviour
{
    public const float PopTime = 0.35f, Stagger = 0.14f, Rest = 0.6f;

    protected override void OnEnable()
    {
        for (var i = 0; i < transform.childCount; i++)
        {
            var spark = transform.GetChild(i);
            spark.DOKill();
            spark.localScale = Vector3.Zero;
            var seq = DOTween.Sequence();
            // Inside the loop, so the wait repeats: child i cycles every 1.65 + 0.14·i seconds and
            // the sparks drift apart.
            seq.AppendInterval(i * Stagger);
            seq.Append(spark.DOScale(1.2f, PopTime).SetEase(Ease.OutBack));
            seq.Join(spark.DOLocalRotate(new Vector3(0, 0, 180), PopTime * 2, RotateMode.FastBeyond360));
            seq.Append(spark.DOScale(0, PopTime));
            seq.AppendInterval(Rest);
            seq.SetLoops(-1);
            // DOKill on the spark finds the sequence only through this target; without it the loop
            // would outlive OnDisable.
            seq.SetTarget(spark);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).DOKill();
    }
}
