using System.Numerics;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;

/// <summary>
/// The board's hint operations: opening the cells a hint button chose, a tapped cell (the dictionary of its found words,
/// or the directed hint's choice), the shade layer that lifts the board and a button above the dimming mask, and the
/// swap of the shuffle button with the continue-combo button.
/// </summary>
public partial class BasePlay
{
    /// <summary>The warning of a cell tap in a German game, which has no dictionary.</summary>
    public const string NoGermanDictionaryLog = "De no dic";

    /// <summary>Opens one cell for a hint: the words it completes are handled as right words, the progress saved.</summary>
    public virtual void OneHintOperation(Cell cell) => MultiHintOperation(new List<Cell> { cell });

    /// <summary>Opens several cells for a hint, as <see cref="OneHintOperation"/> does.</summary>
    public virtual void MultiHintOperation(List<Cell> cells)
    {
        var done = MultiCellsHint(cells);
        ComboWordHandle(done);
    }

    /// <summary>A tapped cell the directed hint waits for: the directed hint takes it.</summary>
    public virtual void AssignHintCellClick(Cell cell) => skillController?.assignHint?.AssignHintCellClick(cell);

    /// <summary>
    /// A tapped cell outside the directed hint: the dictionary opens on the first found word through the cell, with
    /// every found word listed. Nothing for a cell without a found word; a German game has no dictionary.
    /// </summary>
    public virtual void CellClick(Cell cell)
    {
        if (cell == null) return;
        var found = cell.AttachWords.Where(w => w.hasFind).Select(w => w.answer).ToList();
        if (found.Count == 0) return;
        if (LanguageTool.GetLangType() == LanguageTool.LangType.DE)
        {
            DebugUtil.LogWarning(NoGermanDictionaryLog);
            return;
        }
        OpenCellDictionary(found[0]);
    }

    /// <summary>The dictionary panel on a word, with the found words and bonus words looked up first; nothing while the panel is not available.</summary>
    protected virtual void OpenCellDictionary(string first)
    {
        if (!Res.Exists(LevelManager.LevelUIPath + DictionaryPanel)) return;
        UIDictionarys.ShowFor(alreadyFindAllWordList, alreadyFindExtraWordList, first);
    }

    /// <summary>Lifts an object above the dimming mask (the top bar hides); its parent is remembered once by its name.</summary>
    public void JoinToShadeLayer(Transform? trans)
    {
        UICommonLogic.Instance?.m_UITopBar?.Hide();
        if (trans == null || shadeLayerTrans == null) return;
        var name = trans.gameObject.name;
        if (!shadeLayerRecords.ContainsKey(name) && trans.parent != null) shadeLayerRecords[name] = trans.parent;
        trans.SetParent(shadeLayerTrans, true);
    }

    /// <summary>Puts a lifted object back as the first child of its former parent; the top bar shows the coins again.</summary>
    public void RecoverFromShadeLayer(Transform? trans)
    {
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.Coin, false);
        if (trans == null) return;
        var name = trans.gameObject.name;
        if (!shadeLayerRecords.TryGetValue(name, out var parent)) return;
        shadeLayerRecords.Remove(name);
        if (parent.gameObject.IsDestroyed) return;
        trans.SetParent(parent, true);
        trans.SetAsFirstSibling();
    }

    /// <summary>
    /// Swaps the continue-combo and shuffle buttons' places in the hint column: the first call moves the shuffle button
    /// to the continue-combo button's place, the next brings it back; the continue-combo button stands at the shuffle
    /// button's place.
    /// </summary>
    public virtual void SwapComboAndShuffle(bool showCombo)
    {
        var combo = skillController?.comboHint?.transform as RectTransform;
        var shuffle = skillController?.shuffleRecTrans;
        if (combo == null || shuffle == null) return;
        if (!_swapInit)
        {
            comboPosition = combo.anchoredPosition;
            shufflePosition = shuffle.anchoredPosition;
            _swapInit = true;
            _animFlag = false;
        }
        _animFlag = !_animFlag;
        shuffle.DOKill();
        shuffle.DOAnchorPos(_animFlag ? comboPosition : shufflePosition, 0.3f);
        combo.anchoredPosition = shufflePosition;
    }
}

// the rewarded-video hint offer after a wrong answer is decided by the advertisement side
public partial class BasePlay
{
    /// <summary>After a wrong answer: whether to offer a hint for a watched video, shown at the hint button.</summary>
    public partial void AnalysisLevelAdSkill();
}
