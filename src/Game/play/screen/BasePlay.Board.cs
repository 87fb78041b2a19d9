using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;

/// <summary>The size of a board's cells and letters in an area, and where each cell sits.</summary>
public readonly record struct BoardGeometry(int Rows, int Cols, float CellSize, int FontSize)
{
    /// <summary>The largest cell side a board uses, in UI units; its letters are then at most size 100.</summary>
    public const float MaxCellSize = 150;

    /// <summary>The cell side is the smaller of height ÷ rows and width ÷ columns, clamped to 0..150; the font follows it.</summary>
    public static BoardGeometry Fit(int rows, int cols, float width, float height)
    {
        var s = rows <= 0 || cols <= 0 ? 0 : Math.Clamp(MathF.Min(height / rows, width / cols), 0, MaxCellSize);
        return new BoardGeometry(rows, cols, s, (int)(s / MaxCellSize * 100));
    }

    /// <summary>The local position of a cell, the grid centred on its parent with row 0 at the top.</summary>
    public Vector3 CellPosition(int row, int col)
        => new(CellSize / 2 - CellSize * Cols / 2 + CellSize * col, CellSize * Rows / 2 - CellSize / 2 - CellSize * row, 0);
}

// The crossword board of the play screen: building it from the layout, the reveal primitive and the board queries.
public partial class BasePlay
{
    /// <summary>Where the flown letters of a revealed word start when the wheel cannot say.</summary>
    private Vector3 WheelCentre => pan != null ? pan.transform.position : transform.position;

    /// <summary>The board's step routine: builds every word and cell in its first step, restores the progress in the next frame.</summary>
    public IEnumerator InitWordsLayout()
    {
        BuildBoard();
        yield return null;
        if (gameObject.IsDestroyed) yield break;
        LoadLevelProgress();
        isBoardReady = true;
        CommonUtil.DelayCall(1, AutoRunInit);
    }

    /// <summary>The geometry of the level's board in the board area.</summary>
    public BoardGeometry Geometry()
    {
        var size = wordAreaRect != null ? wordAreaRect.rect.size : Vector2.Zero;
        return BoardGeometry.Fit(levelLayout?.row ?? 0, levelLayout?.col ?? 0, size.X, size.Y);
    }

    private void BuildBoard()
    {
        var layout = levelLayout;
        if (layout == null || cellClone == null) return;
        if (layout.row == 0 || layout.col == 0) DebugUtil.LogError("BasePlay: level {0} has a grid of {1} x {2}", layout.level, layout.row, layout.col);
        var g = Geometry();
        var comboScale = LevelManager.Instance?.CurComboAward != null;
        var parent = cellNotShowTrans != null ? (Transform)cellNotShowTrans : transform;
        for (var i = 0; i < layout.layoutData.Length; i++)
        {
            var a = layout.layoutData[i];
            var word = new Word { answer = a.answer.ToUpperInvariant(), isHorizontal = a.isHorizontal, isAloneWord = a.isAloneWord };
            for (var j = 0; j < a.answer.Length; j++)
            {
                var pos = a.isHorizontal ? new Pos(a.firstLetterRow, a.firstLetterCol + j) : new Pos(a.firstLetterRow + j, a.firstLetterCol);
                if (!cellPositionDictionary.TryGetValue(pos, out var cell))
                {
                    cell = EngineObject.Instantiate(cellClone, parent, false);
                    cell.Reset();
                    cell.playWord = this;
                    cell.gameObject.SetActive(true);
                    cell.gameObject.name = $"Cell {pos.row} {pos.col}";
                    cell.cellSize = g.CellSize;
                    cell.cellIndex = j;
                    cell.lineIndex = i;
                    cell.letter = char.ToUpperInvariant(a.answer[j]).ToString();
                    cell.row = pos.row;
                    cell.col = pos.col;
                    if (cell.letterTxt != null)
                    {
                        cell.ShowLetterText("");
                        cell.letterTxt.fontSize = g.FontSize;
                    }
                    var t = (RectTransform)cell.transform;
                    t.localScale = comboScale ? new Vector3(1, 1.05f, 1) : Vector3.One;
                    t.localPosition = g.CellPosition(pos.row, pos.col);
                    t.sizeDelta = new Vector2(0.9f * g.CellSize, 0.9f * g.CellSize);
                    allCells.Add(cell);
                    cellPositionDictionary[pos] = cell;
                }
                cell.AddAttachWord(word);
                word.cellList.Add(cell);
                AddColCell(cell);
            }
            allWords.Add(word);
        }
    }

    /// <summary>Files a cell under row + column (a crossing cell is filed once for each of its words).</summary>
    public void AddColCell(Cell cell)
    {
        var key = cell.row + cell.col;
        if (!colCellDic.TryGetValue(key, out var list)) colCellDic[key] = list = new List<Cell>();
        list.Add(cell);
    }

    /// <summary>
    /// The reveal primitive: the cells are found and moved under the found-cell parent (keeping their place on
    /// screen); returns the words that have just become complete, in layout order.
    /// </summary>
    public virtual List<Word> MultiCellsHint(List<Cell> cells)
    {
        foreach (var cell in cells)
        {
            cell.hasFind = true;
            if (cellShowTrans != null) cell.transform.SetParent(cellShowTrans, true);
        }
        var done = RefreshFindWordsState();
        MultiCellsHintHook(cells);
        return done;
    }

    public virtual List<Word> OneCellHint(Cell cell) => MultiCellsHint(new List<Cell> { cell });

    /// <summary>Marks every word whose cells are all found, in layout order, and returns the ones newly marked.</summary>
    public List<Word> RefreshFindWordsState()
    {
        var done = new List<Word>();
        foreach (var w in allWords)
            if (!w.hasFind && w.CheckHasFind()) done.Add(w);
        return done;
    }

    /// <summary>The cells not yet found, in creation order.</summary>
    public List<Cell> GetAllNotShowCells() => allCells.Where(c => !c.hasFind).ToList();

    /// <summary>Over the coin words, their cells still carrying a coin; a crossing cell counts once per coin word.</summary>
    public int GetAloneWordCoin() => allWords.Where(w => w.isAloneWord).Sum(w => w.cellList.Count(c => c.hasCoin));

    /// <summary>
    /// Reveals an answer as a right swipe does (<see cref="RightAnswer"/>): its letters fly in from the wheel letters
    /// (or the wheel's centre), the completed words are counted, and the last answer completes the level. False when
    /// the word is not an answer of the board or has been found.
    /// </summary>
    public bool RevealAnswer(string answer)
    {
        var upper = (answer ?? "").ToUpperInvariant();
        var word = allWords.FirstOrDefault(w => w.answer == upper && !w.hasFind);
        if (word == null) return false;
        RightAnswer(word);
        return true;
    }

    private Vector3 WheelLetterPosition(string letter, HashSet<int> used)
    {
        if (pan != null)
            for (var i = 0; i < pan.panLetterList.Count; i++)
            {
                var t = pan.panLetterList[i];
                if (used.Contains(i) || t == null || t.gameObject.IsDestroyed || t.letter != letter) continue;
                used.Add(i);
                return t.transform.position;
            }
        return WheelCentre;
    }
}
