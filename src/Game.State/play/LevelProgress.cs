using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The saved state of a level in play, kept as JSON text in the save: the level number, the flowers earned, one code
/// string per board word ('1' open, '0' hidden, '2' hidden with a coin), the bonus words found, the wheel letters that
/// identify the level, the combo state and the notify word. The keys are written in the order of the members below.
/// </summary>
public sealed class LevelProgress
{
    /// <summary>A cell's character in a word's code string.</summary>
    public const char Open = '1', Hidden = '0', HiddenWithCoin = '2';

    private static readonly JsonSerializerOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public int lastestlevel { get; set; }
    public int flower { get; set; }
    public List<string> answers { get; set; } = new();
    public List<string> extraAnswers { get; set; } = new();
    public string answer { get; set; } = "";
    public int highestCombo { get; set; }
    public int comboTimes { get; set; }

    /// <summary>The first board word not yet found; null in activity records.</summary>
    public string? notifyWord { get; set; }

    /// <summary>1 when the level's combo gift has been earned, else 0.</summary>
    public int isComboGift { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>
    /// The record of a stored text; none for the empty text, and none (logged, with what happens next) for a text that is
    /// not a record: the level then starts from its initial state and the text is replaced.
    /// </summary>
    public static LevelProgress? Parse(string? text, string where)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<LevelProgress>(text, Options);
            if (p == null) return null;
            p.answers ??= new List<string>();
            p.extraAnswers ??= new List<string>();
            p.answers.RemoveAll(a => a == null);
            p.extraAnswers.RemoveAll(a => a == null);
            p.answer ??= "";
            return p;
        }
        catch (JsonException e)
        {
            DebugUtil.LogError("LevelProgress: the {0} cannot be read ({1}); the level starts from its initial state", where, e.Message);
            return null;
        }
    }

    /// <summary>
    /// A word's code string from its cells in letter order, each (found, carries a coin): a found cell gives '1'; a
    /// hidden coin cell '2'; any other hidden cell '0'.
    /// </summary>
    public static string CodeString(IEnumerable<(bool found, bool coin)> cells)
    {
        var chars = cells.Select(c => c.found ? Open : c.coin ? HiddenWithCoin : Hidden).ToArray();
        return new string(chars);
    }
}
