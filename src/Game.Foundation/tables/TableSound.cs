/*
 * Gives callers the clip name of a sound through a typed property, so that no string key appears
 * at the call site. A name passes through three parallel lists: Read asks the row for the text
 * under a key and stores it in a private field, and the public getter calls Ensure and then
 * returns that field. The lists hold the same 85 entries in the same order; the key equals the
 * property name, and the field adds a leading underscore. An entry that is added, renamed or
 * removed must change in all three.
 */
namespace Framework.Tables;

/// <summary>The clip names of the sound effects ("sfx_") and music tracks ("BGM_").</summary>
public class TableSound : ConstTable<TableSound>
{
    /// <summary>
    /// None of these fields has an initialiser, so each is null until Read has assigned it. Read is
    /// the only method here that writes them, and other classes reach them only through the
    /// getters. They are nullable because a getter hands on whatever was stored, without putting a
    /// default in place of null.
    /// </summary>
    private string? _sfx_common_btn;
    private string? _sfx_common_panel_show;
    private string? _sfx_special_panel_show;
    private string? _sfx_common_panel_close;
    private string? _sfx_common_gift_show;
    private string? _sfx_common_gift_wait;
    private string? _sfx_common_gift_open;
    private string? _sfx_common_starfly;
    private string? _sfx_common_starbeused;
    private string? _sfx_common_taskover;
    private string? _sfx_common_taskappear;
    private string? _sfx_newtask_open;
    private string? _sfx_newtask_close;
    private string? _sfx_word_show;
    private string? _sfx_bubble;
    private string? _sfx_room_repair;
    private string? _sfx_newday;
    private string? _sfx_photo;
    private string? _sfx_turntable01;
    private string? _sfx_turntable02;
    private string? _sfx_common_getcoins;
    private string? _sfx_logo;
    private string? _sfx_btn_normal;
    private string? _sfx_letter;
    private string? _sfx_longpress;
    private string? _sfx_transition;
    private string? _sfx_progressincrease;
    private string? _sfx_entergame;
    private string? _sfx_pageturn;
    private string? _BGM_play1;
    /// <summary>
    /// Six combo grades follow, from good to unbelivable, each as two fields: the plain name and
    /// the same name with "_voice". That makes twelve independent texts. Nothing links the two
    /// halves of a pair, so one may be null while the other is set, and a new grade needs both
    /// fields if it is to match the rest.
    /// </summary>
    private string? _sfx_combo_good;
    private string? _sfx_combo_good_voice;
    private string? _sfx_combo_great;
    private string? _sfx_combo_great_voice;
    private string? _sfx_combo_excellent;
    private string? _sfx_combo_excellent_voice;
    private string? _sfx_combo_amazing;
    private string? _sfx_combo_amazing_voice;
    private string? _sfx_combo_outstanding;
    private string? _sfx_combo_outstanding_voice;
    private string? _sfx_combo_unbelivable;
    private string? _sfx_combo_unbelivable_voice;
    private string? _sfx_score;
    private string? _sfx_click_letter_1;
    private string? _sfx_click_letter_2;
    private string? _sfx_click_letter_3;
    private string? _sfx_click_letter_4;
    private string? _sfx_click_letter_5;
    private string? _sfx_click_letter_6;
    private string? _sfx_click_letter_7;
    private string? _sfx_shuffle;
    private string? _sfx_coinword;
    private string? _sfx_match;
    private string? _sfx_wrong;
    private string? _sfx_repeat;
    private string? _sfx_bouns_win;
    private string? _sfx_bouns_repeat;
    private string? _sfx_addScore;
    private string? _sfx_lastword;
    private string? _sfx_subworld_open;
    private string? _sfx_usehint;
    private string? _sfx_specific_hint_click;
    private string? _sfx_specific_hint;
    private string? _sfx_mult_hint;
    private string? _sfx_extra_collect;
    private string? _sfx_level_win;
    private string? _sfx_level_wait;
    private string? _sfx_level_getstar;
    private string? _sfx_win_effect;
    private string? _sfx_win_stop;
    private string? _sfx_starfall1;
    /// <summary>
    /// The "BGM_" entries are spread among the "sfx_" ones: BGM_play1 stands before the combo
    /// names, this one between level and daily reward sounds, and BGM_play2 to BGM_play4 further
    /// down. Position therefore says nothing about the kind of sound; only the prefix does.
    /// </summary>
    private string? _BGM_play_daily;
    private string? _sfx_dailyreward_flower;
    private string? _sfx_dailyreward_gift;
    private string? _sfx_daily_star_unlock;
    private string? _sfx_dailyreward_open;
    private string? _sfx_complete_change;
    private string? _BGM_play2;
    private string? _BGM_play3;
    private string? _BGM_play4;
    private string? _sfx_common_star;
    private string? _BGM_home;
    private string? _BGM_home2;
    private string? _BGM_entergame;
    private string? _BGM_entergame2;

    /// <summary>
    /// Ensure must come before the return, because the field is read only after that call has
    /// finished; in the other order the first read could hand out the null the field started with.
    /// For example, sfx_common_btn calls Ensure, then returns what Read stored from the key
    /// "sfx_common_btn". The same two steps are repeated in each getter, so the properties may be
    /// read in any order. There is no setter, so a caller cannot replace a name.
    /// </summary>
    public string? sfx_common_btn { get { Ensure(); return _sfx_common_btn; } }
    public string? sfx_common_panel_show { get { Ensure(); return _sfx_common_panel_show; } }
    public string? sfx_special_panel_show { get { Ensure(); return _sfx_special_panel_show; } }
    public string? sfx_common_panel_close { get { Ensure(); return _sfx_common_panel_close; } }
    public string? sfx_common_gift_show { get { Ensure(); return _sfx_common_gift_show; } }
    public string? sfx_common_gift_wait { get { Ensure(); return _sfx_common_gift_wait; } }
    public string? sfx_common_gift_open { get { Ensure(); return _sfx_common_gift_open; } }
    public string? sfx_common_starfly { get { Ensure(); return _sfx_common_starfly; } }
    public string? sfx_common_starbeused { get { Ensure(); return _sfx_common_starbeused; } }
    public string? sfx_common_taskover { get { Ensure(); return _sfx_common_taskover; } }
    public string? sfx_common_taskappear { get { Ensure(); return _sfx_common_taskappear; } }
    public string? sfx_newtask_open { get { Ensure(); return _sfx_newtask_open; } }
    public string? sfx_newtask_close { get { Ensure(); return _sfx_newtask_close; } }
    public string? sfx_word_show { get { Ensure(); return _sfx_word_show; } }
    public string? sfx_bubble { get { Ensure(); return _sfx_bubble; } }
    public string? sfx_room_repair { get { Ensure(); return _sfx_room_repair; } }
    public string? sfx_newday { get { Ensure(); return _sfx_newday; } }
    public string? sfx_photo { get { Ensure(); return _sfx_photo; } }
    public string? sfx_turntable01 { get { Ensure(); return _sfx_turntable01; } }
    public string? sfx_turntable02 { get { Ensure(); return _sfx_turntable02; } }
    public string? sfx_common_getcoins { get { Ensure(); return _sfx_common_getcoins; } }
    public string? sfx_logo { get { Ensure(); return _sfx_logo; } }
    public string? sfx_btn_normal { get { Ensure(); return _sfx_btn_normal; } }
    public string? sfx_letter { get { Ensure(); return _sfx_letter; } }
    public string? sfx_longpress { get { Ensure(); return _sfx_longpress; } }
    public string? sfx_transition { get { Ensure(); return _sfx_transition; } }
    public string? sfx_progressincrease { get { Ensure(); return _sfx_progressincrease; } }
    public string? sfx_entergame { get { Ensure(); return _sfx_entergame; } }
    public string? sfx_pageturn { get { Ensure(); return _sfx_pageturn; } }
    public string? BGM_play1 { get { Ensure(); return _BGM_play1; } }
    /// <summary>
    /// The plain and the "_voice" name of a grade are fetched separately, and no getter here picks
    /// a grade from a combo count. That choice is left to the caller, which also has to allow for
    /// null in either of the two.
    /// </summary>
    public string? sfx_combo_good { get { Ensure(); return _sfx_combo_good; } }
    public string? sfx_combo_good_voice { get { Ensure(); return _sfx_combo_good_voice; } }
    public string? sfx_combo_great { get { Ensure(); return _sfx_combo_great; } }
    public string? sfx_combo_great_voice { get { Ensure(); return _sfx_combo_great_voice; } }
    public string? sfx_combo_excellent { get { Ensure(); return _sfx_combo_excellent; } }
    public string? sfx_combo_excellent_voice { get { Ensure(); return _sfx_combo_excellent_voice; } }
    public string? sfx_combo_amazing { get { Ensure(); return _sfx_combo_amazing; } }
    public string? sfx_combo_amazing_voice { get { Ensure(); return _sfx_combo_amazing_voice; } }
    public string? sfx_combo_outstanding { get { Ensure(); return _sfx_combo_outstanding; } }
    public string? sfx_combo_outstanding_voice { get { Ensure(); return _sfx_combo_outstanding_voice; } }
    public string? sfx_combo_unbelivable { get { Ensure(); return _sfx_combo_unbelivable; } }
    public string? sfx_combo_unbelivable_voice { get { Ensure(); return _sfx_combo_unbelivable_voice; } }
    public string? sfx_score { get { Ensure(); return _sfx_score; } }
    /// <summary>
    /// The numbers run from 1 to 7 and are part of the property names, not an index. A caller
    /// holding a number has to map it to a property itself and keep it in range: 1 gives
    /// sfx_click_letter_1, 7 gives sfx_click_letter_7, and there is no entry for 0 or 8.
    /// </summary>
    public string? sfx_click_letter_1 { get { Ensure(); return _sfx_click_letter_1; } }
    public string? sfx_click_letter_2 { get { Ensure(); return _sfx_click_letter_2; } }
    public string? sfx_click_letter_3 { get { Ensure(); return _sfx_click_letter_3; } }
    public string? sfx_click_letter_4 { get { Ensure(); return _sfx_click_letter_4; } }
    public string? sfx_click_letter_5 { get { Ensure(); return _sfx_click_letter_5; } }
    public string? sfx_click_letter_6 { get { Ensure(); return _sfx_click_letter_6; } }
    public string? sfx_click_letter_7 { get { Ensure(); return _sfx_click_letter_7; } }
    public string? sfx_shuffle { get { Ensure(); return _sfx_shuffle; } }
    public string? sfx_coinword { get { Ensure(); return _sfx_coinword; } }
    public string? sfx_match { get { Ensure(); return _sfx_match; } }
    public string? sfx_wrong { get { Ensure(); return _sfx_wrong; } }
    public string? sfx_repeat { get { Ensure(); return _sfx_repeat; } }
    /// <summary>
    /// The spelling "bouns" is shared by the property, its field and the key in Read. A rename of
    /// the property by a refactoring tool leaves the key string as it was, so the two would then
    /// differ while the code still compiles.
    /// </summary>
    public string? sfx_bouns_win { get { Ensure(); return _sfx_bouns_win; } }
    public string? sfx_bouns_repeat { get { Ensure(); return _sfx_bouns_repeat; } }
    public string? sfx_addScore { get { Ensure(); return _sfx_addScore; } }
    public string? sfx_lastword { get { Ensure(); return _sfx_lastword; } }
    public string? sfx_subworld_open { get { Ensure(); return _sfx_subworld_open; } }
    public string? sfx_usehint { get { Ensure(); return _sfx_usehint; } }
    public string? sfx_specific_hint_click { get { Ensure(); return _sfx_specific_hint_click; } }
    public string? sfx_specific_hint { get { Ensure(); return _sfx_specific_hint; } }
    public string? sfx_mult_hint { get { Ensure(); return _sfx_mult_hint; } }
    public string? sfx_extra_collect { get { Ensure(); return _sfx_extra_collect; } }
    public string? sfx_level_win { get { Ensure(); return _sfx_level_win; } }
    public string? sfx_level_wait { get { Ensure(); return _sfx_level_wait; } }
    public string? sfx_level_getstar { get { Ensure(); return _sfx_level_getstar; } }
    public string? sfx_win_effect { get { Ensure(); return _sfx_win_effect; } }
    public string? sfx_win_stop { get { Ensure(); return _sfx_win_stop; } }
    public string? sfx_starfall1 { get { Ensure(); return _sfx_starfall1; } }
    public string? BGM_play_daily { get { Ensure(); return _BGM_play_daily; } }
    public string? sfx_dailyreward_flower { get { Ensure(); return _sfx_dailyreward_flower; } }
    public string? sfx_dailyreward_gift { get { Ensure(); return _sfx_dailyreward_gift; } }
    public string? sfx_daily_star_unlock { get { Ensure(); return _sfx_daily_star_unlock; } }
    public string? sfx_dailyreward_open { get { Ensure(); return _sfx_dailyreward_open; } }
    public string? sfx_complete_change { get { Ensure(); return _sfx_complete_change; } }
    public string? BGM_play2 { get { Ensure(); return _BGM_play2; } }
    public string? BGM_play3 { get { Ensure(); return _BGM_play3; } }
    public string? BGM_play4 { get { Ensure(); return _BGM_play4; } }
    public string? sfx_common_star { get { Ensure(); return _sfx_common_star; } }
    /// <summary>
    /// BGM_home and BGM_home2 are two separate entries, as are BGM_entergame and BGM_entergame2.
    /// The first of each pair carries no number, so a name built as "BGM_home" plus 1 matches
    /// nothing here, unlike the play tracks, which are numbered from 1 to 4.
    /// </summary>
    public string? BGM_home { get { Ensure(); return _BGM_home; } }
    public string? BGM_home2 { get { Ensure(); return _BGM_home2; } }
    public string? BGM_entergame { get { Ensure(); return _BGM_entergame; } }
    public string? BGM_entergame2 { get { Ensure(); return _BGM_entergame2; } }

    /// <summary>
    /// Copies the texts out of one row. It writes to the fields and uses none of the getters, so
    /// filling the table never calls back into Ensure. Each field is assigned exactly once, so a
    /// second call would overwrite the whole set and keep nothing from the first. The assignments
    /// do not depend on each other; their order only mirrors the field list, which makes a missing
    /// entry easy to spot.
    /// </summary>
    protected override void Read(TableRow r)
    {
        // The string is the key the row is asked for, and the compiler does not check it against
        // the field on the left. A mistyped key, or one copied from the line above, still compiles
        // and shows up only as a wrong or absent sound name, so compare both sides when adding a
        // line.
        _sfx_common_btn = r.Str("sfx_common_btn");
        _sfx_common_panel_show = r.Str("sfx_common_panel_show");
        _sfx_special_panel_show = r.Str("sfx_special_panel_show");
        _sfx_common_panel_close = r.Str("sfx_common_panel_close");
        _sfx_common_gift_show = r.Str("sfx_common_gift_show");
        _sfx_common_gift_wait = r.Str("sfx_common_gift_wait");
        _sfx_common_gift_open = r.Str("sfx_common_gift_open");
        _sfx_common_starfly = r.Str("sfx_common_starfly");
        _sfx_common_starbeused = r.Str("sfx_common_starbeused");
        _sfx_common_taskover = r.Str("sfx_common_taskover");
        _sfx_common_taskappear = r.Str("sfx_common_taskappear");
        _sfx_newtask_open = r.Str("sfx_newtask_open");
        _sfx_newtask_close = r.Str("sfx_newtask_close");
        _sfx_word_show = r.Str("sfx_word_show");
        _sfx_bubble = r.Str("sfx_bubble");
        _sfx_room_repair = r.Str("sfx_room_repair");
        _sfx_newday = r.Str("sfx_newday");
        _sfx_photo = r.Str("sfx_photo");
        // The two turntable keys carry a two-digit number, "01" and "02", whereas the letter keys
        // further down use a single digit. The digits are part of the key and must be kept as
        // written.
        _sfx_turntable01 = r.Str("sfx_turntable01");
        _sfx_turntable02 = r.Str("sfx_turntable02");
        _sfx_common_getcoins = r.Str("sfx_common_getcoins");
        _sfx_logo = r.Str("sfx_logo");
        _sfx_btn_normal = r.Str("sfx_btn_normal");
        _sfx_letter = r.Str("sfx_letter");
        _sfx_longpress = r.Str("sfx_longpress");
        _sfx_transition = r.Str("sfx_transition");
        _sfx_progressincrease = r.Str("sfx_progressincrease");
        _sfx_entergame = r.Str("sfx_entergame");
        _sfx_pageturn = r.Str("sfx_pageturn");
        _BGM_play1 = r.Str("BGM_play1");
        _sfx_combo_good = r.Str("sfx_combo_good");
        _sfx_combo_good_voice = r.Str("sfx_combo_good_voice");
        _sfx_combo_great = r.Str("sfx_combo_great");
        _sfx_combo_great_voice = r.Str("sfx_combo_great_voice");
        _sfx_combo_excellent = r.Str("sfx_combo_excellent");
        _sfx_combo_excellent_voice = r.Str("sfx_combo_excellent_voice");
        _sfx_combo_amazing = r.Str("sfx_combo_amazing");
        _sfx_combo_amazing_voice = r.Str("sfx_combo_amazing_voice");
        _sfx_combo_outstanding = r.Str("sfx_combo_outstanding");
        _sfx_combo_outstanding_voice = r.Str("sfx_combo_outstanding_voice");
        _sfx_combo_unbelivable = r.Str("sfx_combo_unbelivable");
        _sfx_combo_unbelivable_voice = r.Str("sfx_combo_unbelivable_voice");
        _sfx_score = r.Str("sfx_score");
        // Seven keys are written out in full instead of being built in a loop, because each result
        // goes to its own named field. An eighth letter sound would need a field, a getter and a
        // line here.
        _sfx_click_letter_1 = r.Str("sfx_click_letter_1");
        _sfx_click_letter_2 = r.Str("sfx_click_letter_2");
        _sfx_click_letter_3 = r.Str("sfx_click_letter_3");
        _sfx_click_letter_4 = r.Str("sfx_click_letter_4");
        _sfx_click_letter_5 = r.Str("sfx_click_letter_5");
        _sfx_click_letter_6 = r.Str("sfx_click_letter_6");
        _sfx_click_letter_7 = r.Str("sfx_click_letter_7");
        _sfx_shuffle = r.Str("sfx_shuffle");
        _sfx_coinword = r.Str("sfx_coinword");
        _sfx_match = r.Str("sfx_match");
        _sfx_wrong = r.Str("sfx_wrong");
        _sfx_repeat = r.Str("sfx_repeat");
        _sfx_bouns_win = r.Str("sfx_bouns_win");
        _sfx_bouns_repeat = r.Str("sfx_bouns_repeat");
        // This key has a capital S, as the property and the field do, while most of its neighbours
        // are all lower case. Keep the three spelled alike.
        _sfx_addScore = r.Str("sfx_addScore");
        _sfx_lastword = r.Str("sfx_lastword");
        _sfx_subworld_open = r.Str("sfx_subworld_open");
        _sfx_usehint = r.Str("sfx_usehint");
        _sfx_specific_hint_click = r.Str("sfx_specific_hint_click");
        _sfx_specific_hint = r.Str("sfx_specific_hint");
        _sfx_mult_hint = r.Str("sfx_mult_hint");
        _sfx_extra_collect = r.Str("sfx_extra_collect");
        _sfx_level_win = r.Str("sfx_level_win");
        _sfx_level_wait = r.Str("sfx_level_wait");
        _sfx_level_getstar = r.Str("sfx_level_getstar");
        _sfx_win_effect = r.Str("sfx_win_effect");
        _sfx_win_stop = r.Str("sfx_win_stop");
        _sfx_starfall1 = r.Str("sfx_starfall1");
        _BGM_play_daily = r.Str("BGM_play_daily");
        _sfx_dailyreward_flower = r.Str("sfx_dailyreward_flower");
        _sfx_dailyreward_gift = r.Str("sfx_dailyreward_gift");
        _sfx_daily_star_unlock = r.Str("sfx_daily_star_unlock");
        _sfx_dailyreward_open = r.Str("sfx_dailyreward_open");
        _sfx_complete_change = r.Str("sfx_complete_change");
        // The "BGM_" keys are read by the same call as the effects, and the result is stored as
        // plain text. Nothing marks it as music, so it is up to the caller to play it as a track
        // and not as an effect.
        _BGM_play2 = r.Str("BGM_play2");
        _BGM_play3 = r.Str("BGM_play3");
        _BGM_play4 = r.Str("BGM_play4");
        _sfx_common_star = r.Str("sfx_common_star");
        _BGM_home = r.Str("BGM_home");
        _BGM_home2 = r.Str("BGM_home2");
        _BGM_entergame = r.Str("BGM_entergame");
        // The last entry gets no special treatment: no check follows to see whether a name came
        // back null. If a call above were to throw, the fields before it would already hold new
        // values and those after it would keep their old ones.
        _BGM_entergame2 = r.Str("BGM_entergame2");
    }
}
