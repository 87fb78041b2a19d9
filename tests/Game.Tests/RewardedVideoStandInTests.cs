/*
 * Drives AdManager.ShowRewardAd with a chosen AdStandIn outcome and collects the callbacks in
 * _calls, so one list comparison checks which ran, how often and in what order. Show starts a
 * video, Host.Frame and Host.Seconds let it proceed, and Steps reads the step values of the
 * ad_rewardvideo events logged meanwhile. Three tests set AdStandIn.RewardVideo directly, one goes
 * through a GameConfig switch, and the theory lets the environment variable or the data file
 * choose.
 */
using Engine.Audio;
using Engine.Platform;

namespace Game.Tests;

/// <summary>
/// The rewarded video of the advertising stand-in through the advertisement manager: watched to its reward, closed
/// before it, or none to show, chosen by its environment variable, its file in the data folder or a script.
/// </summary>
public class RewardedVideoStandInTests : TaskEndingTest
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// The close callback's argument becomes part of its entry, so "close 1" after a reward and
    /// "close 0" after an early close stay distinct.
    /// </summary>
    private void Show(Dictionary<string, string>? values = null) => AdManager.Instance.ShowRewardAd(
        () => _calls.Add("open"), () => _calls.Add("reward"), s => _calls.Add("close " + s), () => _calls.Add("fail"), values);

    /// <summary>
    /// First throws on an event without a step pair, so such an event fails the test instead of
    /// being passed over.
    /// </summary>
    private static string[] Steps() => Bi("ad_rewardvideo").Select(e => e.Pairs.First(p => p.Key == "step").Value).ToArray();

    [Fact]
    public void A_watched_video_opens_pays_its_reward_once_and_closes_muted_and_masked_while_it_plays()
    {
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        Show(CommonUtil.AdFormatParams("Task", AdStep.Click, AdScene.Task, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, "", "", "12"));
        // The opening comes with the next frame, not inside the call.
        Assert.Empty(_calls);
        Host.Frame();
        Assert.Equal(new[] { "open" }, _calls);
        Assert.True(AudioMusic.mute);
        Assert.True(AudioEffects.mute);
        Assert.True(UI.MaskCount > 0);
        // the seconds watched are the device's seconds between the opening and the close
        Later(1);
        Host.Seconds(AdStandIn.VideoSeconds + 0.2f);
        Assert.Equal(new[] { "open", "reward", "close 1" }, _calls);
        Assert.Equal(new[] { "2", "3", "9" }, Steps());
        Assert.False(AudioMusic.mute);
        Assert.Equal(0, UI.MaskCount);
        // Two more seconds show that no callback comes late or a second time.
        Host.Seconds(2);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_video_closed_before_its_reward_reports_the_cancel_and_pays_nothing()
    {
        AdStandIn.RewardVideo = AdStandIn.Outcome.Closed;
        Show();
        Host.Seconds(AdStandIn.VideoSeconds + 0.2f);
        Assert.Equal(new[] { "open", "close 0" }, _calls);
        Assert.Equal(new[] { "2", "9", "4" }, Steps());
    }

    [Fact]
    public void With_no_video_to_show_the_failure_runs_at_once_and_the_no_ads_tip_shows()
    {
        AdStandIn.RewardVideo = AdStandIn.Outcome.NoFill;
        Show();
        // No frame has run since Show, so the failure must have come from within the call itself.
        Assert.Equal(new[] { "fail" }, _calls);
        Assert.Equal(new[] { "5" }, Steps());
        Assert.True(UI.IsUIVisible(UIModuleEnum.UISkinShopItemLockTip));
        Assert.False(AudioMusic.mute);
        Host.Seconds(2);
        Assert.Equal(new[] { "fail" }, _calls);
    }

    [Fact]
    public void With_the_reward_switch_of_the_configuration_on_the_reward_runs_at_once_and_nothing_else()
    {
        GameConfig.Instance.RewardSucess = true;
        try
        {
            Show();
            Host.Seconds(2);
            Assert.Equal(new[] { "reward" }, _calls);
            Assert.Empty(Steps());
        }
        finally
        {
            // The switch sits on the shared GameConfig instance; left on after a failed assertion,
            // it would change the videos of later tests.
            GameConfig.Instance.RewardSucess = false;
        }
    }

    [Theory]
    // the variable, the file's text -> what a video does
    [InlineData(null, null, AdStandIn.Outcome.Reward)]
    [InlineData(null, """{"ADS": "nofill"}""", AdStandIn.Outcome.NoFill)]
    [InlineData(null, """{"ADS": "Closed"}""", AdStandIn.Outcome.Closed)]
    [InlineData("closed", """{"ADS": "nofill"}""", AdStandIn.Outcome.Closed)]
    [InlineData(null, """{"ADS": "sometimes"}""", AdStandIn.Outcome.Reward)]
    [InlineData(null, """{"ADS": """, AdStandIn.Outcome.Reward)]
    [InlineData("never", null, AdStandIn.Outcome.Reward)]
    public void The_variable_or_else_the_data_folder_s_file_chooses_what_a_video_does(string? variable, string? file, AdStandIn.Outcome outcome)
    {
        var path = Path.Combine(PlatformPaths.persistentDataPath, AdStandIn.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (file != null) File.WriteAllText(path, file);
        var before = Environment.GetEnvironmentVariable(AdStandIn.Variable);
        Environment.SetEnvironmentVariable(AdStandIn.Variable, variable);
        try
        {
            // Comes after the file and the variable are in place, so that the read below chooses
            // from them.
            AdStandIn.Forget();
            Assert.Equal(outcome, AdStandIn.RewardVideo);
            // An error is expected for a set variable that does not parse ("never"), or, with no
            // variable, for a file holding neither known word ("sometimes" and the cut-off JSON).
            var bad = (variable != null && AdStandIn.Parse(variable) == null) || (variable == null && file != null && !file.Contains("nofill") && !file.Contains("Closed"));
            Assert.Equal(bad, Errors.Any(e => e.Contains(AdStandIn.Variable, StringComparison.Ordinal) || e.Contains(AdStandIn.FileName, StringComparison.Ordinal)));
        }
        finally
        {
            // The variable belongs to the whole process, so its earlier value, null included, is
            // put back.
            Environment.SetEnvironmentVariable(AdStandIn.Variable, before);
        }
    }
}
