using System.Text;

namespace Velthornix.Engine.UI;

/// <summary>
/// A one-line text entry: selecting it (a press on it) gives it the keyboard focus; typed characters go in at
/// the caret, backspace deletes before it, Enter or losing the selection ends the edit.
/// </summary>
/// <remarks>The text shown in <see cref="textComponent"/> is escaped, so typed markup is shown as typed.</remarks>
public class InputField : Selectable, IPointerClickHandler, ITextInputHandler
{
    private string _text = "";
    private int _caretPosition;
    private int _characterLimit;
    private ContentType _contentType;
    private Text? _textComponent;
    private Graphic? _placeholder;

    /// <summary>What may be typed.</summary>
    public enum ContentType
    {
        /// <summary>Any printable character.</summary>
        Standard,

        /// <summary>Digits, with an optional leading minus sign.</summary>
        IntegerNumber,

        /// <summary>Digits with one decimal point, with an optional leading minus sign.</summary>
        DecimalNumber,
    }

    /// <summary>Raised with the new text after every change through <see cref="text"/> or typing.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends (Enter, or the field losing focus).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>The graphic shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>Whether the text cannot be edited.</summary>
    public bool readOnly { get; set; }

    /// <summary>Whether the field has the keyboard focus.</summary>
    public bool isFocused { get; private set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                text = _text[.._characterLimit];
            }
        }
    }

    /// <summary>What may be typed; setting it filters the current text.</summary>
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            text = _text;
        }
    }

    /// <summary>The text; a new value is filtered by the content type and cut to the limit.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The caret's index in the text, 0 to its length.</summary>
    public int caretPosition
    {
        get => _caretPosition;
        set => _caretPosition = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, notify: false);

    private void SetText(string? input, bool notify)
    {
        string filtered = Filter(input ?? "");
        if (filtered == _text)
        {
            return;
        }
        _text = filtered;
        _caretPosition = Math.Clamp(_caretPosition, 0, _text.Length);
        UpdateLabel();
        if (notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private string Filter(string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (char c in input)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit)
            {
                break;
            }
            if (IsValidAt(sb, sb.Length, c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private bool IsValidAt(StringBuilder current, int position, char c)
    {
        if (c < ' ' || c == '\u007f')
        {
            return false;
        }
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (c == '-')
                {
                    return position == 0 && !Contains(current, '-');
                }
                return char.IsAsciiDigit(c) && !(position == 0 && current.Length > 0 && current[0] == '-');
            case ContentType.DecimalNumber:
                if (c == '-')
                {
                    return position == 0 && !Contains(current, '-');
                }
                if (c == '.')
                {
                    return !Contains(current, '.') && !(position == 0 && current.Length > 0 && current[0] == '-');
                }
                return char.IsAsciiDigit(c) && !(position == 0 && current.Length > 0 && current[0] == '-');
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] == c)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Gives the field the keyboard focus, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        if (!isSelected)
        {
            Select();
        }
        isFocused = true;
        _caretPosition = _text.Length;
    }

    /// <summary>Ends the edit: the field loses the keyboard focus and <see cref="onEndEdit"/> is raised.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    /// <inheritdoc />
    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
        {
            isFocused = true;
            _caretPosition = _text.Length;
        }
    }

    /// <inheritdoc />
    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isFocused)
        {
            ActivateInputField();
        }
    }

    /// <inheritdoc />
    public void OnTextInput(ITextInputSource input)
    {
        if (!isFocused || readOnly || !IsInteractable())
        {
            return;
        }
        if (input.WasPressed(UIKey.Left))
        {
            caretPosition--;
        }
        if (input.WasPressed(UIKey.Right))
        {
            caretPosition++;
        }
        if (input.WasPressed(UIKey.Home))
        {
            caretPosition = 0;
        }
        if (input.WasPressed(UIKey.End))
        {
            caretPosition = _text.Length;
        }
        if (input.WasPressed(UIKey.Delete) && _caretPosition < _text.Length)
        {
            Replace(_text.Remove(_caretPosition, 1), _caretPosition);
        }
        foreach (char c in input.Characters)
        {
            if (!isFocused)
            {
                break;
            }
            if (c == '\b')
            {
                if (_caretPosition > 0)
                {
                    Replace(_text.Remove(_caretPosition - 1, 1), _caretPosition - 1);
                }
            }
            else if (c is '\n' or '\r')
            {
                DeactivateInputField();
            }
            else
            {
                // The whole result must be valid: a sign only first, one decimal point, within the limit.
                string candidate = _text.Insert(_caretPosition, c.ToString());
                if (Filter(candidate) == candidate)
                {
                    Replace(candidate, _caretPosition + 1);
                }
            }
        }
    }

    private void Replace(string newText, int caret)
    {
        _text = newText;
        _caretPosition = Math.Clamp(caret, 0, _text.Length);
        UpdateLabel();
        onValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null)
        {
            _textComponent.text = _textComponent.supportRichText ? RichText.Escape(_text) : _text;
        }
        if (_placeholder is not null)
        {
            _placeholder.enabled = _text.Length == 0;
        }
    }
}
