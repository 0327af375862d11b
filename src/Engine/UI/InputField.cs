using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// A one-line text box. A pointer press focuses it with its whole text selected, so typing replaces it;
/// Ctrl+A selects it all again, an arrow, Home or End lets the selection go. While focused, typed
/// characters are appended (up to <see cref="CharacterLimit"/>, control characters dropped) or replace
/// the selection; Backspace removes the selection or the last character, every press of it counting and
/// repeating while held; Delete removes the selection. Return ends the edit and Escape ends it with the
/// text it had when focused. A
/// press anywhere else also ends the edit. <see cref="OnEndEdit"/> reports the final text every time an
/// edit ends; <see cref="OnSubmit"/> follows it when Return ended it.
/// </summary>
public sealed class InputField : UiControl
{
    private const float BackspaceRepeatDelay = 0.45f;
    private const float BackspaceRepeatInterval = 0.05f;

    private static readonly Key[] Deselecting = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End];

    private string _value = string.Empty;
    private bool _selected;
    private Color _textColor;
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
            _selected = false;
            ShowValue();
        }
    }

    /// <summary>The whole text is selected: typing, Backspace or Delete replaces it.</summary>
    public bool AllSelected => _selected;

    /// <summary>The text's colour while it is selected.</summary>
    public Color SelectionColor { get; set; } = new(0.2f, 0.45f, 0.95f, 1f);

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
            _textColor = value?.Color ?? default;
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
        Raise(OnFocused);
        _selected = _value.Length > 0;
        ShowValue();
    }

    /// <summary>Ends the edit, keeping the text, and raises <see cref="OnEndEdit"/>.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        _selected = false;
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
        bool wasSelected = _selected;
        if (input.GetKeyDown(Key.A) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
        {
            _selected = _value.Length > 0;
        }

        if (AnyDown(input, Deselecting))
        {
            _selected = false;
        }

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

        int backspaces = BackspacePresses(input);
        if (_selected && (backspaces > 0 || input.GetKeyPresses(Key.Delete) > 0))
        {
            changed |= DeleteSelection();
            backspaces--;
        }

        for (; backspaces > 0 && _value.Length > 0; backspaces--)
        {
            int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) && char.IsHighSurrogate(_value[^2]) ? 2 : 1;
            _value = _value[..^cut];
            changed = true;
        }

        if (changed || wasSelected != _selected)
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

    // Every press within the frame counts; held down, Backspace repeats after a moment, as in any
    // text box, timed on real time so a paused game still edits.
    private int BackspacePresses(InputSystem input)
    {
        int presses = input.GetKeyPresses(Key.Backspace);
        if (presses > 0)
        {
            _nextBackspaceRepeat = Engine.Clock.RealTime + BackspaceRepeatDelay;
            return presses;
        }

        if (input.GetKey(Key.Backspace) && Engine.Clock.RealTime >= _nextBackspaceRepeat)
        {
            _nextBackspaceRepeat = Engine.Clock.RealTime + BackspaceRepeatInterval;
            return 1;
        }

        return 0;
    }

    private static bool AnyDown(InputSystem input, Key[] keys)
    {
        foreach (Key key in keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }

    private bool DeleteSelection()
    {
        _selected = false;
        if (_value.Length == 0)
        {
            return false;
        }

        _value = string.Empty;
        return true;
    }

    protected override void OnPointerPressed(in UiPointer pointer) => Focus();

    protected override void OnControlDisabled() => EndEdit();

    private bool Append(ReadOnlySpan<char> characters)
    {
        bool replaced = _selected && DeleteSelection();
        if (_characterLimit > 0 && _value.Length + characters.Length > _characterLimit)
        {
            return replaced;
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
            _textComponent.Value = IsFocused && !_selected ? _value + "|" : _value;
            _textComponent.Color = _selected ? SelectionColor : _textColor;
        }

        if (_placeholder is not null)
        {
            _placeholder.Enabled = _value.Length == 0 && !IsFocused;
        }
    }
}
