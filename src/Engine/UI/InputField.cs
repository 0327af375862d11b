using CityDrive.Engine.Input;

namespace CityDrive.Engine.UI;

/// <summary>
/// A one-line text box. A pointer press focuses it; while focused, typed characters are appended (up to
/// <see cref="CharacterLimit"/>, control characters dropped), Backspace removes the last character and
/// repeats while held, Return ends the edit and Escape ends it with the text it had when focused. A
/// press anywhere else also ends the edit. <see cref="OnEndEdit"/> reports the final text every time an
/// edit ends; <see cref="OnSubmit"/> follows it when Return ended it.
/// </summary>
public sealed class InputField : UiControl
{
    private const float BackspaceRepeatDelay = 0.45f;
    private const float BackspaceRepeatInterval = 0.05f;

    private string _value = string.Empty;
    private float _nextBackspaceRepeat;
    private string _valueAtFocus = string.Empty;
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public event Action<string>? OnValueChanged;

    public event Action<string>? OnEndEdit;

    /// <summary>The edit ended with Return: the text is meant to be acted on, not just kept.</summary>
    public event Action<string>? OnSubmit;

    /// <summary>Raised when an edit starts; Escape still brings back the text the field had before it.</summary>
    public event Action? OnFocused;

    /// <summary>Setting it from code cuts it to the limit and raises nothing.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = Limit(value ?? string.Empty);
            ShowValue();
        }
    }

    /// <summary>The most UTF-16 characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            Value = _value;
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            ShowValue();
        }
    }

    /// <summary>Shown instead while the text is empty and the field is not being edited.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            ShowValue();
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Starts an edit, as a press on the field does.</summary>
    public void Focus()
    {
        if (IsFocused || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        Engine.Ui.SetFocus(this);
        IsFocused = true;
        _valueAtFocus = _value;
        ShowValue();
        Raise(OnFocused);
    }

    /// <summary>Ends the edit, keeping the text, and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Engine.Ui.ClearFocus(this);
        ShowValue();
        Raise(OnEndEdit, _value);
    }

    internal override void UpdateKeys(InputSystem input)
    {
        if (!IsFocused)
        {
            return;
        }

        if (!Interactable)
        {
            EndEdit();
            return;
        }

        bool changed = false;
        ReadOnlySpan<char> typed = input.TypedCharacters;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                changed |= Append(typed.Slice(i, 2));
                i++;
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                changed |= Append(typed.Slice(i, 1));
            }
        }

        if (BackspaceFires(input) && _value.Length > 0)
        {
            int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
            _value = _value[..^cut];
            changed = true;
        }

        if (changed)
        {
            ShowValue();
            Raise(OnValueChanged, _value);
        }

        // The key that ends the edit is used up, so it does not also close the panel behind the field.
        if (input.GetKeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            Value = _valueAtFocus;
            EndEdit();
        }
        else if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter))
        {
            input.Consume(Key.Return);
            input.Consume(Key.KeypadEnter);
            EndEdit();
            Raise(OnSubmit, _value);
        }
    }

    // Held down, Backspace repeats after a moment, as in any text box; timed on real time so a
    // paused game still edits.
    private bool BackspaceFires(InputSystem input)
    {
        if (input.GetKeyDown(Key.Backspace))
        {
            _nextBackspaceRepeat = Engine.Clock.RealTime + BackspaceRepeatDelay;
            return true;
        }

        if (input.GetKey(Key.Backspace) && Engine.Clock.RealTime >= _nextBackspaceRepeat)
        {
            _nextBackspaceRepeat = Engine.Clock.RealTime + BackspaceRepeatInterval;
            return true;
        }

        return false;
    }

    protected override void OnPointerPressed(in UiPointer pointer) => Focus();

    protected override void OnControlDisabled() => EndEdit();

    private bool Append(ReadOnlySpan<char> characters)
    {
        if (_characterLimit > 0 && _value.Length + characters.Length > _characterLimit)
        {
            return false;
        }

        _value = string.Concat(_value, characters);
        return true;
    }

    private string Limit(string text)
    {
        if (_characterLimit <= 0 || text.Length <= _characterLimit)
        {
            return text;
        }

        int length = _characterLimit;
        if (char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }

        return text[..length];
    }

    private void ShowValue()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = IsFocused ? _value + "|" : _value;
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _value.Length == 0 && !IsFocused;
        }
    }
}
