using System.Numerics;
using System.Text;
using Engine.Events;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using EInput = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A tap focuses it (the caret goes to the tapped place); while focused it takes typed
/// characters and the editing keys (Backspace, Delete, Left, Right, Home, End; held keys repeat), shows a
/// blinking caret, and Return ends the edit. Text that does not fit scrolls sideways inside the field's text
/// area, which clips it. What may be typed depends on the content type and the character limit; text set from
/// code follows the same rules.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

    public sealed class OnChangeEvent : EngineEvent<string> { }
    public sealed class SubmitEvent : EngineEvent<string> { }
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private ContentType _contentType;
    private float _caretBlinkRate = 0.85f;
    private float _caretWidth = 3f;
    private Color _caretColor = new(0.2f, 0.14f, 0.1f, 1f);
    private bool _readOnly;
    private char _asteriskChar = '*';

    [NonSerialized] private bool _focused;
    [NonSerialized] private int _caret;
    [NonSerialized] private float _scroll;
    [NonSerialized] private float _blinkStart;
    [NonSerialized] private Image? _caretImage;
    [NonSerialized] private KeyCode _repeatKey;
    [NonSerialized] private float _repeatAt;

    public OnChangeEvent onValueChanged { get; set; } = new();
    /// <summary>Runs with the text when an edit ends (Return, focus lost, or deactivation from code).</summary>
    public SubmitEvent onEndEdit { get; set; } = new();
    /// <summary>Runs with the text when Return ends the edit.</summary>
    public SubmitEvent onSubmit { get; set; } = new();
    /// <summary>Decides each typed character (return '\0' to refuse it); replaces the content type's own check.</summary>
    public OnValidateInput? onValidateInput { get; set; }

    /// <summary>The text that shows what was typed (its rich text is switched off).</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.supportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Most characters the field holds (0: no limit).</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, true); }
    }

    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float caretBlinkRate { get => _caretBlinkRate; set => _caretBlinkRate = MathF.Max(0, value); }
    public float caretWidth { get => _caretWidth; set => _caretWidth = MathF.Max(0.5f, value); }
    public Color caretColor { get => _caretColor; set { _caretColor = value; if (_caretImage != null) _caretImage.color = value; } }
    /// <summary>The field can be focused but not edited.</summary>
    public bool readOnly { get => _readOnly; set => _readOnly = value; }
    public char asteriskChar { get => _asteriskChar; set => _asteriskChar = value; }

    public bool isFocused => _focused;

    /// <summary>Where the caret is: the number of characters before it.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); ResetBlink(); UpdateLabel(); }
    }

    /// <summary>The text. Setting it keeps only what the content type allows, up to the character limit.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        var clean = Sanitize(value ?? "");
        if (clean == _text) { UpdateLabel(); return; }
        _text = clean;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>The text as the content type allows it: each character checked in turn, then cut to the limit.</summary>
    private string Sanitize(string value)
    {
        if (_contentType == ContentType.Standard && _characterLimit == 0 && onValidateInput == null && !HasControlChars(value)) return value;
        var sb = new StringBuilder(value.Length);
        foreach (var ch in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            var s = sb.ToString();
            var c = Validate(s, s.Length, ch);
            if (c != '\0') sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool HasControlChars(string s)
    {
        foreach (var c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The character to insert for a typed one at a position of the text, or '\0' to refuse it.</summary>
    protected virtual char Validate(string text, int pos, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        if (onValidateInput != null)
        {
            try { return onValidateInput(text, pos, ch); }
            catch (Exception e) { EngineLog.Exception(e, $"input validation of '{name}'"); return '\0'; }
        }
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (ch >= '0' && ch <= '9') return pos == 0 && text.StartsWith('-') ? '\0' : ch;
                return ch == '-' && pos == 0 && !text.Contains('-') ? ch : '\0';
            case ContentType.DecimalNumber:
                if (ch >= '0' && ch <= '9') return pos == 0 && text.StartsWith('-') ? '\0' : ch;
                if (ch == '-') return pos == 0 && !text.Contains('-') ? ch : '\0';
                if (ch == '.' || ch == ',') return text.Contains('.') || (pos == 0 && text.StartsWith('-')) ? '\0' : '.';
                return '\0';
            case ContentType.Pin:
                return ch >= '0' && ch <= '9' ? ch : '\0';
            case ContentType.Alphanumeric:
                return ch is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? ch : '\0';
            case ContentType.Name:
                {
                    var prev = pos > 0 ? text[pos - 1] : ' ';
                    var next = pos < text.Length ? text[pos] : '\0';
                    if (char.IsLetter(ch))
                    {
                        // each word starts with a capital, the rest is small
                        var startsWord = pos == 0 || prev == ' ';
                        if (startsWord) return char.ToUpperInvariant(ch);
                        return prev == '\'' ? ch : char.ToLowerInvariant(ch);
                    }
                    if (ch == ' ') return pos > 0 && prev != ' ' && prev != '\'' && next != ' ' ? ch : '\0';
                    if (ch == '\'') return pos > 0 && prev != ' ' && prev != '\'' && next != '\'' && !text.Contains('\'') ? ch : '\0';
                    return '\0';
                }
            case ContentType.EmailAddress:
                if (ch is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z') return ch;
                if (ch == '@') return text.Contains('@') ? '\0' : ch;
                if (ch == '.') return (pos > 0 && text[pos - 1] == '.') || (pos < text.Length && text[pos] == '.') ? '\0' : ch;
                return "!#$%&'*+-/=?^_`{|}~".Contains(ch) ? ch : '\0';
            default:
                return ch;
        }
    }

    // ---------------------------------------------------------------- focus

    /// <summary>Focuses the field (selecting it), with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting)
            es.SetSelectedGameObject(gameObject);
        if (!_focused) _caret = _text.Length;
        _focused = true;
        ResetBlink();
        UpdateLabel();
    }

    /// <summary>Ends the edit: the caret goes away and the end-of-edit listeners run.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _repeatKey = KeyCode.None;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public void MoveTextStart() => caretPosition = 0;
    public void MoveTextEnd() => caretPosition = _text.Length;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        var wasFocused = _focused;
        ActivateInputField();
        if (!_focused) return;
        _caret = CaretFromScreen(eventData.position, eventData.pressEventCamera, wasFocused);
        ResetBlink();
        UpdateLabel();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!_focused) ActivateInputField();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        if (_caretImage != null && !_caretImage.IsDestroyed) _caretImage.enabled = false;
        base.OnDisable();
    }

    // ---------------------------------------------------------------- keyboard

    /// <summary>Every frame while selected: the keys and the typed characters.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (EInput.GetKeyDown(KeyCode.Return)) { Submit(); return; }
        if (Pressed(KeyCode.LeftArrow)) MoveCaret(-1);
        if (Pressed(KeyCode.RightArrow)) MoveCaret(1);
        if (EInput.GetKeyDown(KeyCode.Home)) MoveCaret(int.MinValue);
        if (EInput.GetKeyDown(KeyCode.End)) MoveCaret(int.MaxValue);
        if (Pressed(KeyCode.Backspace)) Backspace();
        if (Pressed(KeyCode.Delete)) ForwardDelete();
        var typed = EInput.inputString;
        foreach (var ch in typed)
        {
            if (!_focused) break;
            switch (ch)
            {
                case '\b': Backspace(); break;
                case '\n': case '\r': Submit(); break;
                case '\u007f': ForwardDelete(); break;
                default: Insert(ch); break;
            }
        }
    }

    /// <summary>A key that went down this frame, or has been held long enough to repeat.</summary>
    private bool Pressed(KeyCode k)
    {
        var now = Time.unscaledTime;
        if (EInput.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey == k && EInput.GetKey(k) && now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            return true;
        }
        if (_repeatKey == k && !EInput.GetKey(k)) _repeatKey = KeyCode.None;
        return false;
    }

    private void Submit()
    {
        onSubmit.Invoke(_text);
        DeactivateInputField();
    }

    private void MoveCaret(int by)
    {
        long target = (long)_caret + by;
        _caret = (int)Math.Clamp(target, 0, _text.Length);
        ResetBlink();
        UpdateLabel();
    }

    private void Insert(char ch)
    {
        if (_readOnly) return;
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return;
        var c = Validate(_text, _caret, ch);
        if (c == '\0') return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        Changed();
    }

    private void Backspace()
    {
        if (_readOnly || _caret <= 0) return;
        _text = _text.Remove(_caret - 1, 1);
        _caret--;
        Changed();
    }

    private void ForwardDelete()
    {
        if (_readOnly || _caret >= _text.Length) return;
        _text = _text.Remove(_caret, 1);
        Changed();
    }

    private void Changed()
    {
        ResetBlink();
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    // ---------------------------------------------------------------- drawing

    private void ResetBlink() => _blinkStart = Time.unscaledTime;

    /// <summary>Whether the caret shows now (focused, and in the visible half of a blink).</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused || !isActiveAndEnabled) return false;
            if (_caretBlinkRate <= 0) return true;
            var phase = (Time.unscaledTime - _blinkStart) * _caretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    private string DisplayText => _contentType is ContentType.Password or ContentType.Pin ? new string(_asteriskChar, _text.Length) : _text;

    private TextSettings MeasureSettings(Text t)
    {
        var s = t.GetSettings(t.rectTransform.rect.size);
        s.richText = false;
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.resizeTextForBestFit = false;
        return s;
    }

    /// <summary>Width of the first characters of the shown text (trailing spaces included).</summary>
    private float PrefixWidth(Text t, in TextSettings s, int count)
    {
        if (count <= 0) return 0;
        var shown = DisplayText;
        count = Math.Min(count, shown.Length);
        return TextLayout.GetPreferredWidth(shown[..count] + "|", s) - TextLayout.GetPreferredWidth("|", s);
    }

    /// <summary>Where the first character starts in the text's local space, and the full width.</summary>
    private float TextStartX(Text t, float fullWidth)
    {
        var r = t.rectTransform.rect;
        if (fullWidth > r.width) return r.xMin;
        return ((int)t.alignment % 3) switch
        {
            1 => r.center.X - fullWidth / 2,
            2 => r.xMax - fullWidth,
            _ => r.xMin,
        };
    }

    private int CaretFromScreen(Vector2 screen, Camera? cam, bool wasFocused)
    {
        var t = _textComponent;
        if (t == null || _text.Length == 0) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, screen, cam, out var local)) return _text.Length;
        var s = MeasureSettings(t);
        var full = PrefixWidth(t, s, _text.Length);
        var x = local.X - TextStartX(t, full);
        var best = 0;
        var bestDist = MathF.Abs(x);
        for (var i = 1; i <= _text.Length; i++)
        {
            var d = MathF.Abs(PrefixWidth(t, s, i) - x);
            if (d < bestDist) { best = i; bestDist = d; }
        }
        return best;
    }

    /// <summary>Shows the text or the placeholder, scrolls long text so the caret stays in view, and places the caret.</summary>
    private void UpdateLabel()
    {
        var t = _textComponent;
        if (_placeholder != null && !_placeholder.IsDestroyed) _placeholder.enabled = _text.Length == 0;
        if (t == null || t.IsDestroyed) return;
        var shown = DisplayText;
        if (t.text != shown) t.text = shown;
        var area = t.rectTransform.parent as RectTransform;
        var s = MeasureSettings(t);
        var rect = t.rectTransform.rect;
        var full = PrefixWidth(t, s, shown.Length);
        var caretX = PrefixWidth(t, s, _caret);
        var width = area != null ? area.rect.width : rect.width;
        // keep the caret inside the visible width
        if (full <= width) _scroll = 0;
        else
        {
            var right = width - _caretWidth;
            if (caretX - _scroll > right) _scroll = caretX - right;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, full - right));
        }
        var ap = t.rectTransform.anchoredPosition;
        var wantX = -_scroll;
        if (MathF.Abs(ap.X - wantX) > 1e-4f) t.rectTransform.anchoredPosition = new Vector2(wantX, ap.Y);
        if (!_focused)
        {
            if (_caretImage != null && !_caretImage.IsDestroyed) _caretImage.enabled = false;
            return;
        }
        var caret = EnsureCaret(t);
        var lineHeight = MathF.Min(t.font.GetLineHeight(t.fontSize), rect.height);
        var x = TextStartX(t, full) + caretX;
        var row = (int)t.alignment / 3;
        var y = row switch
        {
            0 => rect.yMax - lineHeight / 2,
            2 => rect.yMin + lineHeight / 2,
            _ => rect.center.Y,
        };
        var crt = caret.rectTransform;
        crt.sizeDelta = new Vector2(_caretWidth, lineHeight * 0.9f);
        crt.localPosition = new Vector3(x, y, 0);
        caret.enabled = caretVisible;
    }

    private Image EnsureCaret(Text t)
    {
        if (_caretImage != null && !_caretImage.IsDestroyed && ReferenceEquals(_caretImage.transform.parent, t.transform)) return _caretImage;
        var go = new GameObject("Caret", typeof(RectTransform)) { layer = t.gameObject.layer };
        go.transform.SetParent(t.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        _caretImage = go.AddComponent<Image>();
        _caretImage.color = _caretColor;
        _caretImage.raycastTarget = false;
        return _caretImage;
    }

    protected override void LateUpdate()
    {
        if (_caretImage != null && !_caretImage.IsDestroyed)
        {
            var show = caretVisible;
            if (_caretImage.enabled != show) _caretImage.enabled = show;
        }
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds a field under a parent: a background image, a clipped text area with the placeholder and the text
    /// (left aligned, vertically centred), and the field on the background's object.
    /// </summary>
    public static InputField Create(Transform parent, string name, Vector2 size, int fontSize = 30, string placeholderText = "")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var layer = parent.gameObject.layer;
        var go = new GameObject(name, typeof(RectTransform)) { layer = layer };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        var back = go.AddComponent<Image>();
        back.color = Color.white;

        var areaGo = new GameObject("Text Area", typeof(RectTransform)) { layer = layer };
        areaGo.transform.SetParent(rt, false);
        var area = (RectTransform)areaGo.transform;
        area.Stretch();
        area.offsetMin = new Vector2(16, 6);
        area.offsetMax = new Vector2(-16, -6);
        areaGo.AddComponent<RectMask2D>();

        Text MakeText(string n, string content, Color colour)
        {
            var tg = new GameObject(n, typeof(RectTransform)) { layer = layer };
            tg.transform.SetParent(area, false);
            ((RectTransform)tg.transform).Stretch();
            var t = tg.AddComponent<Text>();
            t.text = content;
            t.fontSize = fontSize;
            t.color = colour;
            t.alignment = TextAnchor.MiddleLeft;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.raycastTarget = false;
            return t;
        }

        var ph = MakeText("Placeholder", placeholderText, new Color(Palette.Wood.r, Palette.Wood.g, Palette.Wood.b, 0.45f));
        var text = MakeText("Text", "", Palette.Wood);
        var field = go.AddComponent<InputField>();
        field.targetGraphic = back;
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }
}
