using System.Numerics;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// Swipes over the wheel through the real pointer, event system and per-frame step: which letters a path selects,
/// the line, the preview, the clicks, what the release submits; and the script steps and automatic play built on them.
/// </summary>
public class SwipeInputTests : PlayScreenTest
{
    private List<string> Clicks() => Errors
        .Where(l => l.StartsWith("[E]> Sound [Audios/Sound/click", StringComparison.Ordinal))
        .Select(l => l["[E]> Sound [Audios/Sound/".Length..l.LastIndexOf(']')])
        .ToList();

    private CommonPlay Ready(int level)
    {
        var play = Enter(level);
        Until(() => play.pan!.isBuilt);
        Host.Seconds(1.2f); // input is unlocked a second after the board is restored
        SoundPlay.Init();
        return play;
    }

    /// <summary>
    /// A path point: "L3" the centre of slot 3's letter; "I3" a point 0.8 world units from the disc's centre toward
    /// slot 3 (within reach of the letter, inside the inner ring of a seven-letter wheel); "C" the disc's centre.
    /// </summary>
    private static Vector3 PointOf(BasePlay play, string token)
    {
        var pan = play.pan!;
        var centre = pan.deskBg!.transform.position;
        if (token == "C") return centre;
        var letter = pan.panLetterList[int.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture)].transform.position;
        return token[0] == 'L' ? letter : centre + Vector3.Normalize(letter - centre) * 0.8f;
    }

    /// <summary>Presses at the first point and moves through the others, one frame each, still held.</summary>
    private void Press(BasePlay play, params string[] path)
    {
        Host.PointerDown(LetterWheelTests.ScreenOf(play, PointOf(play, path[0])));
        Host.Frame();
        foreach (var t in path.Skip(1))
        {
            Host.PointerMove(LetterWheelTests.ScreenOf(play, PointOf(play, t)));
            Host.Frame();
        }
    }

    private void Release()
    {
        Host.PointerUp();
        Host.Frame();
    }

    [Theory]
    [InlineData("L0 L1 L2", "PAY")]
    [InlineData("I0 L1", "PA")]            // the first letter may be taken in the inner disc
    [InlineData("L0 I1", "P")]             // later letters need the band between the rings
    [InlineData("L0 L1 L2 L1", "PA")]      // back onto the second-to-last drops the last
    [InlineData("L0 L1 L2 L1 L0", "P")]    // one step back at a time
    [InlineData("L0 L1 L2 L0", "PAY")]     // an earlier letter changes nothing
    [InlineData("L0 L1 L1 L1", "PA")]      // never twice
    [InlineData("C", "")]                  // a press in the centre touches no letter
    [InlineData("C L1 L2", "AY")]          // but it starts the swipe: the first letter reached is taken
    public void A_pointer_path_selects_by_the_rings(string path, string word)
    {
        var play = Ready(SevenLetters);
        var drawer = play.pan!.lineDrawer!;
        Press(play, path.Split(' '));
        Assert.Equal(word, drawer.linkedWord);
        Assert.Equal(word, string.Concat(drawer.selectLetterList.Select(l => l.letter)));
        Assert.Equal(word.Length, play.pan.panLetterList.Count(l => l.IsSelected));
        Assert.Equal(word, play.answerPreview!.answer);
        Release();
        Assert.All(play.pan.panLetterList, l => Assert.False(l.IsSelected));
        Assert.Equal("", drawer.linkedWord);
        Assert.False(play.pan.m_bCanDrag);
    }

    [Fact]
    public void The_clicks_rise_with_the_letters_selected_and_fall_when_one_is_dropped()
    {
        var play = Ready(SevenLetters);
        Press(play, "L0", "L1", "L2", "L1");
        Assert.Equal(new[] { "click1", "click2", "click3", "click2" }, Clicks());
        Release();
        var before = Clicks().Count;
        Press(play, "L0", "L1", "L2", "L3", "L4", "L5", "L6");
        Assert.Equal(new[] { "click1", "click2", "click3", "click4", "click5", "click6", "click7" }, Clicks().Skip(before));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "click1")]
    [InlineData(7, "click7")]
    [InlineData(8, "click7")]
    [InlineData(12, "click7")]
    public void The_eighth_and_later_letters_repeat_the_seventh_click(int n, string? clip)
    {
        Ready(Crossing);
        Assert.Equal(clip, LineDrawer.ClickClipName(n));
    }

    [Fact]
    public void A_single_letter_submits_nothing_and_its_preview_clears_a_tenth_of_a_second_later()
    {
        var play = Ready(Crossing);
        var drawer = play.pan!.lineDrawer!;
        Press(play, "L0", "L0");
        Assert.True(play.answerPreview!.content!.activeSelf);
        Release();
        Assert.Equal("", drawer.lastSubmitted);
        Assert.True(play.answerPreview.content.activeSelf);
        Host.Seconds(0.15f);
        Assert.False(play.answerPreview.content.activeSelf);
        Assert.Equal("", play.answerPreview.answer);
    }

    [Fact]
    public void The_combo_strip_gives_the_word_being_spelled_its_place_and_comes_back_when_it_has_gone()
    {
        var play = Ready(Crossing);
        var strip = play.comboStrip!;
        // the preview stands where the strip does
        Assert.Equal(play.answerPreview!.transform.position.Y, strip.transform.position.Y, 2);
        Assert.Equal(1, strip.alpha, 3);
        Press(play, "L1", "L2");
        Host.Seconds(AnswerPreview.ShareFade + 0.05f);
        Assert.Equal(0, strip.alpha, 3);
        Release();
        Host.Seconds(0.15f + AnswerPreview.ShareFade + 0.05f);
        Assert.False(play.answerPreview.content!.activeSelf);
        Assert.Equal(1, strip.alpha, 3);
    }

    [Fact]
    public void The_line_follows_the_finger_until_every_letter_is_taken_then_ends_on_the_last()
    {
        var play = Ready(Crossing);
        var drawer = play.pan!.lineDrawer!;
        var line = drawer.LineRenderer!;
        Press(play, "L0", "L1");
        Assert.Equal(8, line.positionCount);
        Assert.True(Vector3.Distance(drawer.mouseToWPos, line.Positions[^1]) < 1e-4f);
        Host.PointerMove(LetterWheelTests.ScreenOf(play, PointOf(play, "L2")));
        Host.Frame();
        Host.PointerMove(LetterWheelTests.ScreenOf(play, PointOf(play, "C")));
        Host.Frame();
        Assert.Equal(8, line.positionCount);
        Assert.Equal(play.pan.panLetterList[2].transform.position, line.Positions[^1]);
        Release();
        Assert.Equal(0, line.positionCount);
    }

    [Fact]
    public void A_release_submits_the_word_and_a_new_answer_is_revealed()
    {
        var play = Ready(Crossing);
        var drawer = play.pan!.lineDrawer!;
        Press(play, "L1", "L2", "L0"); // A T E
        Release();
        Assert.Equal("ATE", drawer.lastSubmitted);
        Assert.True(drawer.lastAccepted);
        Assert.Contains("ATE", play.alreadyFindAnswerWordList);
        // the same answer again is taken as found before: accepted, and nothing more is counted
        Press(play, "L1", "L2", "L0");
        Release();
        Assert.True(drawer.lastAccepted);
        Assert.Single(play.alreadyFindAnswerWordList, "ATE");
    }

    [Fact]
    public void A_wrong_word_shakes_its_letters_and_puts_them_back()
    {
        var play = Ready(SevenLetters);
        var homes = play.pan!.panLetterList.Select(l => l.letterTxt!.rectTransform.anchoredPosition).ToList();
        Press(play, "L0", "L1", "L2");
        Release();
        Assert.Equal("", play.answerPreview!.answer);
        Host.Seconds(0.05f);
        Assert.NotEqual(homes[0], play.pan.panLetterList[0].letterTxt!.rectTransform.anchoredPosition);
        Host.Seconds(0.4f);
        Assert.Equal(homes, play.pan.panLetterList.Select(l => l.letterTxt!.rectTransform.anchoredPosition));
        Assert.All(play.pan.panLetterList, l => Assert.Equal(System.Numerics.Quaternion.Identity, l.letterTxt!.transform.localRotation));
    }

    [Fact]
    public void A_press_in_the_corner_of_the_wheels_square_outside_its_disc_starts_nothing()
    {
        var play = Ready(Crossing);
        var corners = new Vector3[4];
        ((Engine.UI.RectTransform)play.pan!.transform).GetWorldCorners(corners);
        var inCorner = Vector3.Lerp(corners[0], play.pan.deskBg!.transform.position, 0.1f);
        Host.PointerDown(LetterWheelTests.ScreenOf(play, inCorner));
        Host.Frame();
        Assert.False(play.pan.m_bCanDrag);
        Release();
        Host.PointerDown(LetterWheelTests.ScreenOf(play, play.pan.deskBg.transform.position));
        Host.Frame();
        Assert.True(play.pan.m_bCanDrag);
        Release();
    }

    [Fact]
    public void A_locked_screen_takes_no_swipe()
    {
        var play = Ready(Crossing);
        play.LockScreen(true);
        Press(play, "L0", "L1");
        Assert.Equal("", play.pan!.lineDrawer!.linkedWord);
        Release();
    }

    [Fact]
    public void Spell_swipes_the_word_with_the_pointer_and_solve_finds_the_rest_in_layout_order()
    {
        var play = Ready(Crossing);
        var a = new Automation(Host);
        a.Run(PlayScriptVerbs.Spell(a, "tea"));
        Assert.Equal(new[] { "TEA" }, play.alreadyFindAnswerWordList);
        a.Run(PlayScriptVerbs.Solve(a));
        Assert.Equal(new[] { "TEA", "EAT", "ATE" }, play.alreadyFindAnswerWordList);
        Assert.True(play.isComplete);
    }

    [Theory]
    [InlineData("EATS", "no S")]
    [InlineData("TEE", "no second E")]
    public void Spell_of_a_word_whose_letter_is_missing_fails_with_the_reason(string word, string reason)
    {
        var play = Ready(Crossing);
        var a = new Automation(Host);
        var e = Assert.Throws<AutomationException>(() => a.Run(PlayScriptVerbs.Spell(a, word)));
        Assert.Contains(reason, e.Message);
        Assert.Empty(play.alreadyFindAnswerWordList);
    }

    [Fact]
    public void Automatic_play_queues_only_the_answers_not_found_in_layout_order_and_plays_them_masked()
    {
        var play = Ready(Crossing);
        play.RevealAnswer("ATE");
        LevelManager.Instance!.autoRunLevel = true;
        play.AutoRunInit();
        Assert.Equal(new[] { "TEA" }, play.AnswerQueue); // EAT is being spelled
        Assert.True(play.forbidenMask!.enabled);
        Assert.False(play.pan!.lineDrawer!.CanDraw);
        Assert.True(play.pan.lineDrawer.Finger!.gameObject.activeSelf);
        Until(() => play.isComplete, 300);
        Assert.Equal(new[] { "ATE", "EAT", "TEA" }, play.alreadyFindAnswerWordList);
        Assert.False(play.pan.lineDrawer.Finger.gameObject.activeSelf);
    }
}
