using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace CityDrive.Net.Server;

/// <summary>
/// Hands one room thread's state datagrams to the kernel. On Linux they are gathered and given in one
/// sendmmsg call each time the thread has sent what was due (or when the gathered ones fill the
/// buffer), from the server's own socket; elsewhere, or where that socket cannot be reached, each goes
/// through the library on its own. Runs on its shard's thread only.
/// </summary>
internal sealed unsafe class StateSender
{
    public const int MaxGathered = 64;

    // Room for the largest packet the library will send in one datagram.
    private static readonly int SlotBytes = NetConstants.MaxPacketSize;
    private const ushort AddressFamilyIPv4 = 2;

    private const int NotLookedFor = -2;

    private readonly ServerTransport _transport;
    private readonly bool _batched;

    // On the pinned heap, so that the kernel's view of them never moves.
    private readonly byte[] _slotBytes = [];
    private readonly SocketAddressIPv4[] _addressArray = [];
    private readonly IoVector[] _vectorArray = [];
    private readonly MultiMessageHeader[] _messageArray = [];
    private readonly byte* _slots;
    private readonly SocketAddressIPv4* _addresses;
    private readonly IoVector* _vectors;
    private readonly MultiMessageHeader* _messages;
    private readonly ServerPlayer[] _to = new ServerPlayer[MaxGathered];
    private int _count;
    private int _socket = NotLookedFor;
    private byte _framing;

    public StateSender(ServerTransport transport, bool batched)
    {
        _transport = transport;
        _batched = batched && OperatingSystem.IsLinux() && Environment.Is64BitProcess;
        if (!_batched)
        {
            return;
        }

        _slotBytes = GC.AllocateArray<byte>(MaxGathered * SlotBytes, pinned: true);
        _addressArray = GC.AllocateArray<SocketAddressIPv4>(MaxGathered, pinned: true);
        _vectorArray = GC.AllocateArray<IoVector>(MaxGathered, pinned: true);
        _messageArray = GC.AllocateArray<MultiMessageHeader>(MaxGathered, pinned: true);
        _slots = (byte*)Unsafe.AsPointer(ref _slotBytes[0]);
        _addresses = (SocketAddressIPv4*)Unsafe.AsPointer(ref _addressArray[0]);
        _vectors = (IoVector*)Unsafe.AsPointer(ref _vectorArray[0]);
        _messages = (MultiMessageHeader*)Unsafe.AsPointer(ref _messageArray[0]);
        for (int i = 0; i < MaxGathered; i++)
        {
            _vectors[i].Base = _slots + (i * SlotBytes);
            _messages[i].Header.Name = &_addresses[i];
            _messages[i].Header.NameLength = (uint)sizeof(SocketAddressIPv4);
            _messages[i].Header.Vectors = &_vectors[i];
            _messages[i].Header.VectorCount = 1;
        }
    }

    /// <summary>Whether datagrams go to the kernel several to a call; known once the server's socket is open.</summary>
    public bool Batched
    {
        get
        {
            if (_socket == NotLookedFor && _batched && _transport.Manager.IsRunning)
            {
                _socket = SocketOf(_transport.Manager, out _framing);
            }

            return _socket >= 0;
        }
    }

    /// <summary>Sends one datagram to a player: gathered for the next <see cref="Flush"/>, or at once.</summary>
    public void Send(ServerPlayer to, ReadOnlySpan<byte> datagram)
    {
        if (!Batched || datagram.Length + 1 > SlotBytes || !to.Peer.Address.TryWriteBytes(new Span<byte>(&_addresses[_count].Address, 4), out _))
        {
            _transport.SendState(to, datagram);
            return;
        }

        // The library's one-byte header in front, as its own send of an unconnected message writes it.
        _vectors[_count].Base[0] = _framing;
        datagram.CopyTo(new Span<byte>(_vectors[_count].Base + 1, SlotBytes - 1));
        _vectors[_count].Length = (nuint)(datagram.Length + 1);
        _addresses[_count].Family = AddressFamilyIPv4;
        _addresses[_count].Port = (ushort)System.Net.IPAddress.HostToNetworkOrder((short)to.Peer.Port);
        _to[_count++] = to;
        if (_count == MaxGathered)
        {
            Flush();
        }
    }

    /// <summary>Gives what was gathered to the kernel.</summary>
    public void Flush()
    {
        int first = 0;
        while (first < _count)
        {
            int sent = SendMultiple(_socket, &_messages[first], (uint)(_count - first), 0);
            if (sent > 0)
            {
                first += sent;
                continue;
            }

            // The first of the rest was refused: the library's own send tries it and counts a failure, and the rest go on.
            _transport.SendState(_to[first], new ReadOnlySpan<byte>(_vectors[first].Base + 1, (int)_vectors[first].Length - 1));
            first++;
        }

        Array.Clear(_to, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// The descriptor of the library's IPv4 socket, so that states leave from the port the players
    /// know, and the header byte of its unconnected messages; -1 where the library keeps either out of
    /// reach (another version, native sockets).
    /// </summary>
    private static int SocketOf(NetManager manager, out byte framing)
    {
        framing = 0;
        if (typeof(NetManager).Assembly.GetType("LiteNetLib.PacketProperty")?.GetField("UnconnectedMessage")?.GetValue(null) is not { } property
            || NetConstants.HeaderSize != 1)
        {
            return -1;
        }

        framing = Convert.ToByte(property, System.Globalization.CultureInfo.InvariantCulture);
        for (Type? type = manager.GetType(); type is not null; type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType == typeof(Socket) && field.GetValue(manager) is Socket { AddressFamily: AddressFamily.InterNetwork } socket)
                {
                    return (int)socket.Handle;
                }
            }
        }

        return -1;
    }

    [DllImport("libc", EntryPoint = "sendmmsg", SetLastError = true)]
    private static extern int SendMultiple(int socket, MultiMessageHeader* messages, uint count, int flags);

    [StructLayout(LayoutKind.Sequential)]
    private struct SocketAddressIPv4
    {
        public ushort Family;
        public ushort Port;
        public uint Address;
        public ulong Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public byte* Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public void* Name;
        public uint NameLength;
        public IoVector* Vectors;
        public nuint VectorCount;
        public void* Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MultiMessageHeader
    {
        public MessageHeader Header;
        public uint Length;
    }
}
