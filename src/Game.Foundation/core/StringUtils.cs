namespace EngineCore
{
    /// <summary>Text tests that avoid the culture-aware comparisons.</summary>
    public static class StringUtils
    {
        /// <summary>
        /// Whether either text ends with the other: the two are compared character by character from their ends while
        /// both have characters left and the characters agree; true when <paramref name="match"/> was used up and
        /// <paramref name="content"/> is at least as long, or when <paramref name="content"/> was used up and
        /// <paramref name="match"/> is at least as long. A missing text counts as empty.
        /// </summary>
        public static bool EndsWithFast(string? content, string? match)
        {
            content ??= "";
            match ??= "";
            var i = content.Length - 1;
            var j = match.Length - 1;
            while (i >= 0 && j >= 0 && content[i] == match[j])
            {
                i--;
                j--;
            }
            return (j < 0 && content.Length >= match.Length) || (i < 0 && match.Length >= content.Length);
        }
    }
}
