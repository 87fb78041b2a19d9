/*
 * Checks which sound clips the combo and button helpers request, and in which order. The
 * constructor writes a sound table and boots on it; each test then calls the helpers and reads the
 * requests back from the logged errors through Requested. Requests appear only after
 * SoundPlay.Init, so the tests call it before they expect any.
 */
using Framework.Utils;

namespace Game.Tests;

/// <summary>
/// The combo and button sounds ask the sound facade for the clips the sound table names. The content of these tests
/// holds the table but no clips, so each request shows as the facade's "not exist" line, in order.
/// </summary>
public class ComboAndButtonSoundTests : TableTest
{
    public ComboAndButtonSoundTests()
    {
        // The table must be written before Boot. The values are the clip names the tests expect,
        // not the keys: sfx_common_btn leads to btn.
        Write("Sound", """
        {
          "sfx_common_btn": "btn",
          "sfx_combo_good": "good", "sfx_combo_good_voice": "good_v",
          "sfx_combo_great": "great", "sfx_combo_great_voice": "great_v",
          "sfx_combo_excellent": "excellent", "sfx_combo_excellent_voice": "excellent_v",
          "sfx_combo_amazing": "amazing", "sfx_combo_amazing_voice": "amazing_v",
          "sfx_combo_outstanding": "outstanding", "sfx_combo_outstanding_voice": "outstanding_v",
          "sfx_combo_unbelivable": "unbelievable", "sfx_combo_unbelivable_voice": "unbelievable_v"
        }
        """);
        Boot();
    }

    /// <summary>
    /// Takes the text between the prefix and the last closing bracket of each matching line, so a
    /// line starting "[E]&gt; Sound [Audios/Sound/btn]" yields Audios/Sound/btn. Log order is kept,
    /// which lets the tests check clip before voice.
    /// </summary>
    private List<string> Requested() => Errors
        .Where(l => l.StartsWith("[E]> Sound [", StringComparison.Ordinal))
        .Select(l => l["[E]> Sound [".Length..l.LastIndexOf(']')])
        .ToList();

    [Theory]
    [InlineData(1, "good")]
    [InlineData(2, "great")]
    [InlineData(3, "excellent")]
    [InlineData(4, "amazing")]
    [InlineData(5, "outstanding")]
    [InlineData(6, "unbelievable")]
    public void A_combo_plays_its_clip_then_its_voice(int times, string clip)
    {
        SoundPlay.Init();
        Utils.PlayComboSound(times);
        Assert.Equal(new[] { "Audios/Sound/" + clip, "Audios/Sound/" + clip + "_v" }, Requested());
    }

    /// <summary>
    /// 0 and 7 lie just outside the valid range of 1 to 6.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void Other_combo_counts_play_nothing(int times)
    {
        SoundPlay.Init();
        Utils.PlayComboSound(times);
        Assert.Empty(Requested());
    }

    [Fact]
    public void The_common_button_sound_is_the_table_clip_and_nothing_plays_before_the_facade_starts()
    {
        CommonUtil.PlayCommonBtnSound();
        Utils.PlayComboSound(1);
        Assert.Empty(Requested());
        SoundPlay.Init();
        CommonUtil.PlayCommonBtnSound();
        // A single entry shows that the calls made before Init were dropped, not queued for later.
        Assert.Equal(new[] { "Audios/Sound/btn" }, Requested());
        // This name is not in the table: the request goes to Audios/Base instead of Audios/Sound,
        // and with no clip there the call returns null.
        Assert.Null(SoundPlay.PlaySFX("entergame_theme"));
        Assert.Equal("Audios/Base/entergame_theme", Requested()[^1]);
    }
}
