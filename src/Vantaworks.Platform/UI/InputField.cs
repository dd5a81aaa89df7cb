namespace Vantaworks.Platform;

/// <summary>
/// A one-line text entry. Pressing it gives it the keyboard; typing edits <see cref="text"/> at the
/// caret (raising <see cref="onValueChanged"/>), Enter raises <see cref="onSubmit"/> and ends the edit,
/// Escape puts back the text it had and ends the edit; ending an edit in any way raises
/// <see cref="onEndEdit"/>. Its label shows the text and its placeholder shows while it is empty.
/// </summary>
public sealed class InputField : Selectable
{
    public SceneEvent<string> onValueChanged = new();
    public SceneEvent<string> onEndEdit = new();
    public SceneEvent<string> onSubmit = new();

    [SerializeField] private string _text = "";
    [SerializeField] private TextGraphic? _textComponent;
    [SerializeField] private Graphic? _placeholder;
    [SerializeField] private int _characterLimit;
    [SerializeField] private InputContentType _contentType = InputContentType.Standard;
    [SerializeField] private bool _readOnly;
    [SerializeField] private float _caretBlinkRate = 0.85f;
    [SerializeField] private float _caretWidth = 4f;
    [SerializeField] private Color _caretColor = new(0.2f, 0.22f, 0.3f, 1f);

    private int _caret;
    private string _textBeforeEdit = "";
    private double _blinkStart;
    private string? _shownSource;
    private string _shown = "";

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public TextGraphic? textComponent
    {
        get => _textComponent;
        set => _textComponent = value;
    }

    public Graphic? placeholder
    {
        get => _placeholder;
        set => _placeholder = value;
    }

    /// <summary>Most characters the text may have; 0 for no limit. A lower limit cuts the text.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, true);
        }
    }

    public InputContentType contentType
    {
        get => _contentType;
        set => _contentType = value;
    }

    public bool readOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Blinks per second of the caret.</summary>
    public float caretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = float.IsFinite(value) ? MathF.Max(0f, value) : _caretBlinkRate;
    }

    public Color caretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    /// <summary>Whether this field has the keyboard.</summary>
    public bool isFocused => ReferenceEquals(EventSystem.focusedInputField, this);

    internal override bool isSelected => isFocused;

    /// <summary>Where typing goes: the number of characters before the caret.</summary>
    public int caretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _blinkStart = Time.unscaledTimeAsDouble;
        }
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/> (limit and content type still apply).</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, false);

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Focus(this);
    }

    /// <summary>Takes the keyboard away, raising <see cref="onEndEdit"/> if the field had it.</summary>
    public void DeactivateInputField()
    {
        if (isFocused) EventSystem.Focus(null);
    }

    public override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    internal void OnFocused()
    {
        _textBeforeEdit = _text;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTimeAsDouble;
    }

    internal void OnUnfocused() => onEndEdit.Invoke(_text);

    private void SetText(string? value, bool notify)
    {
        var clean = Clean(value ?? "");
        if (clean == _text)
        {
            _caret = Math.Min(_caret, _text.Length);
            return;
        }
        _text = clean;
        _caret = _text.Length;
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>The text with what this field does not accept dropped and cut to the limit.</summary>
    private string Clean(string s)
    {
        var ok = true;
        for (var i = 0; i < s.Length && ok; i++) ok = Accepts(s, i, s[i]);
        if (ok && (_characterLimit == 0 || s.Length <= _characterLimit)) return s;
        var b = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (_characterLimit > 0 && b.Length >= _characterLimit) break;
            var current = b.ToString();
            if (Accepts(current, b.Length, c)) b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>Whether <paramref name="c"/> may go at <paramref name="at"/> in <paramref name="s"/>.</summary>
    private bool Accepts(string s, int at, char c)
    {
        if (char.IsControl(c)) return false;
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !s.Contains('-', StringComparison.Ordinal));
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return at == 0 && !s.Contains('-', StringComparison.Ordinal);
                return c == '.' && !s.Contains('.', StringComparison.Ordinal);
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    /// <summary>Types text at the caret, as the keyboard does.</summary>
    internal void Type(string typed)
    {
        if (_readOnly || typed.Length == 0) return;
        var changed = false;
        foreach (var c in typed)
        {
            if (_characterLimit > 0 && _text.Length >= _characterLimit) break;
            var at = caretPosition;
            if (!Accepts(_text, at, c)) continue;
            _text = _text.Insert(at, c.ToString());
            _caret = at + 1;
            changed = true;
        }
        if (changed) Changed();
    }

    internal void Backspace()
    {
        var at = caretPosition;
        if (_readOnly || at == 0) return;
        var n = at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : 1;
        _text = _text.Remove(at - n, n);
        _caret = at - n;
        Changed();
    }

    internal void Delete()
    {
        var at = caretPosition;
        if (_readOnly || at >= _text.Length) return;
        var n = at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? 2 : 1;
        _text = _text.Remove(at, n);
        Changed();
    }

    internal void MoveCaret(int by) => caretPosition = caretPosition + by;

    /// <summary>Enter: the text is handed on and the edit ends.</summary>
    internal void Submit()
    {
        var t = _text;
        onSubmit.Invoke(t);
        DeactivateInputField();
    }

    /// <summary>Escape: the text goes back to what it was before the edit, which ends.</summary>
    internal void Cancel()
    {
        if (_text != _textBeforeEdit)
        {
            _text = _textBeforeEdit;
            _caret = _text.Length;
            onValueChanged.Invoke(_text);
        }
        DeactivateInputField();
    }

    private void Changed()
    {
        _blinkStart = Time.unscaledTimeAsDouble;
        onValueChanged.Invoke(_text);
    }

    /// <summary>The text as the label shows it (hidden for passwords).</summary>
    internal string shownText
    {
        get
        {
            if (ReferenceEquals(_shownSource, _text)) return _shown;
            _shownSource = _text;
            _shown = _contentType == InputContentType.Password ? new string('•', _text.Length) : _text;
            return _shown;
        }
    }

    /// <summary>Puts the text into the label, shows or hides the placeholder and scrolls the label to keep the caret in view.</summary>
    internal void UpdateLabel(Rect textRect)
    {
        var label = _textComponent;
        if (_placeholder.IsAlive())
        {
            var show = _text.Length == 0;
            if (_placeholder.enabled != show) _placeholder.enabled = show;
        }
        if (!label.IsAlive()) return;
        var shown = shownText;
        if (!ReferenceEquals(label.text, shown)) label.text = shown;
        var lineWidth = label.LineWidth(textRect);
        if (lineWidth <= textRect.width || label.horizontalOverflow == HorizontalWrapMode.Wrap)
        {
            label._scrollX = 0f;
            label.clipToRect = false;
            return;
        }
        // Keep the caret inside, with a little room past it; the text's left edge never leaves the field's left.
        var caretX = label.CaretOffset(isFocused ? caretPosition : 0, textRect);
        var margin = label.fontSize * 0.5f;
        var scroll = label._scrollX + LineLeftOffset(label, textRect, lineWidth);
        if (caretX - scroll > textRect.width - margin) scroll = caretX - textRect.width + margin;
        if (caretX - scroll < 0f) scroll = caretX;
        scroll = Math.Clamp(scroll, 0f, lineWidth - textRect.width + margin);
        label._scrollX = scroll - LineLeftOffset(label, textRect, lineWidth);
        label.clipToRect = true;
    }

    // How far the label's alignment already puts the line left of the field's left edge.
    private static float LineLeftOffset(TextGraphic label, Rect rect, float lineWidth) => ((int)label.alignment % 3) switch
    {
        0 => 0f,
        1 => (lineWidth - rect.width) * 0.5f,
        _ => lineWidth - rect.width,
    };

    /// <summary>Draws the caret in the label's space when the field has the keyboard and the blink is on.</summary>
    internal void EmitCaret(UIDrawList list, in UIElementFrame labelFrame)
    {
        if (!isFocused || _readOnly || !_textComponent.IsAlive()) return;
        if (_caretBlinkRate > 0f)
        {
            var phase = (Time.unscaledTimeAsDouble - _blinkStart) * _caretBlinkRate;
            if (phase - Math.Floor(phase) >= 0.5) return;
        }
        var bottom = _textComponent.CaretLocal(caretPosition, labelFrame.rect, out var height);
        var inset = height * 0.12f;
        var scale = labelFrame.scale;
        var center = new Vector2(bottom.X, bottom.Y + height * 0.5f);
        var color = _caretColor;
        color.a *= labelFrame.alpha;
        list.AddQuad(labelFrame.ToScreen(center), new Vector2(_caretWidth, height - inset * 2f) * scale, labelFrame.rotation, color, _caretWidth * 0.5f * scale);
    }

    internal override void OnPointerDown(Vector2 screenPosition)
    {
        ActivateInputField();
        if (!isFocused || !_textComponent.IsAlive()) return;
        // Put the caret at the nearest gap between characters.
        var rt = _textComponent.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPosition, out var local)) return;
        var rect = rt.rect;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i++)
        {
            var x = _textComponent.CaretLocal(i, rect, out _).X;
            var d = MathF.Abs(x - local.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        caretPosition = best;
    }
}
