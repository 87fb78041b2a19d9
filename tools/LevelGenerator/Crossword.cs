namespace LevelGenerator;

/// <summary>One answer on the grid.</summary>
public sealed record Placement(string Word, int Row, int Col, bool Horizontal, bool Coin = false)
{
    /// <summary>The placement text of a layout: "row|col|dir|WORD".</summary>
    public string ToText() => Row + "|" + Col + "|" + (Horizontal ? "H" : "V") + (Coin ? "A" : "") + "|" + Word;
}

/// <summary>A finished crossword: placements in layout order, moved so that the grid starts at row 0, col 0.</summary>
public sealed class Board
{
    public List<Placement> Placements { get; }
    public int Rows { get; }
    public int Cols { get; }
    public int Crossings { get; }

    /// <summary>The number of letter cells.</summary>
    public int Cells { get; }
    /// <summary>The share of the grid's cells that hold a letter.</summary>
    public double Fill => Rows * Cols == 0 ? 0 : Cells / (double)(Rows * Cols);

    public Board(List<Placement> placements, int rows, int cols, int crossings)
    {
        Placements = placements;
        Rows = rows;
        Cols = cols;
        Crossings = crossings;
        Cells = CellsOf(placements).Count;
    }

    /// <summary>A board of placements as they stand, its crossings counted.</summary>
    public static Board Of(List<Placement> placements, int rows, int cols)
    {
        var letters = placements.Sum(p => p.Word.Length);
        return new Board(placements, rows, cols, letters - CellsOf(placements).Count);
    }

    private static HashSet<(int, int)> CellsOf(IEnumerable<Placement> placements)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var p in placements)
            for (var j = 0; j < p.Word.Length; j++)
                cells.Add(p.Horizontal ? (p.Row, p.Col + j) : (p.Row + j, p.Col));
        return cells;
    }
}

/// <summary>
/// Builds a connected crossword from a list of words: each new word crosses a placed one where the letters
/// agree, its new cells touch nothing beside them, and nothing touches its ends, so every run of letters on the
/// grid is exactly one word. Several randomised attempts are made and the best kept.
/// </summary>
public sealed class CrosswordBuilder
{
    public int MaxRows { get; init; } = LevelValidator.MaxGridRows;
    public int MaxCols { get; init; } = LevelValidator.MaxGridCols;
    public int Attempts { get; init; } = 24;

    /// <summary>
    /// Places up to <paramref name="maxWords"/> of <paramref name="words"/> (in rough priority order). The first word
    /// is always placed first and stays first in layout order. Null when not even the first word fits, or when no
    /// attempt fills at least <paramref name="minFill"/> of its grid.
    /// </summary>
    public Board? Build(IReadOnlyList<string> words, int maxWords, Random rng, double minFill = 0)
    {
        if (words.Count == 0) return null;
        Board? best = null;
        double bestScore = double.MinValue;
        var attempts = minFill > 0 ? Attempts * 2 : Attempts;
        for (var a = 0; a < attempts; a++)
        {
            var board = Attempt(words, maxWords, rng, a);
            if (board == null || board.Fill < minFill) continue;
            var score = Score(board, maxWords);
            if (score > bestScore) { bestScore = score; best = board; }
        }
        return best;
    }

    /// <summary>More words first, then more crossings, then a small, well filled grid close to the board's wide shape.</summary>
    public static double Score(Board b, int maxWords)
    {
        var n = Math.Min(b.Placements.Count, maxWords);
        var area = b.Rows * b.Cols;
        var tall = Math.Max(0, b.Rows - b.Cols);
        return n * 100 + b.Crossings * 6 - area * 0.6 - tall * 8 + b.Fill * 60;
    }

    private Board? Attempt(IReadOnlyList<string> words, int maxWords, Random rng, int attempt)
    {
        var grid = new Grid();
        var first = words[0];
        var horizontal = first.Length <= MaxCols && (attempt % 3 != 2 || first.Length > MaxRows);
        if (!horizontal && first.Length > MaxRows) return null;
        grid.Place(new Placement(first, 0, 0, horizontal));

        // The rest in priority order, lightly shuffled so attempts differ.
        var rest = words.Skip(1).Select((w, i) => (w, key: i + rng.NextDouble() * (2 + attempt % 4))).OrderBy(x => x.key).Select(x => x.w).ToList();
        var progress = true;
        while (progress && grid.Placed.Count < maxWords && rest.Count > 0)
        {
            progress = false;
            for (var i = 0; i < rest.Count && grid.Placed.Count < maxWords; i++)
            {
                var p = BestPlacement(grid, rest[i], rng);
                if (p == null) continue;
                grid.Place(p);
                rest.RemoveAt(i);
                i--;
                progress = true;
            }
        }
        return grid.ToBoard();
    }

    private Placement? BestPlacement(Grid grid, string word, Random rng)
    {
        Placement? best = null;
        double bestScore = double.MinValue;
        var tried = new HashSet<(int, int, bool)>();
        foreach (var (pos, ch) in grid.Cells)
        {
            var dirs = grid.Dirs[pos];
            for (var j = 0; j < word.Length; j++)
            {
                if (word[j] != ch) continue;
                foreach (var horizontal in new[] { true, false })
                {
                    if ((dirs & (horizontal ? 1 : 2)) != 0) continue;
                    var r = horizontal ? pos.r : pos.r - j;
                    var c = horizontal ? pos.c - j : pos.c;
                    if (!tried.Add((r, c, horizontal))) continue;
                    var crossings = grid.Fits(word, r, c, horizontal, MaxRows, MaxCols, out var rows, out var cols);
                    if (crossings <= 0) continue;
                    var score = crossings * 10 - rows * cols * 0.8 - Math.Max(0, rows - cols) * 6 + rng.NextDouble() * 4;
                    if (score > bestScore) { bestScore = score; best = new Placement(word, r, c, horizontal); }
                }
            }
        }
        return best;
    }

    private sealed class Grid
    {
        public readonly Dictionary<(int r, int c), char> Cells = new();
        public readonly Dictionary<(int r, int c), int> Dirs = new(); // bit 1 across, bit 2 down
        public readonly List<Placement> Placed = new();
        private int _minR = int.MaxValue, _maxR = int.MinValue, _minC = int.MaxValue, _maxC = int.MinValue;
        private int _crossings;

        public void Place(Placement p)
        {
            for (var j = 0; j < p.Word.Length; j++)
            {
                var pos = p.Horizontal ? (p.Row, p.Col + j) : (p.Row + j, p.Col);
                if (Cells.ContainsKey(pos)) _crossings++;
                Cells[pos] = p.Word[j];
                Dirs[pos] = Dirs.GetValueOrDefault(pos) | (p.Horizontal ? 1 : 2);
                _minR = Math.Min(_minR, pos.Item1); _maxR = Math.Max(_maxR, pos.Item1);
                _minC = Math.Min(_minC, pos.Item2); _maxC = Math.Max(_maxC, pos.Item2);
            }
            Placed.Add(p);
        }

        /// <summary>The number of crossings when the word fits there, 0 when it crosses nothing, -1 when it does not fit.</summary>
        public int Fits(string word, int r, int c, bool horizontal, int maxRows, int maxCols, out int rows, out int cols)
        {
            rows = cols = 0;
            int dr = horizontal ? 0 : 1, dc = horizontal ? 1 : 0;
            if (Cells.ContainsKey((r - dr, c - dc)) || Cells.ContainsKey((r + dr * word.Length, c + dc * word.Length))) return -1;
            var crossings = 0;
            for (var j = 0; j < word.Length; j++)
            {
                var pos = (r + dr * j, c + dc * j);
                if (Cells.TryGetValue(pos, out var ch))
                {
                    if (ch != word[j] || (Dirs[pos] & (horizontal ? 1 : 2)) != 0) return -1;
                    crossings++;
                }
                else
                {
                    // A new cell may not touch a letter on either side across the word.
                    if (Cells.ContainsKey((pos.Item1 + dc, pos.Item2 + dr)) || Cells.ContainsKey((pos.Item1 - dc, pos.Item2 - dr))) return -1;
                }
            }
            var minR = Math.Min(_minR, r); var maxR = Math.Max(_maxR, r + dr * (word.Length - 1));
            var minC = Math.Min(_minC, c); var maxC = Math.Max(_maxC, c + dc * (word.Length - 1));
            rows = maxR - minR + 1;
            cols = maxC - minC + 1;
            if (rows > maxRows || cols > maxCols) return -1;
            return crossings;
        }

        public Board ToBoard()
        {
            var list = Placed.Select(p => p with { Row = p.Row - _minR, Col = p.Col - _minC }).ToList();
            return new Board(list, _maxR - _minR + 1, _maxC - _minC + 1, _crossings);
        }
    }
}
