using System.Text;

namespace Engine;

/// <summary>
/// A single-line text field. A click selects and focuses it; while focused it takes the frame's typed characters
/// (line breaks and control characters are dropped), Backspace, Delete, Left, Right, Home and End; Enter submits and
/// ends editing, Escape ends editing; a press elsewhere ends editing after taking in that frame's keys. <see cref="CharacterLimit"/> (0: none) holds for typing and for code that sets
/// <see cref="Text"/>; the limit counts UTF-16 characters. <see cref="TextComponent"/> shows the text,
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private readonly StringBuilder _edit = new();
    private string _text = string.Empty;
    private int _limit;
    private int _caret;
    private bool _focused;
    private int _editedFrame = -1;
    private bool _isPassword;
    private Label? _textComponent;
    private Graphic? _placeholder;
    private Graphic? _caretGraphic;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when editing ends (submit, Escape, focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextComponent { get => _textComponent; set { _textComponent = value; Show(); } }

    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; Show(); } }

    /// <summary>A thin graphic inside the text component shown at the caret while the field is focused.</summary>
    public Graphic? Caret { get => _caretGraphic; set { _caretGraphic = value; ShowCaret(); } }

    /// <summary>Most characters kept (0: no limit).</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) Text = _text[.._limit];
        }
    }

    /// <summary>Draws every character as <see cref="MaskCharacter"/> (a password); <see cref="Text"/> keeps the typed text.</summary>
    public bool IsPassword { get => _isPassword; set { _isPassword = value; Show(); } }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Whether the field keeps the typing after Enter submits it (a chat line: the next message is typed at once).</summary>
    public bool StaysFocusedOnSubmit { get; set; }

    /// <summary>What the field draws: the text, or one mask character per character of a password.</summary>
    public string DisplayText => _isPassword ? new string(MaskCharacter, _text.Length) : _text;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Caret index in the text (0..length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>True while the field takes keyboard input.</summary>
    public bool IsFocused => _focused;

    /// <summary>Focuses the field (selects it).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        UiSystem.Current.Events.SetSelectedGameObject(SceneObject);
        _focused = true;
        _caret = _text.Length;
        ShowCaret();
    }

    /// <summary>Ends editing (raises <see cref="OnEndEdit"/> when it was focused).</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        ShowCaret();
        OnEndEdit.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        value = Clean(value);
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        if (string.Equals(value, _text, StringComparison.Ordinal)) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private static string Clean(string value)
    {
        foreach (var c in value)
        {
            if (char.IsControl(c)) return string.Concat(value.Where(ch => !char.IsControl(ch)));
        }
        return value;
    }

    private void Show()
    {
        if (_textComponent is { IsAlive: true } label) label.Text = DisplayText;
        if (_placeholder is { IsAlive: true } p) p.Enabled = _text.Length == 0;
        ShowCaret();
    }

    /// <summary>Shows the caret while focused, at the width of the text before it (left-aligned text).</summary>
    private void ShowCaret()
    {
        if (_caretGraphic is not { IsAlive: true } caret) return;
        caret.Enabled = _focused;
        if (!_focused || _textComponent is not { IsAlive: true } label) return;
        var metrics = UiSystem.Current.FontMetrics;
        var font = label.Font;
        float size = label.ResolvedFontSize, x = 0f;
        var before = DisplayText.AsSpan(0, Math.Clamp(_caret, 0, _text.Length));
        metrics.Prepare(font, before);
        foreach (var rune in before.EnumerateRunes()) x += metrics.GetAdvance(font, rune.Value, size);
        var rect = caret.RectTransform;
        rect.AnchorMin = new System.Numerics.Vector2(0f, 0.5f);
        rect.AnchorMax = new System.Numerics.Vector2(0f, 0.5f);
        rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(2f, size);
        rect.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnDeselect(PointerEventData? eventData)
    {
        base.OnDeselect(eventData);
        // A press elsewhere (a Join or Send button) in the frame of the last keys typed: they belong to this field and
        // are taken in before it lets go, so the button reads the whole text.
        if (_focused && IsInteractable() && _editedFrame != Time.FrameCount) Edit();
        DeactivateInputField();
    }

    public void OnUpdateSelected()
    {
        if (!_focused || !IsInteractable()) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        // Characters typed in the same frame as Enter came before it: they are taken in first, then the text is submitted.
        bool submit = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter);
        Edit();
        if (!submit) return;
        OnSubmit.Invoke(_text);
        if (!StaysFocusedOnSubmit) DeactivateInputField();
    }

    /// <summary>Takes in the frame's typing and editing keys, once a frame.</summary>
    private void Edit()
    {
        _editedFrame = Time.FrameCount;
        var typed = Input.TypedText;
        // Each press counts (several quick taps of Backspace between two frames delete as many characters), and so does
        // each auto-repeat of a held key.
        int back = Strokes(Key.Backspace), delete = Strokes(Key.Delete), left = Strokes(Key.Left), right = Strokes(Key.Right);
        bool home = Input.GetKeyDown(Key.Home), end = Input.GetKeyDown(Key.End);
        if (typed.IsEmpty && back + delete + left + right == 0 && !home && !end) return;
        _edit.Clear().Append(_text);
        int caret = Math.Clamp(_caret, 0, _edit.Length);
        int erase = Math.Min(back, caret);
        _edit.Remove(caret - erase, erase);
        caret -= erase;
        _edit.Remove(caret, Math.Min(delete, _edit.Length - caret));
        caret = Math.Clamp(caret - left + right, 0, _edit.Length);
        if (home) caret = 0;
        if (end) caret = _edit.Length;
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            if (_limit > 0 && _edit.Length >= _limit) break;
            _edit.Insert(caret++, c);
        }
        _caret = caret;
        SetText(_edit.ToString(), notify: true);
        _caret = Math.Clamp(caret, 0, _text.Length);
        ShowCaret();
    }

    private static int Strokes(Key key) => Input.GetKeyPressCount(key) + (Input.GetKeyRepeat(key) ? 1 : 0);

    /// <inheritdoc />
    public override void OnDisable()
    {
        base.OnDisable();
        _focused = false;
        ShowCaret();
    }
}
