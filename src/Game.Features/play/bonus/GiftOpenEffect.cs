using System.Numerics;
using Engine.Animation;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>The gift opening in the middle of the screen: the box pops up, its lid flies off, the rays turn and the stars burst.</summary>
public class GiftOpenEffect : MonoBehaviour
{
    protected override void OnEnable()
    {
        var box = transform.Find("Box");
        var lid = transform.Find("Lid");
        var rays = transform.Find("Rays");
        transform.localScale = Vector3.Zero;
        transform.DOScale(1, 0.35f).SetEase(Ease.OutBack);
        if (lid != null)
        {
            lid.DOLocalMoveY(lid.localPosition.Y + 160, 0.45f).SetDelay(0.3f).SetEase(Ease.OutQuad);
            lid.GetComponent<Image>()?.DOFade(0, 0.3f).SetDelay(0.55f);
        }
        box?.DOPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.4f, 8, 1).SetDelay(0.3f);
        rays?.DORotate(new Vector3(0, 0, -90), 3f).SetEase(Ease.Linear);
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) p.Play();
    }
}
