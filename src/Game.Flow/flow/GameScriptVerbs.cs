/*
 * Builds one set of script steps by passing a single new ScriptVerbs object through the static
 * AddTo of one subsystem after another, then returns that object to the caller.
 */
using Engine.Runtime;

namespace Game;

/// <summary>The game's own script steps, gathered from the subsystems that offer them; both hosts hand them to the script runner.</summary>
public static class GameScriptVerbs
{
    /// <summary>
    /// Nothing is cached here: two calls give two separate sets, and each call runs the whole list
    /// of AddTo calls again.
    /// </summary>
    public static ScriptVerbs Create()
    {
        var verbs = new ScriptVerbs();
        ClockScriptVerbs.AddTo(verbs);
        HudScriptVerbs.AddTo(verbs);
        SettingScriptVerbs.AddTo(verbs);
        TaskScriptVerbs.AddTo(verbs);
        MapScriptVerbs.AddTo(verbs);
        DialogScriptVerbs.AddTo(verbs);
        PlayScriptVerbs.AddTo(verbs);
        GuideScriptVerbs.AddTo(verbs);
        BonusScriptVerbs.AddTo(verbs);
        ComboScriptVerbs.AddTo(verbs);
        HintScriptVerbs.AddTo(verbs);
        DictionaryScriptVerbs.AddTo(verbs);
        ActivityScriptVerbs.AddTo(verbs);
        MailScriptVerbs.AddTo(verbs);
        ServiceScriptVerbs.AddTo(verbs);
        CommerceScriptVerbs.AddTo(verbs);
        BallRaceScriptVerbs.AddTo(verbs);
        AvatarScriptVerbs.AddTo(verbs);
        MagicContestScriptVerbs.AddTo(verbs);
        DailyPuzzleScriptVerbs.AddTo(verbs);
        NotificationScriptVerbs.AddTo(verbs);
        StoryDryRunScriptVerbs.AddTo(verbs);
        // Reached only when every AddTo above has returned; an exception in one goes to the
        // caller, who then gets no partly filled set.
        return verbs;
    }
}
