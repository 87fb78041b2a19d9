using Framework.Tables;

/// <summary>
/// The helpers that play the sound table's sounds, and the notch simulation of the player-data hub, read as members of
/// <see cref="Framework.Utils.Utils"/>.
/// </summary>
public static class UtilsSounds
{
    extension(Framework.Utils.Utils)
    {
        /// <summary>The notch-simulation flag of the player-data hub; the screen itself is not measured.</summary>
        public static bool IsChinScreen() => DataManager.Instance.SimulateChinScreen;

        /// <summary>
        /// Plays the combo sound for 1 to 6 combos (good, great, excellent, amazing, outstanding, unbelievable), then
        /// its voice, both with the sound player's default settings; any other count plays nothing.
        /// </summary>
        public static void PlayComboSound(int times)
        {
            if (times < 1 || times > 6) return;
            var s = Table.Sound;
            var (clip, voice) = times switch
            {
                1 => (s.sfx_combo_good, s.sfx_combo_good_voice),
                2 => (s.sfx_combo_great, s.sfx_combo_great_voice),
                3 => (s.sfx_combo_excellent, s.sfx_combo_excellent_voice),
                4 => (s.sfx_combo_amazing, s.sfx_combo_amazing_voice),
                5 => (s.sfx_combo_outstanding, s.sfx_combo_outstanding_voice),
                _ => (s.sfx_combo_unbelivable, s.sfx_combo_unbelivable_voice),
            };
            SoundPlay.PlaySFX(clip ?? "");
            SoundPlay.PlaySFX(voice ?? "");
        }
    }
}

/// <summary>The common button sound, read as a member of <see cref="CommonUtil"/>.</summary>
public static class CommonUtilSounds
{
    extension(CommonUtil)
    {
        /// <summary>Plays the common button sound of the sound table with the sound player's default settings.</summary>
        public static void PlayCommonBtnSound() => SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
    }
}
