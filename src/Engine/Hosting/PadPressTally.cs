namespace CityDrive.Engine.Hosting;

/// <summary>
/// The button codes of one pad device as a reading thread sees them, drained by the frame without a
/// lock: the reader marks codes held and released (a code going from released to held is a press) and
/// the frame takes the presses counted since its last drain.
/// </summary>
internal sealed class PadPressTally : IPadCodes
{
    private const int MaxPressesPerDrain = 64;

    private readonly int[] _arrived;
    private readonly int[] _held;
    private readonly int[] _pressed = new int[MaxPressesPerDrain];
    private int _pressedCount;

    public PadPressTally(int codeCount)
    {
        _arrived = new int[codeCount];
        _held = new int[codeCount];
    }

    public int CodeCount => _held.Length;

    /// <summary>Reader: <paramref name="code"/> is held or released now.</summary>
    public void Set(int code, bool down)
    {
        if ((uint)code >= (uint)_held.Length || (_held[code] != 0) == down)
        {
            return;
        }

        Volatile.Write(ref _held[code], down ? 1 : 0);
        if (down)
        {
            Interlocked.Increment(ref _arrived[code]);
        }
    }

    /// <summary>
    /// Reader: a sampled state with bit n for code n. <paramref name="counts"/> false takes it as it is
    /// without counting presses, for a device's first sample.
    /// </summary>
    public void SetBits(uint bits, bool counts)
    {
        int codes = Math.Min(_held.Length, 32);
        for (int code = 0; code < codes; code++)
        {
            bool down = (bits & (1u << code)) != 0;
            if (counts)
            {
                Set(code, down);
            }
            else
            {
                Volatile.Write(ref _held[code], down ? 1 : 0);
            }
        }
    }

    /// <summary>Reader: the device is gone, nothing is held.</summary>
    public void ReleaseAll()
    {
        for (int code = 0; code < _held.Length; code++)
        {
            Volatile.Write(ref _held[code], 0);
        }
    }

    /// <summary>Frame: takes the presses that arrived since the last drain.</summary>
    public void Drain()
    {
        _pressedCount = 0;
        for (int code = 0; code < _arrived.Length; code++)
        {
            if (Volatile.Read(ref _arrived[code]) == 0)
            {
                continue;
            }

            for (int n = Interlocked.Exchange(ref _arrived[code], 0); n > 0 && _pressedCount < _pressed.Length; n--)
            {
                _pressed[_pressedCount++] = code;
            }
        }
    }

    public ReadOnlySpan<int> Pressed => _pressed.AsSpan(0, _pressedCount);

    public bool IsDown(int code) => (uint)code < (uint)_held.Length && Volatile.Read(ref _held[code]) != 0;
}
