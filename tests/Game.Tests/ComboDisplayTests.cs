/*
 * Tests the combo display of the play screen and the cat that reacts to answers. Display prepares
 * a ComboInfo with an award, a recorded sound and pop-ups made from a template; Cat builds a cat
 * on a skeleton of plain white sprites. The tests then feed combo counts and let host time pass,
 * because scales, bar, pop-ups and clips change over time. The counts given to ShowCombo are one
 * higher than the numbers shown, while Init takes the progress as it is.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Game.Tests;

/// <summary>What the combo display shows: the caption, the badge, the sound, the rising numbers, the bar and the cat.</summary>
public class ComboDisplayTests : PlayScreenTest
{
    /// <summary>
    /// Filled through ComboSound, so a test reads the sound numbers without playing anything.
    /// </summary>
    private readonly List<int> _sounds = new();

    private ComboInfo Display(BasePlay play, int comboMax = 5)
    {
        // The award has to be set before Init below; the test of a level without an award leaves
        // this call out and finds the bar hidden.
        LevelManager.Instance!.SetComboAward(comboMax, new List<Triangle<int, int, int>> { new(1, 20, 0) });
        var info = play.comboInfo!;
        info.ComboSound = _sounds.Add;
        var template = TemplateRegistry.GetTemplate("test combo pop-up", """{ "builder": "combo_a", "settings": {} }""")!;
        info.PopUpSource = () => EngineObject.Instantiate(template);
        // Recycling destroys the pop-up, so tests can read its end from IsDestroyed.
        info.PopUpRecycle = go => EngineObject.Destroy(go);
        info.Init(0, 0);
        return info;
    }

    private static string Text(Transform t, string path) => t.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The caption is the combo minus one: 2 shows x1. Sound and badge stop at 6 while caption and
    /// pop-up go on, so 8 shows x7 with sound 6 and combo_a6.
    /// </summary>
    [Theory]
    [InlineData(2, "x1", 1, "combo_a1", "1")]
    [InlineData(3, "x2", 2, "combo_a2", "2")]
    [InlineData(6, "x5", 5, "combo_a5", "5")]
    [InlineData(7, "x6", 6, "combo_a6", "6")]
    [InlineData(8, "x7", 6, "combo_a6", "7")]
    public void A_combo_shows_its_number_sound_badge_and_pop_up(int combo, string caption, int sound, string badge, string popUp)
    {
        var info = Display(Enter(Crossing), comboMax: 10);
        info.ShowCombo(combo, true);
        Host.Frame();
        Assert.Equal("COMBO", Text(info.ComboShowText!, "Text"));
        Assert.Equal(caption, Text(info.ComboShowText!, "Text/Num"));
        Assert.Equal(new[] { sound }, _sounds);
        Assert.True(info.circleComboAnim!.gameObject.activeSelf);
        Assert.True(info.circleComboAnim.GetCurrentAnimatorStateInfo(0).IsName(badge));
        var pop = Assert.Single(info.comboPool);
        Assert.Equal(popUp, Text(pop.transform, "Text"));
        Assert.Same(info.comboSpawnPos, pop.transform.parent);
        Host.Seconds(0.4f);
        Assert.Equal(1f, info.ComboShowText!.localScale.X, 3);
    }

    /// <summary>
    /// The rows fit 0.2 + 0.6 * combo / comboMax: 2 of 5 gives 0.2 + 0.24 = 0.44, and a full count
    /// gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0.2f)]
    [InlineData(1, 2, 0.5f)]
    [InlineData(3, 3, 0.8f)]
    [InlineData(2, 5, 0.44f)]
    public void The_bar_fills_from_0_2_to_0_8_toward_the_award(int combo, int comboMax, float fill)
        => Assert.Equal(fill, ComboInfo.FillFor(combo, comboMax), 4);

    [Fact]
    public void The_bar_reaches_the_award_once_and_then_stays_full()
    {
        var info = Display(Enter(Crossing), comboMax: 5);
        info.ShowCombo(3, true);
        // Lets the bar finish its movement before the fill is read.
        Host.Seconds(1.9f);
        Assert.Equal(ComboInfo.FillFor(2, 5), info.FillImage!.fillAmount, 3);
        Assert.Equal("2/5", info.ProgressText!.text);
        // A combo of 6 counts as 5, which meets the award of 5 and marks the bar finished.
        info.ShowCombo(6, true);
        Host.Seconds(1.9f);
        Assert.Equal(ComboInfo.FullFill, info.FillImage.fillAmount, 3);
        Assert.Equal("5/5", info.ProgressText.text);
        Assert.True(info.IsFinishFill);
        info.ShowCombo(7, true);
        // Neither a higher combo nor a break moves a finished bar; the break only shrinks the
        // caption to zero.
        info.BreakCombo();
        Host.Seconds(1.9f);
        Assert.Equal(ComboInfo.FullFill, info.FillImage.fillAmount, 3);
        Assert.Equal("5/5", info.ProgressText.text);
        Assert.Equal(0f, info.ComboShowText!.localScale.X, 3);
    }

    [Fact]
    public void Quick_combo_steps_stack_their_pop_ups_and_each_leaves_after_1_5_s_oldest_first()
    {
        var info = Display(Enter(Crossing));
        var pops = new List<GameObject>();
        for (var i = 0; i < 3; i++)
        {
            info.ShowCombo(2 + i, true);
            pops.Add(info.comboPool.Last());
            Host.Seconds(0.2f);
        }
        // Each newer pop-up sits 100 higher while the earlier ones keep their place.
        Assert.Equal(new[] { 0f, 100f, 200f }, pops.Select(p => p.transform.localPosition.Y));
        // The pop-ups start at 0, 0.2 and 0.4 s and the loop ends at 0.6 s. With a life of 1.5 s
        // they are due at 1.5, 1.7 and 1.9 s, so the checks at 1.55, 1.75 and 1.95 s each find
        // exactly one more gone.
        Host.Seconds(0.95f);
        Assert.True(pops[0].IsDestroyed);
        Assert.False(pops[1].IsDestroyed);
        Host.Seconds(0.2f);
        Assert.True(pops[1].IsDestroyed);
        Assert.False(pops[2].IsDestroyed);
        Host.Seconds(0.2f);
        Assert.Empty(info.comboPool);
        info.ShowCombo(2, true);
        // Release clears a pop-up that has only just appeared and hides the badge with it.
        info.Release();
        Host.Frame();
        Assert.Empty(info.comboPool);
        Assert.False(info.circleComboAnim!.gameObject.activeSelf);
    }

    [Fact]
    public void A_level_without_an_award_leaves_the_bar_and_hides_it()
    {
        // Display is not used here because it would set an award. Without one, SetProgress leaves
        // the fill at its empty value.
        var play = Enter(Crossing);
        var info = play.comboInfo!;
        info.ComboSound = _sounds.Add;
        info.Init(0, 0);
        info.SetProgress(3, true);
        Assert.False(info.IsFinishFill);
        Assert.False(info.AwardBarObj!.activeSelf);
        Assert.Equal(ComboInfo.EmptyFill, info.FillImage!.fillAmount, 3);
    }

    /// <summary>
    /// Until the award is won the progress shows the current combo, afterwards the highest: 2 and 3
    /// give 2/5, then 3/5. The badge needs a combo above zero.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false, false, "2/5", true)]
    [InlineData(2, 3, true, false, "3/5", true)]
    [InlineData(0, 3, false, false, "0/5", false)]
    [InlineData(0, 3, false, true, "0/5", false)]
    public void Entering_a_level_shows_the_saved_combo_award_state(int combo, int highest, bool won, bool waiting, string progress, bool badge)
    {
        var play = Enter(Crossing);
        var info = Display(play);
        // Display has already run Init once with zeros. The won and waiting states must be in
        // place before Init runs again, since that call is the one under test.
        info.AwardWonSource = () => won;
        if (waiting) LevelStat.StatLevel[BasePlay.WaitComboKey] = new Int2(1, -1);
        info.Init(combo, highest);
        Host.Seconds(0.4f);
        Assert.Equal(progress, info.ProgressText!.text);
        Assert.Equal(badge, info.circleComboAnim!.gameObject.activeSelf);
        Assert.Equal(won, info.AwardSuccessIcon!.activeSelf);
        // The caption is visible for a running combo or a waiting one; only while waiting is its
        // number hidden.
        Assert.Equal(combo > 0 || waiting ? 1f : 0f, info.ComboShowText!.localScale.X, 3);
        Assert.Equal(waiting, !info.ComboShowText.Find("Text/Num")!.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ the cat

    private GamePlayCatControl Cat(BasePlay play)
    {
        // Blank sprites are enough, as the tests read clip names and tracks, not pictures.
        var art = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var part in new[] { "CatShadow", "CatTail", "CatBody", "CatPaw", "CatHead", "CatFaceIdle", "CatFaceBlink", "CatFaceHappy", "CatFaceSad", "CatFaceCombo" })
            art[part] = SpriteFactory.White(part);
        var rt = UIKit.Rect("TestCat", play.transform);
        var spine = rt.gameObject.AddComponent<SkeletonGraphic>();
        spine.initialSkinName = CatTemplate.CatSkin;
        spine.startingAnimation = GamePlayCatControl.Idle;
        spine.startingLoop = true;
        spine.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(CatTemplate.CatData(art));
        var cat = rt.gameObject.AddComponent<GamePlayCatControl>();
        // Callers read the spine and its current track straight away, so a frame has to pass first
        // for the idle to be playing.
        Host.Frame();
        return cat;
    }

    /// <summary>
    /// Name of the clip on track 0, or null when that track is empty.
    /// </summary>
    private static string? Playing(GamePlayCatControl cat) => cat.m_CatSpine!.AnimationState!.GetCurrent(0)?.Animation.Name;

    /// <summary>
    /// Zero gives wrong, 1 and -1 give right, and from 2 upward the clip is combo.
    /// </summary>
    [Theory]
    [InlineData(0, "wrong")]
    [InlineData(1, "right")]
    [InlineData(-1, "right")]
    [InlineData(2, "combo")]
    [InlineData(9, "combo")]
    public void The_cat_answers_each_combo_count_with_its_clip(int combo, string clip)
    {
        Assert.Equal(clip, GamePlayCatControl.ClipFor(combo));
        var cat = Cat(Enter(Crossing));
        cat.CommitAnswer(combo);
        Assert.Equal(clip, Playing(cat));
        Assert.False(cat.m_CurrentTrack!.Loop);
    }

    [Fact]
    public void A_running_combo_is_not_restarted_and_every_clip_ends_in_the_looping_idle()
    {
        var cat = Cat(Enter(Crossing));
        Assert.Equal(GamePlayCatControl.Idle, Playing(cat));
        cat.CommitAnswer(2);
        var running = cat.m_CurrentTrack;
        Host.Seconds(0.3f);
        cat.CommitAnswer(3);
        // The same track object, already past 0.2 s, proves that the second combo answer did not
        // start the clip again.
        Assert.Same(running, cat.m_CurrentTrack);
        Assert.True(running!.TrackTime > 0.2f);
        // By now 1.5 s have passed since the combo began, enough for its clip to end and the idle
        // to take over.
        Host.Seconds(1.2f);
        Assert.Equal(GamePlayCatControl.Idle, Playing(cat));
        Assert.True(cat.m_CurrentTrack!.Loop);
        cat.CommitAnswer(0);
        // Only a running combo is left alone: a right answer replaces the wrong clip at once.
        cat.CommitAnswer(1);
        Assert.Equal(GamePlayCatControl.Right, Playing(cat));
    }

    [Fact]
    public void A_cat_without_its_skeleton_logs_and_stays_still()
    {
        var play = Enter(Crossing);
        var rt = UIKit.Rect("BareCat", play.transform);
        // No SkeletonGraphic is added, so the control logs the missing spine, and a later answer
        // leaves the track null instead of throwing.
        var cat = rt.gameObject.AddComponent<GamePlayCatControl>();
        Host.Frame();
        Assert.Contains(Errors, l => l.Contains("find not cat spine", StringComparison.Ordinal));
        cat.CommitAnswer(2);
        Assert.Null(cat.m_CurrentTrack);
    }
}
