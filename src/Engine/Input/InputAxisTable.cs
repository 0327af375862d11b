/*
 * Holds a fixed, ordered list of axis definitions with unique names. NamedAxes sizes its arrays by
 * Count, walks the table by index each frame and turns a name into that same index through
 * IndexOf, so positions must not change once the table is built.
 */
using System.Numerics;

namespace CityDrive.Engine.Input;

/// <summary>The named axes the game reads, and their bindings.</summary>
public sealed class InputAxisTable
{
    private const float StickDeadZone = 0.15f;
    private const float MousePerPixel = 0.1f;

    private readonly InputAxisDefinition[] _axes;

    public InputAxisTable(IReadOnlyList<InputAxisDefinition> axes)
    {
        // Copies the list into its own array, so later changes to the caller's list cannot shift
        // indices or bring in duplicates.
        _axes = new InputAxisDefinition[axes.Count];
        for (int i = 0; i < _axes.Length; i++)
        {
            // Searches just the i slots already filled; the later ones are still null and would
            // throw on Name.
            if (IndexOf(axes[i].Name, i) >= 0)
            {
                throw new ArgumentException($"Input axis \"{axes[i].Name}\" is defined twice.", nameof(axes));
            }

            _axes[i] = axes[i];
        }
    }

    /// <summary>
    /// Fire2 and Fire3 leave DeadZone at 0, so a trigger pull of 0.05 already reads 0.05. Moving
    /// the mouse ten pixels right gives Mouse X 10 * 0.1 = 1.
    /// </summary>
    public static InputAxisTable Default { get; } = new(new[]
    {
        new InputAxisDefinition
        {
            Name = "Horizontal",
            NegativeKey = Key.A, PositiveKey = Key.D, AltNegativeKey = Key.Left, AltPositiveKey = Key.Right,
            Gamepad = GamepadAxis.LeftX, DeadZone = StickDeadZone,
        },
        new InputAxisDefinition
        {
            Name = "Vertical",
            NegativeKey = Key.S, PositiveKey = Key.W, AltNegativeKey = Key.Down, AltPositiveKey = Key.Up,
            Gamepad = GamepadAxis.LeftY, DeadZone = StickDeadZone,
        },
        new InputAxisDefinition { Name = "Fire2", Gamepad = GamepadAxis.RightTrigger },
        new InputAxisDefinition { Name = "Fire3", Gamepad = GamepadAxis.LeftTrigger },
        new InputAxisDefinition { Name = "Mouse X", MouseDeltaScale = new Vector2(MousePerPixel, 0f) },
        new InputAxisDefinition { Name = "Mouse Y", MouseDeltaScale = new Vector2(0f, MousePerPixel) },
    });

    public int Count => _axes.Length;

    public InputAxisDefinition this[int index] => _axes[index];

    /// <summary>The axis's position in the table, or -1. Compares ordinally, without allocating.</summary>
    public int IndexOf(string name) => IndexOf(name, _axes.Length);

    private int IndexOf(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(_axes[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
