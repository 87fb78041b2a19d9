using System.Numerics;
using Engine.UI;

/// <summary>
/// The letter wheel's input on a play screen: swiping locked and unlocked (with the input mask), the automatic player
/// that swipes the answers still hidden, and where the letters of an accepted word start their flight to the board.
/// </summary>
public sealed class WheelInput(BasePlay play)
{
    /// <summary>Locks or unlocks swiping; the input mask is on while locked or playing by itself.</summary>
    public void Lock(bool state)
    {
        var drawer = play.pan?.lineDrawer;
        if (drawer != null)
        {
            drawer.CanDraw = !state && !play.autoRunLevel;
            if (state) drawer.ClearState();
        }
        if (play.forbidenMask != null) play.forbidenMask.enabled = state || play.autoRunLevel;
    }

    /// <summary>1 s after the board was restored: automatic play starts when the option is on; input is unlocked.</summary>
    public void AutoRunInit()
    {
        if (play.gameObject.IsDestroyed) return;
        play.autoRunLevel = SROptions.Current.AutoRunLevel;
        if (play.autoRunLevel)
        {
            play.AnswerQueue.Clear();
            foreach (var w in play.allWords)
                if (!play.alreadyFindAnswerWordList.Contains(w.answer)) play.AnswerQueue.Enqueue(w.answer);
            play.AutoPlay();
        }
        play.LockScreen(false);
    }

    /// <summary>Hands the next queued answer to the line drawer's automatic swipe; with none left the finger hides.</summary>
    public void AutoPlay()
    {
        if (play.AnswerQueue.Count == 0)
        {
            play.pan?.lineDrawer?.Finger?.gameObject.SetActive(false);
            return;
        }
        var next = play.AnswerQueue.Dequeue();
        play.pan?.lineDrawer?.AutoDrawLine(next);
    }

    /// <summary>
    /// Where each letter of a word starts its flight and at what size: the preview's letter texts while the preview shows
    /// the word, otherwise the wheel letters spelling it (or the wheel's centre).
    /// </summary>
    public List<(Vector3 pos, int fontSize)> FlightStarts(Word word)
    {
        var result = new List<(Vector3, int)>(word.cellList.Count);
        var preview = play.answerPreview;
        var slots = preview?.txtArrays ?? Array.Empty<Text>();
        var fromPreview = preview != null && preview.answer == word.answer;
        if (fromPreview && slots.Length < word.cellList.Count)
            DebugUtil.LogError("BasePlay: the answer preview has {0} letter slots, {1} needs {2}", slots.Length, word.answer, word.cellList.Count);
        var used = new HashSet<int>();
        var wheelSize = play.pan?.panLetterList.FirstOrDefault()?.letterTxt?.fontSize ?? Pan.FontSize;
        for (var i = 0; i < word.cellList.Count; i++)
        {
            var slot = fromPreview && i < slots.Length ? slots[i] : null;
            if (slot != null && !slot.gameObject.IsDestroyed) result.Add((slot.transform.position, slot.fontSize));
            else result.Add((WheelLetterPosition(word.cellList[i].letter, used), wheelSize));
        }
        return result;
    }

    /// <summary>The first wheel letter not yet used that shows <paramref name="letter"/>; the wheel's centre when none does.</summary>
    private Vector3 WheelLetterPosition(string letter, HashSet<int> used)
    {
        var pan = play.pan;
        if (pan != null)
            for (var i = 0; i < pan.panLetterList.Count; i++)
            {
                var t = pan.panLetterList[i];
                if (used.Contains(i) || t == null || t.gameObject.IsDestroyed || t.letter != letter) continue;
                used.Add(i);
                return t.transform.position;
            }
        return pan != null ? pan.transform.position : play.transform.position;
    }
}
