using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The buttons and taps of a play screen and the bus events it hears: the dictionary, bonus-word, settings and cat
/// buttons, the end screen's dictionary action, a tapped cell (the dictionary of its found words) and the screen lock.
/// They are bound once per screen object and the listeners removed when it is destroyed.
/// </summary>
public sealed class PlayButtons(BasePlay play)
{
    /// <summary>Whether the listeners and buttons have been bound.</summary>
    public bool Wired { get; private set; }

    /// <summary>Listens to the screen's events and binds its buttons (once per screen object).</summary>
    public void WireOnce()
    {
        if (Wired) return;
        Wired = true;
        EventDispatcher.AddEventListener<Cell>(Cell.DictionaryCellEventKey, play.CellClick);
        EventDispatcher.AddEventListener<bool>(BasePlay.LockGameScreenEvent, play.LockScreen);
        play.GameWinDicClick += OpenDictionary;
        Bind(play.dicBtnObj, () =>
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
            OpenDictionary();
        });
        Bind(play.extraWordBtnObj, () =>
        {
            if (!Res.Exists(LevelManager.LevelUIPath + BasePlay.ExtraWordPanel)) return;
            UIManager.Instance?.ShowUI<BaseUI>(BasePlay.ExtraWordPanel, LevelManager.LevelUIPath, play.alreadyFindExtraWordList, play.alreadyFindAllWordList);
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        });
        Bind(play.m_SettingBtnObj, OpenSettings);
        Bind(play.m_SettingBtnObj_new, OpenSettings);
        var cat = play.transform.Find("BackGround/cat");
        if (cat != null) Bind(cat.gameObject, () =>
        {
            if (SROptions.Current.SkipLevel) play.GameComplete();
        });
    }

    /// <summary>Stops hearing the screen's events (when the screen object is destroyed).</summary>
    public void Unwire()
    {
        if (!Wired) return;
        EventDispatcher.RemoveEventListener<Cell>(Cell.DictionaryCellEventKey, play.CellClick);
        EventDispatcher.RemoveEventListener<bool>(BasePlay.LockGameScreenEvent, play.LockScreen);
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    private static void OpenSettings()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI<BaseUI>(BasePlay.SettingPanel, LevelManager.LevelUIPath);
    }

    /// <summary>The dictionary of the words found so far, the last one selected; nothing while the dictionary panel is not available.</summary>
    private void OpenDictionary()
    {
        if (!Res.Exists(LevelManager.LevelUIPath + BasePlay.DictionaryPanel)) return;
        UIDictionarys.ShowFor(play.alreadyFindAllWordList, play.alreadyFindExtraWordList, "");
    }

    /// <summary>
    /// The word a tapped cell opens the dictionary on: the first found word through the cell. None for a cell without
    /// a found word; a German game has no dictionary (logged).
    /// </summary>
    public string? DictionaryWordOf(Cell? cell)
    {
        if (cell == null) return null;
        var found = cell.AttachWords.Where(w => w.hasFind).Select(w => w.answer).ToList();
        if (found.Count == 0) return null;
        if (LanguageTool.GetLangType() == LanguageTool.LangType.DE)
        {
            DebugUtil.LogWarning(BasePlay.NoGermanDictionaryLog);
            return null;
        }
        return found[0];
    }

    /// <summary>The dictionary panel on a word, with the found words and bonus words looked up first; nothing while the panel is not available.</summary>
    public void OpenDictionaryOn(string first)
    {
        if (!Res.Exists(LevelManager.LevelUIPath + BasePlay.DictionaryPanel)) return;
        UIDictionarys.ShowFor(play.alreadyFindAllWordList, play.alreadyFindExtraWordList, first);
    }
}
