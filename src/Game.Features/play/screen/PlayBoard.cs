using System.Collections;
using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The crossword board of a play screen: it builds the words and cells from the level's layout, opens cells (the
/// reveal that every answer and hint goes through), answers the board's queries, removes the cells when the screen is
/// cleared and drops them at the end of the level. The board's lists are the screen's own fields.
/// </summary>
public sealed class PlayBoard(BasePlay play)
{
    /// <summary>The board's step routine: builds every word and cell in its first step, restores the progress in the next frame.</summary>
    public IEnumerator Layout()
    {
        Build();
        yield return null;
        if (play.gameObject.IsDestroyed) yield break;
        play.LoadLevelProgress();
        play.isBoardReady = true;
        CommonUtil.DelayCall(1, play.AutoRunInit);
    }

    /// <summary>The geometry of the level's board in the board area.</summary>
    public BoardGeometry Geometry()
    {
        var size = play.wordAreaRect != null ? play.wordAreaRect.rect.size : Vector2.Zero;
        return BoardGeometry.Fit(play.levelLayout?.row ?? 0, play.levelLayout?.col ?? 0, size.X, size.Y);
    }

    /// <summary>One word per layout entry, in layout order, and one cell per grid square, a crossing square shared by its words.</summary>
    private void Build()
    {
        var layout = play.levelLayout;
        var clone = play.cellClone;
        if (layout == null || clone == null) return;
        if (layout.row == 0 || layout.col == 0) DebugUtil.LogError("BasePlay: level {0} has a grid of {1} x {2}", layout.level, layout.row, layout.col);
        var g = Geometry();
        var comboScale = LevelManager.Instance?.CurComboAward != null;
        var parent = play.cellNotShowTrans != null ? (Transform)play.cellNotShowTrans : play.transform;
        for (var i = 0; i < layout.layoutData.Length; i++)
        {
            var a = layout.layoutData[i];
            var word = new Word { answer = a.answer.ToUpperInvariant(), isHorizontal = a.isHorizontal, isAloneWord = a.isAloneWord };
            for (var j = 0; j < a.answer.Length; j++)
            {
                var pos = a.isHorizontal ? new Pos(a.firstLetterRow, a.firstLetterCol + j) : new Pos(a.firstLetterRow + j, a.firstLetterCol);
                if (!play.cellPositionDictionary.TryGetValue(pos, out var cell))
                {
                    cell = NewCell(clone, parent, g, pos, i, j, char.ToUpperInvariant(a.answer[j]).ToString(), comboScale);
                    play.allCells.Add(cell);
                    play.cellPositionDictionary[pos] = cell;
                }
                cell.AddAttachWord(word);
                word.cellList.Add(cell);
                AddColCell(cell);
            }
            play.allWords.Add(word);
        }
    }

    private Cell NewCell(Cell clone, Transform parent, BoardGeometry g, Pos pos, int line, int index, string letter, bool comboScale)
    {
        var cell = EngineObject.Instantiate(clone, parent, false);
        cell.Reset();
        cell.playWord = play;
        cell.gameObject.SetActive(true);
        cell.gameObject.name = $"Cell {pos.row} {pos.col}";
        cell.cellSize = g.CellSize;
        cell.cellIndex = index;
        cell.lineIndex = line;
        cell.letter = letter;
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
        return cell;
    }

    /// <summary>Files a cell under row + column (a crossing cell is filed once for each of its words).</summary>
    public void AddColCell(Cell cell)
    {
        var key = cell.row + cell.col;
        if (!play.colCellDic.TryGetValue(key, out var list)) play.colCellDic[key] = list = new List<Cell>();
        list.Add(cell);
    }

    /// <summary>
    /// The cells are found and moved under the found-cell parent (keeping their place on screen); returns the words
    /// that have just become complete, in layout order.
    /// </summary>
    public List<Word> Open(List<Cell> cells)
    {
        foreach (var cell in cells)
        {
            cell.hasFind = true;
            if (play.cellShowTrans != null) cell.transform.SetParent(play.cellShowTrans, true);
        }
        return RefreshFindWordsState();
    }

    /// <summary>A restored open cell: under the open cells, its letter shown, the open colour taken, marked found (no fly-in).</summary>
    public void OpenAtOnce(Cell cell)
    {
        if (cell.hasFind) return;
        if (play.cellShowTrans != null) cell.transform.SetParent(play.cellShowTrans, true);
        cell.ShowLetterText(cell.letter);
        cell.DoFadeColor();
        cell.FindCell();
    }

    /// <summary>Marks every word whose cells are all found, in layout order, and returns the ones newly marked.</summary>
    public List<Word> RefreshFindWordsState()
    {
        var done = new List<Word>();
        foreach (var w in play.allWords)
            if (!w.hasFind && w.CheckHasFind()) done.Add(w);
        return done;
    }

    /// <summary>The cells not yet found, in creation order.</summary>
    public List<Cell> NotShowCells() => play.allCells.Where(c => !c.hasFind).ToList();

    /// <summary>Over the coin words, their cells still carrying a coin; a crossing cell counts once per coin word.</summary>
    public int AloneWordCoin() => play.allWords.Where(w => w.isAloneWord).Sum(w => w.cellList.Count(c => c.hasCoin));

    /// <summary>The hidden board word with this answer (any case), first in layout order; none when there is no such word.</summary>
    public Word? HiddenWord(string answer)
    {
        var upper = (answer ?? "").ToUpperInvariant();
        return play.allWords.FirstOrDefault(w => w.answer == upper && !w.hasFind);
    }

    /// <summary>Whether a word of the board is still hidden.</summary>
    public bool AnyHidden() => play.allWords.Any(w => !w.hasFind);

    /// <summary>A level the player is on afresh shows a coin on every cell of its coin words.</summary>
    public void ShowCoinWord()
    {
        if (!play.curLevelIsNewest) return;
        foreach (var w in play.allWords)
        {
            if (!w.isAloneWord || w.hasFind) continue;
            foreach (var c in w.cellList) c.ShowCoin(true);
        }
    }

    /// <summary>Resets and removes every cell and empties the board's cell map, cells and words.</summary>
    public void Clear()
    {
        foreach (var cell in play.allCells)
        {
            if (cell == null || cell.gameObject.IsDestroyed) continue;
            cell.Reset();
            EngineObject.Destroy(cell.gameObject);
        }
        play.cellPositionDictionary.Clear();
        play.allCells.Clear();
        play.allWords.Clear();
    }

    /// <summary>The end of the level: the board's diagonals drop and fade one after another from the lower right.</summary>
    public void Drop()
    {
        var diagonals = play.colCellDic.OrderByDescending(kv => kv.Key).ToList();
        play.colCellDic = diagonals.ToDictionary(kv => kv.Key, kv => kv.Value);
        for (var k = 1; k <= diagonals.Count; k++)
        {
            var cells = diagonals[k - 1].Value.Distinct().ToList();
            DOVirtual.DelayedCall(k * 0.05f, () =>
            {
                foreach (var cell in cells)
                {
                    if (cell == null || cell.gameObject.IsDestroyed) continue;
                    var t = cell.transform;
                    t.DOLocalMoveY(t.localPosition.Y - 400, 0.3f).OnComplete(() =>
                    {
                        if (!cell.gameObject.IsDestroyed) cell.gameObject.SetActive(false);
                    });
                    cell.FadeCell(0.3f);
                }
            }, true).SetTarget(play);
        }
    }
}
