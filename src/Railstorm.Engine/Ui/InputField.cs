/*
 * Edits one line of text and mirrors it into a Text component. Focus follows the UI's selected
 * object: clicks and ActivateInputField only ask for selection, and OnSelect and OnDeselect then
 * change IsFocused. While focused, OnTextInput and OnKey edit the string at the caret and finish
 * through Changed, whereas assignments from code go through the Value setter; both refresh the
 * display and raise OnValueChanged. The caret is drawn separately in EmitOverlay, timed from the
 * last edit, key or focus change.
 */
using System.Numerics;
using System.Text;

namespace Railstorm.Engine.Ui;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in at the caret (filtered by the content type,
/// up to the character limit), Backspace/Delete/arrows/Home/End edit, Enter submits and ends editing, Escape ends
/// editing. Shows the placeholder while empty and a blinking caret while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, ITextInputHandler, IOverlayEmitter
{
    private string _value = "";
    /// <summary>
    /// Index into _value in UTF-16 units, from 0 to its length; Insert and Remove rely on that
    /// range, so code that shortens the text must adjust it too.
    /// </summary>
    private int _caret;
    private int _characterLimit;
    private float _blinkStart;
    private readonly StringBuilder _display = new();

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    public bool ReadOnly { get; set; }

    /// <summary>Most characters allowed; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            // Goes through the property, so cutting the text also clamps the caret and raises
            // OnValueChanged.
            if (_characterLimit > 0 && _value.Length > _characterLimit) Value = _value[.._characterLimit];
        }
    }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 1.2f;

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
            // Assigning the current text raises no event, so a listener that writes the same value
            // back does not loop.
            if (value == _value) return;
            _value = value;
            // The caret keeps its place where it can: at 5 in "hello", it moves to 2 when the text
            // becomes "hi".
            _caret = Math.Min(_caret, _value.Length);
            Refresh();
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>
    /// Remembers a request for focus made while the field was not active and enabled; Start carries
    /// it out and clears it.
    /// </summary>
    private bool _activateOnStart;

    /// <summary>Gives the field the keyboard; called while the field is still being built, it takes effect when it starts.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled)
        {
            _activateOnStart = true;
            return;
        }
        Ui.SetSelected(GameObject);
    }

    public void DeactivateInputField()
    {
        if (Ui.Selected == GameObject) Ui.SetSelected(null);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A click on the already selected field changes nothing, so the caret is not sent to the
        // end again.
        if (IsInteractable() && Ui.Selected != GameObject) Ui.SetSelected(GameObject);
    }

    public void OnSelect()
    {
        if (!IsInteractable())
        {
            // Hands the selection back while IsFocused is still false, so OnDeselect returns early
            // and no OnEndEdit is raised for an edit that never began.
            Ui.SetSelected(null);
            return;
        }
        IsFocused = true;
        _caret = _value.Length;
        _blinkStart = GameObject.Runtime.Time.UnscaledTime;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        // Cleared before Refresh, which reads it to decide whether the placeholder may return.
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_value);
    }

    public void OnTextInput(int codePoint)
    {
        if (!IsFocused || ReadOnly || !IsInteractable()) return;
        if (codePoint < 32 || codePoint == 127 || !Accepts(codePoint)) return;
        string piece = char.ConvertFromUtf32(codePoint);
        // The limit counts UTF-16 units, so a character outside the basic plane takes two places
        // and is refused whole when only one is left.
        if (_characterLimit > 0 && _value.Length + piece.Length > _characterLimit) return;
        _value = _value.Insert(_caret, piece);
        _caret += piece.Length;
        Changed();
    }

    public void OnKey(UiKey key)
    {
        if (!IsFocused) return;
        // Restarting the blink on each key keeps the caret visible while it moves.
        _blinkStart = GameObject.Runtime.Time.UnscaledTime;
        switch (key)
        {
            case UiKey.Backspace when !ReadOnly && _caret > 0:
            {
                // A surrogate pair is removed as one character, since taking only its second half
                // would leave invalid text.
                int width = _caret >= 2 && char.IsLowSurrogate(_value[_caret - 1]) && char.IsHighSurrogate(_value[_caret - 2]) ? 2 : 1;
                _value = _value.Remove(_caret - width, width);
                _caret -= width;
                Changed();
                break;
            }
            case UiKey.Delete when !ReadOnly && _caret < _value.Length:
            {
                int width = char.IsHighSurrogate(_value[_caret]) && _caret + 1 < _value.Length ? 2 : 1;
                _value = _value.Remove(_caret, width);
                Changed();
                break;
            }
            case UiKey.Left:
                _caret = Math.Max(0, _caret - 1);
                Refresh();
                break;
            case UiKey.Right:
                _caret = Math.Min(_value.Length, _caret + 1);
                Refresh();
                break;
            case UiKey.Home:
                _caret = 0;
                Refresh();
                break;
            case UiKey.End:
                _caret = _value.Length;
                Refresh();
                break;
            case UiKey.Enter:
                // Submit is raised before the selection is dropped, so its listeners run ahead of
                // OnEndEdit, which comes from OnDeselect.
                OnSubmit.Invoke(_value);
                DeactivateInputField();
                break;
            case UiKey.Escape:
                DeactivateInputField();
                break;
        }
    }

    /// <summary>
    /// Judges a character against the present text and caret: for numbers a minus passes only at
    /// the very start and once, so "12" with the caret at 0 can become "-12", but not "1-2". Only
    /// typing is filtered; the Value setter does not call this.
    /// </summary>
    private bool Accepts(int cp)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return (cp >= '0' && cp <= '9') || (cp == '-' && _caret == 0 && !_value.Contains('-', StringComparison.Ordinal));
            case InputContentType.DecimalNumber:
                return (cp >= '0' && cp <= '9') || (cp == '-' && _caret == 0 && !_value.Contains('-', StringComparison.Ordinal))
                    || (cp == '.' && !_value.Contains('.', StringComparison.Ordinal));
            case InputContentType.Alphanumeric:
                // The range check comes first because the cast to char would cut a larger code
                // point down to an unrelated character.
                return cp < 0x10000 && char.IsLetterOrDigit((char)cp);
            default:
                return true;
        }
    }

    /// <summary>
    /// Call this after both _value and _caret are updated, as listeners may read either one.
    /// </summary>
    private void Changed()
    {
        _blinkStart = GameObject.Runtime.Time.UnscaledTime;
        Refresh();
        OnValueChanged.Invoke(_value);
    }

    protected override void Start()
    {
        Refresh();
        if (_activateOnStart)
        {
            _activateOnStart = false;
            ActivateInputField();
        }
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive())
        {
            // Keeps typed markup visible as plain characters instead of having it interpreted.
            TextComponent.RichText = false;
            if (ContentType == InputContentType.Password)
            {
                _display.Clear();
                // One asterisk per UTF-16 unit, so the caret index fits the masked text as well as
                // the real one.
                _display.Append('*', _value.Length);
                TextComponent.Value = _display.ToString();
            }
            else
            {
                TextComponent.Value = _value;
            }
        }
        // Focus alone hides the placeholder, even before anything is typed.
        if (Placeholder.IsAlive()) Placeholder.GameObject.SetActive(_value.Length == 0 && !IsFocused);
    }

    void IOverlayEmitter.EmitOverlay(UiDrawList list, in UiDrawContext ctx)
    {
        if (!IsFocused || !TextComponent.IsAlive() || !TextComponent.GameObject.ActiveInHierarchy) return;
        float elapsed = GameObject.Runtime.Time.UnscaledTime - _blinkStart;
        // Each blink is half on and half off, starting with on: at 1.2 per second the caret shows
        // for about 0.42 s, then hides as long. A rate of 0 or less keeps it lit.
        if (CaretBlinkRate > 0f && (elapsed * CaretBlinkRate * 2f) % 2f >= 1f) return;
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse)) return;
        // Maps the text's local space through the world into this field's space, so the caret
        // follows a text component that is offset or scaled within the field.
        var textCtx = ctx.ForChild(TextComponent.Transform.LocalToWorldMatrix * inverse);
        var (x, line) = TextComponent.CaretPosition(_caret);
        var (top, height) = TextComponent.LineBox(line);
        var color = CaretColor;
        color.A *= ctx.Alpha;
        // Centred on the caret's x and reaching from 5 to 90 percent of the line height below its
        // top; y points up, hence the subtraction.
        list.AddQuad(textCtx, null, new Vector2(x - CaretWidth * 0.5f, top - height * 0.9f), new Vector2(x + CaretWidth * 0.5f, top - height * 0.05f), new Vector4(0, 0, 1, 1), color);
    }
}
