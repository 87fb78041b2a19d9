using Engine.Animation;

namespace Framework.Utils
{
    public static partial class Utils
    {
        /// <summary>
        /// Makes the animator play <paramref name="stateName"/> on <paramref name="layer"/> from
        /// <paramref name="normalizedTime"/> (0 its start, 1 its end) and shows that pose at once.
        /// </summary>
        public static void JumpToAnimation(Animator? animator, string stateName, float normalizedTime, int layer)
        {
            if (animator == null || animator.IsDestroyed || string.IsNullOrEmpty(stateName)) return;
            animator.Play(stateName, layer, normalizedTime);
            animator.Update(0f);
        }
    }
}
