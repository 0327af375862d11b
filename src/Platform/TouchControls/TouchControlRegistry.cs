using CityDrive.Engine.Core;
using CityDrive.Engine.Input;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// The named controls of one engine: on-screen widgets register here while enabled, and keyboard and
/// gamepad bindings feed the same names, so a query answers for every way of working a control at once.
/// Held states and press events are settled in the input stage, before the physics steps read them.
/// Queries compare names ordinally and allocate nothing.
/// </summary>
public sealed class TouchControlRegistry : IInputStageSystem
{
    private readonly GameEngine _engine;
    private readonly List<ITouchControl> _controls = new();
    private readonly List<ControlBinding> _bindings = new();
    private readonly List<bool> _held = new();
    private readonly List<bool> _heldBefore = new();
    private readonly List<string> _labeled = new();
    private readonly List<string> _labels = new();

    /// <summary>How the help names a pad button; the game gives its translated names.</summary>
    public Func<GamepadButton, string> PadButtonName { get; set; } = button => "Pad " + button;
    private readonly List<ControlPressEvents> _pressEvents = new();
    private readonly List<ControlPressEvents> _pressEventsRunning = new();

    private TouchControlRegistry(GameEngine engine) => _engine = engine;

    public int BindingCount => _bindings.Count;

    /// <summary>The engine's registry, created on first use.</summary>
    public static TouchControlRegistry Of(GameEngine engine)
    {
        TouchControlRegistry? registry = engine.Services.Find<TouchControlRegistry>();
        if (registry is null)
        {
            registry = new TouchControlRegistry(engine);
            engine.Services.Set(registry);
            engine.AddInputStageSystem(registry);
        }

        return registry;
    }

    public ControlBinding GetBinding(int index) => _bindings[index];

    /// <summary>Controls that carry a label for the help overlay, in the order they were labelled.</summary>
    public int LabeledControlCount => _labeled.Count;

    public string GetLabeledControl(int index) => _labeled[index];

    public string GetLabel(int index) => _labels[index];

    /// <summary>Names what a control does on the help overlay; labelling it again replaces the text.</summary>
    public void SetLabel(string control, string label)
    {
        int index = _labeled.IndexOf(control);
        if (index < 0)
        {
            _labeled.Add(control);
            _labels.Add(label);
        }
        else
        {
            _labels[index] = label;
        }
    }

    public void Bind(ControlBinding binding)
    {
        _bindings.Add(binding);
        _held.Add(false);
        _heldBefore.Add(false);
    }

    /// <summary>Drops every binding and label, for content that installs its own set.</summary>
    public void ClearBindings()
    {
        _bindings.Clear();
        _held.Clear();
        _heldBefore.Clear();
        _labeled.Clear();
        _labels.Clear();
    }

    /// <summary>The control's value on the axis: the largest in magnitude among its widgets and bindings, -1..1.</summary>
    public float GetAxis(string name, ControlAxis axis = ControlAxis.Horizontal)
    {
        float value = 0f;
        for (int i = 0; i < _controls.Count; i++)
        {
            if (Matches(_controls[i].ControlName, name))
            {
                value = LargerMagnitude(value, _controls[i].GetAxis(axis));
            }
        }

        InputSystem input = _engine.Input;
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (!_bindings[i].IsButton && Matches(_bindings[i].Control, name))
            {
                value = LargerMagnitude(value, _bindings[i].ReadAxis(input, axis));
            }
        }

        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Held now by a pointer on one of its widgets or by a bound key or gamepad input.</summary>
    public bool GetButton(string name)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (Matches(_controls[i].ControlName, name) && _controls[i].IsHeld)
            {
                return true;
            }
        }

        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_held[i] && Matches(_bindings[i].Control, name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Went down in this frame, on a widget or through a binding.</summary>
    public bool GetButtonDown(string name)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (Matches(_controls[i].ControlName, name) && _controls[i].WentDown)
            {
                return true;
            }
        }

        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_held[i] && !_heldBefore[i] && Matches(_bindings[i].Control, name))
            {
                return true;
            }
        }

        return false;
    }

    void IInputStageSystem.ReadInput()
    {
        InputSystem input = _engine.Input;
        for (int i = 0; i < _bindings.Count; i++)
        {
            _heldBefore[i] = _held[i];
            _held[i] = _bindings[i].IsButton && _bindings[i].ReadHeld(input);
        }

        // A handler may show or hide controls; run over a snapshot.
        _pressEventsRunning.AddRange(_pressEvents);
        for (int i = 0; i < _pressEventsRunning.Count; i++)
        {
            _pressEventsRunning[i].Follow(this);
        }

        _pressEventsRunning.Clear();
    }

    internal void Add(ControlPressEvents events) => _pressEvents.Add(events);

    internal void Remove(ControlPressEvents events) => _pressEvents.Remove(events);

    public void Add(ITouchControl control)
    {
        if (!_controls.Contains(control))
        {
            _controls.Add(control);
        }
    }

    public void Remove(ITouchControl control) => _controls.Remove(control);

    private static bool Matches(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    private static float LargerMagnitude(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
