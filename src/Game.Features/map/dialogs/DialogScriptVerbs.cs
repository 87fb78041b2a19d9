using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Runtime;

/// <summary>
/// The script steps of the story's dialogs, speech bubbles and interlude:
/// <code>
/// dialog GROUP                 opens the dialog window with a group of lines (a negative id opens group 0), as the debug tools do
/// wait-dialog-line ID [FRAMES] waits until line ID shows, typed out with no speaker sliding (at most FRAMES, 300), then checks its
///                              speaker's plate (shown, with the speaker's name; the other plate hidden), its text and the last dialog id
/// wait-dialog-closed [FRAMES]  waits until the dialog window has hidden (at most FRAMES, 120)
/// assert-last-dialog ID        the last dialog line recorded as shown is ID
/// assert-portrait left|right SKELETON [ANIMATION]  the portrait on that side shows that skeleton (its name), playing that animation
/// bubble ACTOR TEXTID          a speech bubble with the text over the map character's head
/// assert-bubble ACTOR TEXT     an open bubble over the character shows TEXT and stands over its head on the screen
/// walk-with-bubble ACTOR X Z [FRAMES]  walks the character to the ground point (x, z) while its open bubble must stay over its head every frame
/// wait-bubble-gone ACTOR [FRAMES]  waits until no bubble is open over the character (at most FRAMES, 150)
/// interlude TEXTID             opens the interlude with its caption
/// </code>
/// </summary>
public static class DialogScriptVerbs
{
    public const string DialogPath = "UISystem/MainCanvas/CommonLayer/" + UIDialog.PanelName;
    /// <summary>How far, in canvas units, a bubble may stand from its head's point.</summary>
    public const float BubbleTolerance = 2f;

    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("dialog", ScriptVerb.Immediate("dialog GROUP", 1, 1, a => OpenDialog(Int(a[0])), a => WholeNumber(a[0])));
        verbs.Register("wait-dialog-line", new ScriptVerb("wait-dialog-line ID [FRAMES]", 1, 2,
            (_, a) => WaitLine(Int(a[0]), a.Count > 1 ? Int(a[1]) : 300), a => WholeNumber(a[0]) ?? (a.Count > 1 ? Frames(a[1]) : null)));
        verbs.Register("wait-dialog-closed", new ScriptVerb("wait-dialog-closed [FRAMES]", 0, 1,
            (auto, a) => auto.UntilRoutine(() => !UIManager.Instance!.IsUIVisible(UIDialog.PanelName), a.Count > 0 ? Int(a[0]) : 120, "the dialog window to close"),
            a => a.Count > 0 ? Frames(a[0]) : null));
        verbs.Register("assert-last-dialog", ScriptVerb.Immediate("assert-last-dialog ID", 1, 1, a =>
        {
            var last = DataManager.Instance.lastDialogId;
            if (last != Int(a[0])) throw new AutomationException($"the last dialog line shown is {last}, not {a[0]}");
        }, a => WholeNumber(a[0])));
        verbs.Register("assert-portrait", ScriptVerb.Immediate("assert-portrait left|right SKELETON [ANIMATION]", 2, 3, a => AssertPortrait(a[0], a[1], a.Count > 2 ? a[2] : null),
            a => a[0] is "left" or "right" ? null : $"'{a[0]}' is neither left nor right"));
        verbs.Register("bubble", ScriptVerb.Immediate("bubble ACTOR TEXTID", 2, 2, a => MapManager.ShowActorBubble(a[0], a[1])));
        verbs.Register("assert-bubble", ScriptVerb.Immediate("assert-bubble ACTOR TEXT", 2, 2, a => AssertBubble(a[0], a[1])));
        verbs.Register("walk-with-bubble", new ScriptVerb("walk-with-bubble ACTOR X Z [FRAMES]", 3, 4,
            (_, a) => WalkWithBubble(a[0], new Vector3(Num(a[1]), 0, Num(a[2])), a.Count > 3 ? Int(a[3]) : 900),
            a => MapScriptVerbs.CheckNumbers(a.Skip(1).ToList())));
        verbs.Register("wait-bubble-gone", new ScriptVerb("wait-bubble-gone ACTOR [FRAMES]", 1, 2,
            (auto, a) => auto.UntilRoutine(() => BubbleOver(a[0]) == null, a.Count > 1 ? Int(a[1]) : 150, $"the bubble over {a[0]} to go"),
            a => a.Count > 1 ? Frames(a[1]) : null));
        verbs.Register("interlude", ScriptVerb.Immediate("interlude TEXTID", 1, 1, a =>
        {
            if (UIManager.Instance?.ShowUI(UIInterlude.PanelName, a[0]) == null) throw new AutomationException("the interlude cannot be opened");
        }));
        return verbs;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static float Num(string s) => MapScriptVerbs.Num(s);

    private static string? WholeNumber(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : $"'{s}' is not a whole number";

    private static string? Frames(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{s}' is not a frame count";

    /// <summary>Opens the dialog window with a group id as the debug tools type it: a negative id becomes 0.</summary>
    public static UIDialog? OpenDialog(int group)
    {
        var ui = UIManager.Instance ?? throw new AutomationException("there is no UI");
        return ui.ShowUI(UIDialog.PanelName, Math.Max(0, group)) as UIDialog;
    }

    private static UIDialog? Open()
        => UIManager.Instance?.GetUI(UIDialog.PanelName) is UIDialog d && UIManager.Instance.IsUIVisible(d) ? d : null;

    private static UIDialog Dialog() => Open() ?? throw new AutomationException("the dialog window is not open");

    private static IEnumerator WaitLine(int id, int frames)
    {
        for (var i = 0; i < frames && !(Open() is { CurrentLine: { } shown } d && shown.Id == id && !d.IsTyping && !d.RolesAnimating); i++)
            yield return null;
        if (!(Open() is { CurrentLine: { } now } open && now.Id == id && !open.IsTyping && !open.RolesAnimating))
            throw new AutomationException($"the dialog line {id} was not typed out within {frames} frames (the window shows {Open()?.CurrentLine?.Id.ToString(CultureInfo.InvariantCulture) ?? "no line"})");
        var dialog = Dialog();
        var line = dialog.CurrentLine!;
        var (plate, name, other) = line.IsLeft
            ? (dialog.LeftNameText, "left", dialog.RightNameText)
            : (dialog.RightNameText, "right", dialog.LeftNameText);
        if (plate == null || !plate.gameObject.activeInHierarchy) throw new AutomationException($"the {name} name plate of line {id} is hidden");
        if (other != null && other.gameObject.activeInHierarchy) throw new AutomationException($"the other name plate shows beside line {id}");
        var expected = RoleController.SpeakerName(line.RoleId);
        if (plate.text != expected) throw new AutomationException($"the {name} name plate reads '{plate.text}', not '{expected}'");
        var text = LanguageTool.Get(line.Content);
        if (dialog.ContentText?.text != text) throw new AutomationException($"the text box reads '{dialog.ContentText?.text}', not '{text}'");
        if (DataManager.Instance.lastDialogId != id) throw new AutomationException($"the last dialog line recorded is {DataManager.Instance.lastDialogId}, not {id}");
    }

    private static void AssertPortrait(string side, string skeleton, string? animation)
    {
        var dialog = Dialog();
        var spine = side == "left" ? dialog.LeftRoleSpine : dialog.RightRoleSpine;
        if (spine == null || !spine.gameObject.activeInHierarchy) throw new AutomationException($"the {side} portrait is hidden");
        var shown = spine.Skeleton?.Data.Name ?? "nothing";
        if (shown != skeleton) throw new AutomationException($"the {side} portrait shows {shown}, not {skeleton}");
        if (animation == null) return;
        var playing = spine.AnimationState?.GetCurrent(0)?.Animation.Name ?? "nothing";
        if (playing != animation) throw new AutomationException($"the {side} portrait plays {playing}, not {animation}");
    }

    /// <summary>The open bubble over a character's head, or none.</summary>
    public static UIBubble? BubbleOver(string actorId)
    {
        var head = MapManager.GetActorHead(actorId);
        if (head == null) return null;
        foreach (var b in UIBubble.BubblePool)
            if (EngineObject.IsAlive(b) && ReferenceEquals(b.target, head) && b.m_CurrentStage < UILifeCircle.HideBegin) return b;
        return null;
    }

    private static void AssertBubble(string actorId, string text)
    {
        var bubble = BubbleOver(actorId) ?? throw new AutomationException($"no bubble is open over {actorId}");
        if (bubble.text?.text != text) throw new AutomationException($"the bubble over {actorId} reads '{bubble.text?.text}', not '{text}'");
        AssertOverHead(actorId, bubble);
    }

    private static void AssertOverHead(string actorId, UIBubble bubble)
    {
        var head = MapManager.GetActorHead(actorId)!;
        var cam = UIBubble.WorldCamera();
        var canvas = UIManager.Instance?.GetCanvas();
        if (cam == null || canvas == null) throw new AutomationException("there is no camera to see the bubble through");
        var screen = cam.WorldToScreenPoint(head.position);
        if (!Engine.UI.RectTransformUtility.ScreenPointToLocalPointInRectangle((Engine.UI.RectTransform)canvas.transform, new Vector2(screen.X, screen.Y), canvas.worldCamera, out var local))
            throw new AutomationException($"the head of {actorId} is off the screen");
        var d = Vector2.Distance(bubble.rectTransform.anchoredPosition, local + bubble._offset);
        if (d > BubbleTolerance)
            throw new AutomationException(string.Format(CultureInfo.InvariantCulture, "the bubble over {0} stands {1:0.#} units from its head", actorId, d));
    }

    private static IEnumerator WalkWithBubble(string actorId, Vector3 to, int frames)
    {
        var actor = MapActorScriptVerbs.Actor(actorId);
        var control = actor.actorControl ?? throw new AutomationException($"the character {actorId} has no mover");
        var bubble = BubbleOver(actorId) ?? throw new AutomationException($"no bubble is open over {actorId}");
        actor.freeze();
        var arrived = false;
        control.moveDone = () => arrived = true;
        control.SetTarget(to);
        var start = actor.transform.position;
        for (var i = 0; i < frames && !arrived; i++)
        {
            yield return null;
            if (BubbleOver(actorId) != bubble) throw new AutomationException($"the bubble over {actorId} went while it walked ({i + 1} frames)");
            AssertOverHead(actorId, bubble);
        }
        if (!arrived) throw new AutomationException($"the character {actorId} has not arrived after {frames} frames");
        if (Vector3.Distance(start, actor.transform.position) < 0.5f) throw new AutomationException($"the character {actorId} hardly moved");
    }
}
