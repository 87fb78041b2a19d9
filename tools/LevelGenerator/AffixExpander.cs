using System.Text.RegularExpressions;

namespace LevelGenerator;

/// <summary>
/// Expands a Hunspell dictionary with one-character flags into its word forms: every stem, each suffix and prefix
/// rule whose condition the stem meets, and the prefix-suffix pairs of rules that allow combining. Compound rules
/// and continuation flags are not applied (the English dictionary uses compounds only for ordinal numbers).
/// </summary>
public sealed class AffixExpander
{
    private sealed record Rule(bool Prefix, bool Cross, string Strip, string Add, Regex Condition);

    private readonly Dictionary<char, List<Rule>> _rules = new();

    public AffixExpander(IEnumerable<string> affLines)
    {
        var headers = new Dictionary<char, bool>();
        foreach (var raw in affLines)
        {
            var line = raw.Trim();
            if (!(line.StartsWith("PFX ", StringComparison.Ordinal) || line.StartsWith("SFX ", StringComparison.Ordinal))) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts[1].Length != 1) continue;
            var flag = parts[1][0];
            var prefix = parts[0] == "PFX";
            if (parts.Length == 4 && !headers.ContainsKey(flag) && (parts[2] is "Y" or "N"))
            {
                headers[flag] = parts[2] == "Y";
                continue;
            }
            if (parts.Length < 5) continue;
            var strip = parts[2] == "0" ? "" : parts[2];
            var add = parts[3].Split('/')[0];
            if (add == "0") add = "";
            var cond = parts[4] == "." ? "" : parts[4];
            var pattern = prefix ? "^" + cond : cond + "$";
            if (!_rules.TryGetValue(flag, out var list)) _rules[flag] = list = new List<Rule>();
            list.Add(new Rule(prefix, headers.GetValueOrDefault(flag), strip, add, new Regex(pattern, RegexOptions.CultureInvariant)));
        }
    }

    /// <summary>Every word form of the dictionary lines ("stem/FLAGS"); the first line (the count) and blank lines are skipped.</summary>
    public IEnumerable<string> Expand(IEnumerable<string> dicLines) => ExpandWithStems(dicLines).Select(f => f.Form);

    /// <summary>Every word form of the dictionary lines with the stem it was made from.</summary>
    public IEnumerable<(string Stem, string Form)> ExpandWithStems(IEnumerable<string> dicLines)
    {
        var first = true;
        foreach (var raw in dicLines)
        {
            if (first) { first = false; if (int.TryParse(raw.Trim(), out _)) continue; }
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var slash = line.IndexOf('/');
            var stem = slash < 0 ? line : line[..slash];
            var flags = slash < 0 ? "" : line[(slash + 1)..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            foreach (var w in Forms(stem, flags)) yield return (stem, w);
        }
    }

    private IEnumerable<string> Forms(string stem, string flags)
    {
        yield return stem;
        var suffixed = new List<(string word, bool cross)>();
        foreach (var f in flags)
        {
            if (!_rules.TryGetValue(f, out var rules)) continue;
            foreach (var r in rules.Where(r => !r.Prefix))
                if (Apply(r, stem) is { } w) { suffixed.Add((w, r.Cross)); yield return w; }
        }
        foreach (var f in flags)
        {
            if (!_rules.TryGetValue(f, out var rules)) continue;
            foreach (var r in rules.Where(r => r.Prefix))
            {
                if (Apply(r, stem) is { } w) yield return w;
                if (!r.Cross) continue;
                foreach (var (s, cross) in suffixed)
                    if (cross && Apply(r, s) is { } ws) yield return ws;
            }
        }
    }

    private static string? Apply(Rule r, string word)
    {
        if (!r.Condition.IsMatch(word)) return null;
        if (r.Prefix)
        {
            if (!word.StartsWith(r.Strip, StringComparison.Ordinal)) return null;
            return r.Add + word[r.Strip.Length..];
        }
        if (!word.EndsWith(r.Strip, StringComparison.Ordinal)) return null;
        return word[..^r.Strip.Length] + r.Add;
    }
}
