/*
 * Types into an InputField through simulated keys and taps and checks its text, caret, focus and
 * events. Field builds the canvas, the event system, a background and the input field; Focus then
 * taps the field, since typing without focus is dropped. Text sent with Host.Type arrives when the
 * next Host.Frame runs, so assertions follow a frame, while Press runs its own frames. Values set
 * from code, such as text or contentType, are checked without waiting.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

public class UIInputTests : EngineTest
{
    /// <summary>
    /// A limit of 0 means no limit. The returned field has already been through one frame, so a
    /// test can tap it or read its state straight away.
    /// </summary>
    private (InputField field, Canvas canvas) Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var (_, canvas) = UIFixture.CameraCanvas();
        UIFixture.Events();
        // a background that takes taps away from the field
        var back = UIFixture.Box(canvas.transform, "Back", Vector2.Zero, new Vector2(720, 1280), new Color(1, 1, 1, 0));
        _ = back;
        // Created after the background and therefore in front of it: taps on the field reach the
        // field, and taps beside it land on the background.
        var f = InputField.Create(canvas.transform, "Field", new Vector2(400, 60), 30, "Type here");
        f.contentType = type;
        f.characterLimit = limit;
        Host.Frame();
        return (f, canvas);
    }

    /// <summary>
    /// The frame between down and up lets the field see the key go down, and the release stops it
    /// from repeating as a held key would in later frames.
    /// </summary>
    private void Press(KeyCode k)
    {
        Host.KeyDown(k);
        Host.Frame();
        Host.KeyUp(k);
        Host.Frame();
    }

    /// <summary>
    /// The click stands first in the condition, so it is sent even if the field already has focus;
    /// isFocused decides only when the click reports false.
    /// </summary>
    private void Focus(InputField f) => Assert.True(UIAutomation.Click(Host, f.gameObject) || f.isFocused);

    [Fact]
    public void A_tap_focuses_the_field_and_typed_text_appears_with_the_placeholder_hidden()
    {
        var (f, _) = Field();
        Assert.True(f.placeholder!.enabled);
        UIAutomation.Click(Host, f.gameObject);
        Assert.True(f.isFocused);
        Assert.Same(f.gameObject, EventSystem.current!.currentSelectedGameObject);
        var changes = new List<string>();
        // Attached after the tap, so the count below covers the typing alone.
        f.onValueChanged.AddListener(changes.Add);
        Host.Type("Hi <b>");
        Host.Frame();
        Assert.Equal("Hi <b>", f.text);
        Assert.Equal("Hi <b>", f.textComponent!.text);
        // Rich text is off, so the tag the user typed is shown as plain characters instead of
        // being taken as markup.
        Assert.False(f.textComponent.supportRichText);
        Assert.False(f.placeholder.enabled);
        // One change for each of the six characters, although they all arrive in one frame.
        Assert.Equal(6, changes.Count);
        Assert.Equal("Hi <b>", changes[^1]);
    }

    /// <summary>
    /// Characters that do not fit are dropped and the rest kept: "-12a3-4.5" loses the letter, the
    /// second minus and the point and gives "-12345". The limit counts accepted characters only, so
    /// a pin of 4 turns "12a345" into "1234". Name capitalises the first letter of each word but
    /// not the one after an apostrophe, and drops leading and doubled spaces as well as digits.
    /// EmailAddress drops spaces, a second @ and a doubled dot.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "hello world", "hello world")]
    [InlineData(InputField.ContentType.Standard, 5, "hello world", "hello")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(InputField.ContentType.IntegerNumber, 3, "9876", "987")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "3.1.4x", "3.14")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "ab c_1!Z", "abc1Z")]
    [InlineData(InputField.ContentType.Name, 0, "john o'neil  smith", "John O'neil Smith")]
    [InlineData(InputField.ContentType.Name, 0, " ann 2", "Ann ")]
    [InlineData(InputField.ContentType.Pin, 4, "12a345", "1234")]
    [InlineData(InputField.ContentType.EmailAddress, 0, "a b@c@d..e", "ab@cd.e")]
    public void Typing_respects_the_content_type_and_the_character_limit(InputField.ContentType type, int limit, string typed, string expected)
    {
        var (f, _) = Field(type, limit);
        Focus(f);
        Host.Type(typed);
        Host.Frame();
        Assert.Equal(expected, f.text);
        // text set from code follows the same rules
        f.text = "";
        // The field was emptied first, so an equal result shows that the setter filters the text
        // by itself.
        f.text = typed;
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void The_editing_keys_move_the_caret_and_delete()
    {
        var (f, _) = Field();
        Focus(f);
        Host.Type("abcd");
        Host.Frame();
        Press(KeyCode.LeftArrow);
        Press(KeyCode.LeftArrow);
        Assert.Equal(2, f.caretPosition);
        // With the caret at 2 in "abcd", Backspace removes the "b" before it and moves the caret
        // to 1; Delete then removes the "c" after it and leaves the caret there.
        Press(KeyCode.Backspace);
        Assert.Equal("acd", f.text);
        Press(KeyCode.Delete);
        Assert.Equal("ad", f.text);
        Press(KeyCode.Home);
        Host.Type("x");
        Host.Frame();
        Press(KeyCode.End);
        Host.Type("y");
        Host.Frame();
        Assert.Equal("xady", f.text);
        Press(KeyCode.RightArrow);
        // The caret was already behind the last of four characters, so the right arrow must not
        // move it past the length.
        Assert.Equal(4, f.caretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats()
    {
        var (f, _) = Field();
        Focus(f);
        Host.Type("abcdefghijklmnopqrstuvwxyz");
        Host.Frame();
        Host.KeyDown(KeyCode.Backspace);
        Host.Seconds(1f);
        Host.KeyUp(KeyCode.Backspace);
        Host.Frame();
        // At least 6 of the 26 letters must go in one second, more than a single press removes,
        // while the next check asks that the repeat leave at least the first three.
        Assert.InRange(f.text.Length, 0, 20);
        Assert.StartsWith("abc", f.text);
    }

    [Fact]
    public void Return_ends_the_edit_and_a_tap_elsewhere_ends_it_too()
    {
        var (f, _) = Field();
        var ended = new List<string>();
        var submitted = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        f.onSubmit.AddListener(submitted.Add);
        Focus(f);
        Host.Type("one");
        Host.Frame();
        // Return raises both onEndEdit and onSubmit, and takes the focus away.
        Press(KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "one" }, ended);
        Assert.Equal(new[] { "one" }, submitted);
        Host.Type("ignored");
        Host.Frame();
        Assert.Equal("one", f.text);

        Focus(f);
        Host.Type("!");
        Host.Frame();
        // 400 units above the centre is outside the 60 unit high field but still on the
        // background, which reaches up to 640.
        UIAutomation.Click(Host, UIFixture.Screen(new Vector2(0, 400)));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "one", "one!" }, ended);
        // Ending the edit with a tap is not a submit, so the entry from Return remains the only
        // one.
        Assert.Single(submitted);
    }

    [Fact]
    public void The_caret_shows_while_focused_and_blinks()
    {
        var (f, _) = Field();
        Focus(f);
        Host.Type("abc");
        Host.Frame();
        var caret = f.textComponent!.transform.Find("Caret")!.GetComponent<Image>()!;
        Assert.True(caret.enabled);
        var seen = new HashSet<bool>();
        // 45 frames have to cover both a shown and a hidden phase; the set keeps one entry for
        // each state it meets.
        for (var i = 0; i < 45; i++) { Host.Frame(); seen.Add(caret.enabled); }
        Assert.Equal(new[] { false, true }, seen.OrderBy(b => b));
        // typing shows it again at once
        Host.FrameUntil(() => !caret.enabled, 60);
        // The wait above ends with the caret hidden, so the check after typing starts from the
        // hidden phase.
        Host.Type("d");
        Host.Frame();
        Assert.True(caret.enabled);
        // the caret stands after the last character
        var textEnd = f.textComponent.rectTransform.rect.xMin + f.textComponent.preferredWidth;
        // The text starts at the left edge of its rect, so that edge plus the preferred width is
        // where the last character ends.
        Assert.InRange(caret.rectTransform.localPosition.X, textEnd - 3, textEnd + 6);
        Press(KeyCode.Return);
        Assert.False(caret.enabled);
    }

    [Fact]
    public void Long_text_scrolls_inside_its_clipped_area_so_the_caret_stays_in_view()
    {
        var (f, canvas) = Field();
        Focus(f);
        Host.Type(new string('W', 40));
        Host.Frame();
        var area = (RectTransform)f.textComponent!.transform.parent!;
        Assert.NotNull(area.GetComponent<RectMask2D>());
        // Scrolling moves the text itself to the left inside its parent, which does the clipping.
        Assert.True(f.textComponent.rectTransform.anchoredPosition.X < -100);
        var cam = canvas.EventCamera;
        var areaBox = RectTransformUtility.ScreenRect(area, cam);
        var caret = f.textComponent.transform.Find("Caret")!.GetComponent<Image>()!;
        // Caret and area are both converted to screen space with the same camera, so their x
        // values can be compared.
        var caretX = RectTransformUtility.ScreenRect(caret.rectTransform, cam).center.X;
        Assert.InRange(caretX, areaBox.xMin, areaBox.xMax);
        Press(KeyCode.Home);
        Assert.Equal(0, f.textComponent.rectTransform.anchoredPosition.X, 3);
    }

    [Fact]
    public void A_tap_puts_the_caret_at_the_tapped_character()
    {
        var (f, canvas) = Field();
        f.text = "abcdefgh";
        Focus(f);
        // The first tap leaves the caret at the end, so the second one has to move it.
        Assert.Equal(8, f.caretPosition);
        // tap just left of the middle of the text
        var t = f.textComponent!;
        var x = t.rectTransform.rect.xMin + t.preferredWidth / 2;
        // The point is local to the text and Click takes screen pixels, so it goes through world
        // space and the canvas camera.
        var world = t.rectTransform.TransformPoint(new Vector3(x, 0, 0));
        var screen = RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, world);
        UIAutomation.Click(Host, screen);
        // Half the width of eight letters is near index 4; letters differ in width, so a neighbour
        // on either side is accepted.
        Assert.InRange(f.caretPosition, 3, 5);
        Host.Type("_");
        Host.Frame();
        Assert.Equal(9, f.text.Length);
        // Nine characters with something else last means the underscore went in at the caret and
        // was not appended.
        Assert.NotEqual('_', f.text[^1]);
    }

    [Fact]
    public void A_field_that_is_not_interactable_or_read_only_takes_no_typing()
    {
        var (f, _) = Field();
        f.interactable = false;
        // Uses Click directly because Focus would fail the test when the field refuses the tap.
        UIAutomation.Click(Host, f.gameObject);
        Assert.False(f.isFocused);
        f.interactable = true;
        f.readOnly = true;
        f.text = "fixed";
        Focus(f);
        // A read-only field still takes focus and can be set from code; it is typing and deleting
        // that it ignores.
        Assert.True(f.isFocused);
        Host.Type("more");
        Host.Frame();
        Press(KeyCode.Backspace);
        Assert.Equal("fixed", f.text);
    }

    [Fact]
    public void A_password_shows_stars()
    {
        var (f, _) = Field(InputField.ContentType.Password);
        f.text = "secret";
        // Only the displayed text is masked, one star for each character; the value itself stays
        // readable.
        Assert.Equal("******", f.textComponent!.text);
        Assert.Equal("secret", f.text);
    }
}
