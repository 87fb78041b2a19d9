/// <summary>The saved progress read off the board: each word's code string and the notify word.</summary>
public static class BoardProgressCodes
{
    extension(LevelProgress)
    {
        /// <summary>The code strings of the board's words, in board order.</summary>
        public static List<string> CodeStrings(IEnumerable<Word> words)
            => words.Select(w => LevelProgress.CodeString(w.cellList.Select(c => (c.hasFind, c.hasCoin)))).ToList();

        /// <summary>The answer of the first word, in board order, not in the found answers; the empty text when all are found.</summary>
        public static string NotifyWord(IEnumerable<Word> words, ICollection<string> foundAnswers)
            => words.FirstOrDefault(w => !foundAnswers.Contains(w.answer))?.answer ?? "";
    }
}
