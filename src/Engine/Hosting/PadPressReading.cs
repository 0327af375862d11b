using CityDrive.Engine.Input;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Turns the codes one library pad's device pressed in a frame into that pad's buttons, through the
/// pad's map; where the map learns, a frame's plain evidence (one code newly held, one button newly
/// shown held by the library) teaches it.
/// </summary>
internal sealed class PadPressReading
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _libraryWasDown = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];
    private readonly int[] _codesNewlyDown = new int[8];
    private readonly GamepadButton[] _buttonsNewlyDown = new GamepadButton[8];
    private readonly bool _learns;

    public PadPressReading(PadButtonMap map, bool learns)
    {
        Map = map;
        _learns = learns;
    }

    public PadButtonMap Map { get; }

    /// <summary>
    /// The buttons pressed this frame from <paramref name="codes"/> (drained just before; null when the
    /// pad has no device read), given what the library shows held now.
    /// </summary>
    public ReadOnlySpan<bool> Take(IPadCodes? codes, ReadOnlySpan<bool> libraryDown)
    {
        Array.Clear(_pressed);
        if (codes is not null)
        {
            if (_learns)
            {
                Learn(codes, libraryDown);
            }

            foreach (int code in codes.Pressed)
            {
                if (Map.ButtonOf(code) is { } button)
                {
                    _pressed[(int)button] = true;
                }
            }
        }

        libraryDown.CopyTo(_libraryWasDown);
        return _pressed;
    }

    /// <summary>Back to the map's first layout and nothing held, for another device.</summary>
    public void Reset()
    {
        Map.Reset();
        Array.Clear(_libraryWasDown);
    }

    private void Learn(IPadCodes codes, ReadOnlySpan<bool> libraryDown)
    {
        int codeCount = 0, buttonCount = 0;
        foreach (int code in codes.Pressed)
        {
            if (codes.IsDown(code) && codeCount < _codesNewlyDown.Length)
            {
                _codesNewlyDown[codeCount++] = code;
            }
        }

        for (int b = 0; b < ButtonCount && buttonCount < _buttonsNewlyDown.Length; b++)
        {
            if (libraryDown[b] && !_libraryWasDown[b])
            {
                _buttonsNewlyDown[buttonCount++] = (GamepadButton)b;
            }
        }

        Map.Learn(_codesNewlyDown.AsSpan(0, codeCount), _buttonsNewlyDown.AsSpan(0, buttonCount));
    }
}
