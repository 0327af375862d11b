using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// The kernel's event queue of one input device (a /dev/input/event file), read without blocking: every
/// button press since the last read, even one already released again. Buttons are the kernel's key
/// codes; the hat's four directions follow them as codes of their own.
/// </summary>
internal sealed unsafe partial class InputEventQueue : IPadCodes, IDisposable
{
    public const int KeyCodeCount = 0x300;
    public const int HatLeft = KeyCodeCount, HatRight = KeyCodeCount + 1, HatUp = KeyCodeCount + 2, HatDown = KeyCodeCount + 3;
    public const int CodeCount = KeyCodeCount + 4;

    // struct input_event on 64-bit systems: the time (two longs), type, code, value.
    public const int RecordSize = 24;
    private const int EventSync = 0;
    private const int SyncDropped = 3;
    private const int EventKey = 1;
    private const int EventAbsolute = 3;
    private const int HatX = 0x10;
    private const int HatY = 0x11;
    private const int ReadOnlyNonBlocking = 0x800;
    private const int TryAgain = 11;
    private const int MaxPressesPerRead = 64;

    private readonly byte[] _buffer = new byte[RecordSize * 64];
    private readonly bool[] _down = new bool[CodeCount];
    private readonly int[] _pressed = new int[MaxPressesPerRead];
    private int _pressedCount;
    private int _carried;
    private int _file;

    private InputEventQueue(int file) => _file = file;

    /// <summary>Opens the device's queue; null with the system's reason when it cannot be read.</summary>
    public static InputEventQueue? Open(string path, out string? problem)
    {
        int file = open(path, ReadOnlyNonBlocking);
        if (file < 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }

        problem = null;
        return new InputEventQueue(file);
    }

    /// <summary>The codes pressed during the last <see cref="Drain"/>, in order, a code once per press.</summary>
    public ReadOnlySpan<int> Pressed => _pressed.AsSpan(0, _pressedCount);

    /// <summary>Whether the code was down after the last event read.</summary>
    public bool IsDown(int code) => (uint)code < CodeCount && _down[code];

    /// <summary>Reads everything the device queued; false once it is gone (unplugged, or a read failed).</summary>
    public bool Drain()
    {
        _pressedCount = 0;
        while (_file >= 0)
        {
            nint read;
            fixed (byte* buffer = _buffer)
            {
                read = ReadFile(_file, buffer + _carried, _buffer.Length - _carried);
            }

            if (read < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                return error == TryAgain || Close();
            }

            if (read == 0)
            {
                return true;
            }

            int length = _carried + (int)read;
            int whole = length - length % RecordSize;
            for (int at = 0; at < whole; at += RecordSize)
            {
                Take(BitConverter.ToUInt16(_buffer, at + 16), BitConverter.ToUInt16(_buffer, at + 18), BitConverter.ToInt32(_buffer, at + 20));
            }

            // A pipe may hand over part of a record; the rest comes with the next read.
            _carried = length - whole;
            Array.Copy(_buffer, whole, _buffer, 0, _carried);
        }

        return false;
    }

    private void Take(int type, int code, int value)
    {
        if (type == EventKey && code < KeyCodeCount)
        {
            // 2 is the key repeating, not a new press.
            if (value == 1)
            {
                Press(code);
            }

            _down[code] = value != 0;
        }
        else if (type == EventSync && code == SyncDropped)
        {
            // The kernel's queue overflowed and events were lost: whatever the hat does next is news.
            Array.Clear(_down);
        }
        else if (type == EventAbsolute && code is HatX or HatY)
        {
            int negative = code == HatX ? HatLeft : HatUp;
            if (value < 0 && !_down[negative])
            {
                Press(negative);
            }
            else if (value > 0 && !_down[negative + 1])
            {
                Press(negative + 1);
            }

            _down[negative] = value < 0;
            _down[negative + 1] = value > 0;
        }
    }

    private void Press(int code)
    {
        if (_pressedCount < _pressed.Length)
        {
            _pressed[_pressedCount++] = code;
        }
    }

    private bool Close()
    {
        if (_file >= 0)
        {
            close(_file);
            _file = -1;
        }

        Array.Clear(_down);
        return false;
    }

    public void Dispose() => Close();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint ReadFile(int file, byte* buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int file);
}
