/*
 * Turns keys, gamepad and mouse movement into one float per named axis. The constructor copies the
 * table's definitions, Update computes every axis from the frame's input, and Get returns what the
 * latest Update stored, or 0 before the first one. The arrays run parallel to the table, whose
 * IndexOf turns a name into the shared index. SetKeys swaps a definition in the copy, which takes
 * effect at the next Update.
 */
using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Input;

/// <summary>Evaluates every axis of a table once per frame, so reading one is a name lookup.</summary>
internal sealed class NamedAxes
{
    private readonly InputAxisTable _table;
    private readonly InputAxisDefinition[] _axes;
    private readonly Logger? _log;
    /// <summary>
    /// The ramped key value carried from frame to frame, kept apart from the final values so that
    /// gamepad and mouse readings never feed into the ramp.
    /// </summary>
    private readonly float[] _keyValues;
    private readonly float[] _values;
    /// <summary>
    /// Names already reported, so an unknown axis read every frame logs a single warning.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public NamedAxes(InputAxisTable table, Logger? log)
    {
        _table = table;
        _axes = new InputAxisDefinition[table.Count];
        for (int i = 0; i < _axes.Length; i++)
        {
            _axes[i] = table[i];
        }

        _log = log;
        _keyValues = new float[table.Count];
        _values = new float[table.Count];
    }

    public void Update(InputState state, Vector2 mouseDelta, float deltaTime)
    {
        for (int i = 0; i < _table.Count; i++)
        {
            InputAxisDefinition axis = _axes[i];
            float value = axis.HasKeys ? UpdateKeys(i, axis, state, deltaTime) : 0f;
            if (axis.Gamepad is { } gamepadAxis && state.GamepadConnected)
            {
                float reading = InputMath.ApplyDeadZone(state.GetGamepadAxis(gamepadAxis), axis.DeadZone);
                value = InputMath.LargerMagnitude(value, reading);
            }

            // Not scaled by deltaTime, since the delta is already a movement and not a rate.
            float mouse = Vector2.Dot(mouseDelta, axis.MouseDeltaScale);
            _values[i] = InputMath.LargerMagnitude(value, mouse);
        }
    }

    /// <summary>Moves an axis's main key pair (the other pair stays); tables are shared, so only this engine's copy changes.</summary>
    public bool SetKeys(string name, Key negative, Key positive)
    {
        int index = _table.IndexOf(name);
        if (index < 0)
        {
            return false;
        }

        InputAxisDefinition axis = _axes[index];
        // The ramped key value is left alone, so a rebound axis carries on from where it stood.
        _axes[index] = new InputAxisDefinition
        {
            Name = axis.Name,
            NegativeKey = negative,
            PositiveKey = positive,
            AltNegativeKey = axis.AltNegativeKey,
            AltPositiveKey = axis.AltPositiveKey,
            Sensitivity = axis.Sensitivity,
            Gravity = axis.Gravity,
            Snap = axis.Snap,
            Gamepad = axis.Gamepad,
            DeadZone = axis.DeadZone,
            MouseDeltaScale = axis.MouseDeltaScale,
        };
        return true;
    }

    public float Get(string name)
    {
        int index = _table.IndexOf(name);
        if (index >= 0)
        {
            return _values[index];
        }

        if (_warned.Add(name))
        {
            _log?.Warning($"Unknown input axis \"{name}\"; it reads 0.");
        }

        return 0f;
    }

    private float UpdateKeys(int index, InputAxisDefinition axis, InputState state, float deltaTime)
    {
        float target = InputMath.Direction(
            state.GetKey(axis.NegativeKey) || state.GetKey(axis.AltNegativeKey),
            state.GetKey(axis.PositiveKey) || state.GetKey(axis.AltPositiveKey));
        float value = _keyValues[index];
        if (target == 0f)
        {
            value = InputMath.MoveTowards(value, 0f, axis.Gravity * deltaTime);
        }
        else
        {
            // A negative product means the keys now pull against the ramp. With Snap, sensitivity
            // 3 and a 0.1 s frame, 0.6 heading for -1 restarts at 0 and ends at -0.3; without Snap
            // it only falls to 0.3.
            if (axis.Snap && value * target < 0f)
            {
                value = 0f;
            }

            value = InputMath.MoveTowards(value, target, axis.Sensitivity * deltaTime);
        }

        _keyValues[index] = value;
        return value;
    }
}
