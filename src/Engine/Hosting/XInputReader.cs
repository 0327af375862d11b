using System.Runtime.InteropServices;

namespace CityDrive.Engine.Hosting;

/// <summary>
/// Reads the XInput pads on Windows about a thousand times a second on a thread of its own: each new
/// state (a new packet number) counts the buttons that went down into the user's tally. A user with no
/// pad is asked only once a second, as asking an empty one is slow.
/// </summary>
internal sealed unsafe partial class XInputReader : IPadDeviceReader
{
    private static readonly string[] Libraries = ["xinput1_4.dll", "xinput9_1_0.dll"];
    private const int ProbeMilliseconds = 1000;

    private readonly PadPressTally[] _tallies = new PadPressTally[XInputPads.Users];
    private readonly ReadPadDevice[] _devices = new ReadPadDevice[XInputPads.Users];
    private readonly delegate* unmanaged[Stdcall]<uint, State*, uint> _getState;
    private readonly IntPtr _library;
    private readonly Thread? _thread;
    private int _connected;
    private int _changes;
    private volatile bool _stopping;

    private XInputReader(IntPtr library, IntPtr getState, string? problem)
    {
        _library = library;
        _getState = (delegate* unmanaged[Stdcall]<uint, State*, uint>)getState;
        Problem = problem;
        for (int user = 0; user < XInputPads.Users; user++)
        {
            _tallies[user] = new PadPressTally(XInputPads.CodeCount);
            _devices[user] = new ReadPadDevice($"XInput user index {user}", "", _tallies[user]);
        }

        if (getState != IntPtr.Zero)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "XInput pads" };
            _thread.Start();
        }
    }

    /// <summary>Starts reading; without the system's XInput library it reads nothing and says why.</summary>
    public static XInputReader Open()
    {
        foreach (string name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library))
            {
                if (NativeLibrary.TryGetExport(library, "XInputGetState", out IntPtr getState))
                {
                    return new XInputReader(library, getState, null);
                }

                NativeLibrary.Free(library);
            }
        }

        return new XInputReader(IntPtr.Zero, IntPtr.Zero, $"neither {string.Join(" nor ", Libraries)} can be loaded");
    }

    /// <summary>The quick presses of the library's pads, read through XInput, whose layout is fixed.</summary>
    public static TalliedPadPresses OpenPadPresses() =>
        new(Open(), (names, devices) => XInputPads.Match(names, devices.Count), () => new PadButtonMap(XInputPads.Layout, XInputPads.CodeCount), learns: false);

    public string Kind => "XInput pad";

    public string? Problem { get; }

    public int Changes => Volatile.Read(ref _changes);

    public IReadOnlyList<ReadPadDevice> Devices()
    {
        int connected = Volatile.Read(ref _connected);
        var devices = new List<ReadPadDevice>();
        for (int user = 0; user < XInputPads.Users; user++)
        {
            if ((connected & (1 << user)) != 0)
            {
                devices.Add(_devices[user]);
            }
        }

        return devices;
    }

    private void Run()
    {
        // The system's timer otherwise wakes a sleeping thread only every 15.6 ms.
        TimeBeginPeriod(1);
        try
        {
            var packets = new uint[XInputPads.Users];
            long nextProbe = 0;
            while (!_stopping)
            {
                long now = Environment.TickCount64;
                bool probe = now >= nextProbe;
                if (probe)
                {
                    nextProbe = now + ProbeMilliseconds;
                }

                for (int user = 0; user < XInputPads.Users; user++)
                {
                    bool was = (_connected & (1 << user)) != 0;
                    if (was || probe)
                    {
                        Sample(user, was, ref packets[user]);
                    }
                }

                Thread.Sleep(1);
            }
        }
        finally
        {
            TimeEndPeriod(1);
        }
    }

    private void Sample(int user, bool was, ref uint packet)
    {
        State state;
        if (_getState((uint)user, &state) == 0)
        {
            if (!was || state.Packet != packet)
            {
                // What a pad holds as it connects is no press.
                _tallies[user].SetBits(state.Buttons, counts: was);
                packet = state.Packet;
            }

            if (!was)
            {
                Interlocked.Or(ref _connected, 1 << user);
                Interlocked.Increment(ref _changes);
            }
        }
        else if (was)
        {
            _tallies[user].ReleaseAll();
            Interlocked.And(ref _connected, ~(1 << user));
            Interlocked.Increment(ref _changes);
        }
    }

    /// <summary>Stops the thread; called before the window closes.</summary>
    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }

        _stopping = true;
        _thread?.Join();
        if (_library != IntPtr.Zero)
        {
            NativeLibrary.Free(_library);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct State
    {
        public uint Packet;
        public ushort Buttons;
        public byte LeftTrigger;
        public byte RightTrigger;
        public short LeftX;
        public short LeftY;
        public short RightX;
        public short RightY;
    }

    [LibraryImport("winmm.dll", EntryPoint = "timeBeginPeriod")]
    private static partial uint TimeBeginPeriod(uint milliseconds);

    [LibraryImport("winmm.dll", EntryPoint = "timeEndPeriod")]
    private static partial uint TimeEndPeriod(uint milliseconds);
}
