using System.Numerics;
using Fletch.Platform.Input;

namespace Fletch.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it (it becomes the <see cref="EventSystem.SelectedObject"/>); while focused,
/// characters typed this frame (<see cref="InputState.TextInputChars"/>) are appended if <see cref="ContentType"/> and
/// <see cref="CharacterLimit"/> allow, Backspace deletes the last character, Enter ends the edit and Escape ends it after
/// restoring the text it had when focused. A press anywhere else also ends the edit. <see cref="OnValueChanged"/> is raised on
/// every change of <see cref="Text"/>, <see cref="OnEndEdit"/> with the final text whenever an edit ends.
/// Password and PIN fields show <see cref="MaskCharacter"/> instead of each character. Typing always happens at the end of the text.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private const float BlinkPeriod = 0.5f;

    private string _text = string.Empty;
    private string _original = string.Empty;
    private char[] _typed = new char[32];
    private InputContentType _contentType;
    private float _blink;
    private Label? _textComponent;
    private Graphic? _placeholder;

    /// <summary>Raised with the new text on every change (typing, Backspace, Escape, the setter).</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Enter, Escape, a press elsewhere, deactivation).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text. Setting it keeps only what the content type and limit accept.</summary>
    public string Text
    {
        get => _text;
        set => SetText(Filter(value ?? string.Empty), notify: true);
    }

    /// <summary>The label showing the (possibly masked) text.</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty ("Enter a name…").</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>The caret, shown blinking at the end of the text while focused. It should be a child of <see cref="TextComponent"/>.</summary>
    public Graphic? Caret { get; set; }

    /// <summary>Most characters allowed; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>What may be typed. Changing it filters the current text.</summary>
    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(Filter(_text), notify: true);
        }
    }

    /// <summary>The character shown for each one typed in password and PIN fields.</summary>
    public char MaskCharacter { get; set; } = '*';

    /// <summary>True while the field takes keyboard input.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>True when the last edit was ended with Escape.</summary>
    public bool WasCanceled { get; private set; }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/> (still filtered).</summary>
    public void SetTextWithoutNotify(string value) => SetText(Filter(value ?? string.Empty), notify: false);

    /// <summary>Focuses the field from code.</summary>
    public void ActivateInputField() => UISystem.For(Engine).Events.SetSelected(this);

    /// <summary>Ends the edit from code (if focused).</summary>
    public void DeactivateInputField()
    {
        var events = UISystem.For(Engine).Events;
        if (ReferenceEquals(events.SelectedObject, SceneObject) && IsFocused)
        {
            events.SetSelected(null);
        }
    }

    /// <inheritdoc />
    public void OnSelect(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsFocused = true;
        WasCanceled = false;
        _original = _text;
        _blink = 0f;
        Refresh();
    }

    /// <inheritdoc />
    public void OnDeselect(PointerEventData eventData) => EndEdit();

    /// <inheritdoc />
    public void OnUpdateSelected(PointerEventData eventData)
    {
        if (!IsFocused)
        {
            return;
        }

        var input = eventData.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_original, notify: true);
            WasCanceled = true;
            eventData.EventSystem.SetSelected(null);
            return;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            eventData.EventSystem.SetSelected(null);
            return;
        }

        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            SetText(_text[..^1], notify: true);
        }

        AppendTyped(input.TextInputChars);
        _blink += Time.UnscaledDeltaTime;
        if (Caret != null)
        {
            Caret.Enabled = _blink % (2f * BlinkPeriod) < BlinkPeriod;
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        base.Awake();
        OnValueChanged.Log = Log;
        OnValueChanged.Owner = this;
        OnEndEdit.Log = Log;
        OnEndEdit.Owner = this;
        Refresh();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            DeactivateInputField();
            EndEdit();
        }
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    private void AppendTyped(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty)
        {
            return;
        }

        var length = _text.Length;
        if (_typed.Length < length + typed.Length)
        {
            _typed = new char[System.Math.Max(_typed.Length * 2, length + typed.Length)];
        }

        _text.AsSpan().CopyTo(_typed);
        for (var i = 0; i < typed.Length; i++)
        {
            if (CharacterLimit > 0 && length >= CharacterLimit)
            {
                break;
            }

            var accepted = InputValidation.Validate(_typed.AsSpan(0, length), typed[i], _contentType);
            if (accepted != '\0')
            {
                _typed[length++] = accepted;
            }
        }

        if (length != _text.Length)
        {
            SetText(new string(_typed, 0, length), notify: true);
        }
    }

    private string Filter(string value)
    {
        var buffer = new char[value.Length];
        var length = 0;
        for (var i = 0; i < value.Length; i++)
        {
            if (CharacterLimit > 0 && length >= CharacterLimit)
            {
                break;
            }

            var accepted = InputValidation.Validate(buffer.AsSpan(0, length), value[i], _contentType);
            if (accepted != '\0')
            {
                buffer[length++] = accepted;
            }
        }

        return buffer.AsSpan(0, length).SequenceEqual(value) ? value : new string(buffer, 0, length);
    }

    private void SetText(string value, bool notify)
    {
        if (string.Equals(_text, value, StringComparison.Ordinal))
        {
            return;
        }

        _text = value;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private bool Masked => _contentType is InputContentType.Password or InputContentType.Pin;

    private void Refresh()
    {
        if (_textComponent != null)
        {
            _textComponent.Text = Masked && _text.Length > 0 ? new string(MaskCharacter, _text.Length) : _text;
        }

        if (_placeholder != null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }

        if (Caret != null)
        {
            Caret.Enabled = IsFocused;
            if (IsFocused && _textComponent != null && _textComponent.IsAttached)
            {
                var (position, lineHeight) = _textComponent.EndOfText();
                var caret = Caret.RectTransform;
                caret.SetAnchors(Vector2.Zero, Vector2.Zero);
                caret.Pivot = Vector2.Zero;
                caret.AnchoredPosition = position;
                caret.SizeDelta = new Vector2(MathF.Max(2f, lineHeight * 0.08f), lineHeight);
            }
        }
    }
}
