using Engine.Runtime;

/// <summary>The cat beside the letter wheel, which reacts to every answer.</summary>
public class GamePlayCatControl : MonoBehaviour
{
    /// <summary>The cat reacts to an answer that left the combo count at <paramref name="comboTimes"/> (0 after a wrong answer).</summary>
    public virtual void CommitAnswer(int comboTimes) { }
}
