using System.Buffers.Binary;
using System.Numerics;
using CityDrive.Net.Protocol;

namespace CityDrive.Net.Client;

/// <summary>
/// One view's state for one tick: written on the owner's machine, read in the same order on the
/// others. Values carry no type on the wire: the kinds an observer type writes are its layout, known
/// after its first whole state, and reading a value of another kind is a type error
/// (<see cref="InvalidCastException"/>), reading past the end an <see cref="EndOfStreamException"/>.
/// Positions go as full floats, rotations in 4 bytes (about a tenth of a degree), velocities as
/// half floats and control inputs in one byte. The client reuses one stream for every view and tick.
/// </summary>
public sealed class StateStream
{
    private const float UnitSteps = 127f;

    private readonly byte[] _written = new byte[RoomProtocol.MaxStateBytesPerView];

    // Where values go once the state has overflowed, so writers need no checks of their own.
    private readonly byte[] _spill = new byte[16];
    private byte[] _source = Array.Empty<byte>();
    private StateLayout? _layout;
    private int _index;
    private int _start;
    private int _end;
    private int _position;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written this tick did not fit the per-view bound; the tick's state is not sent.</summary>
    internal bool Overflowed { get; private set; }

    internal int WrittenLength => _position;

    internal ReadOnlySpan<byte> Written => _written.AsSpan(0, _position);

    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Put(StateKind.Float), value);

    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Put(StateKind.Int), value);

    public void Write(bool value) => Put(StateKind.Bool)[0] = value ? (byte)1 : (byte)0;

    /// <summary>A value in -1..1 (a control input) in one byte, in steps of 1/127; outside values are clamped.</summary>
    public void WriteUnit(float value) =>
        Put(StateKind.Unit)[0] = (byte)(sbyte)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f) * UnitSteps);

    /// <summary>Full precision, for positions.</summary>
    public void Write(Vector3 value)
    {
        Span<byte> span = Put(StateKind.Vector3);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
    }

    /// <summary>Half floats (three significant digits), for velocities.</summary>
    public void WriteHalf(Vector3 value)
    {
        Span<byte> span = Put(StateKind.HalfVector3);
        BinaryPrimitives.WriteHalfLittleEndian(span, (Half)value.X);
        BinaryPrimitives.WriteHalfLittleEndian(span[2..], (Half)value.Y);
        BinaryPrimitives.WriteHalfLittleEndian(span[4..], (Half)value.Z);
    }

    /// <summary>A rotation in 4 bytes, normalised; one that cannot be normalised goes as the identity.</summary>
    public void Write(Quaternion value) => BinaryPrimitives.WriteUInt32LittleEndian(Put(StateKind.Quaternion), RotationCode.Encode(value));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Get(StateKind.Float));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Get(StateKind.Int));

    public bool ReadBool() => Get(StateKind.Bool)[0] != 0;

    public float ReadUnit() => Math.Max(-1f, (sbyte)Get(StateKind.Unit)[0] / UnitSteps);

    public Vector3 ReadVector3()
    {
        ReadOnlySpan<byte> span = Get(StateKind.Vector3);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
    }

    public Vector3 ReadHalfVector3()
    {
        ReadOnlySpan<byte> span = Get(StateKind.HalfVector3);
        return new Vector3(
            (float)BinaryPrimitives.ReadHalfLittleEndian(span),
            (float)BinaryPrimitives.ReadHalfLittleEndian(span[2..]),
            (float)BinaryPrimitives.ReadHalfLittleEndian(span[4..]));
    }

    public Quaternion ReadQuaternion() => RotationCode.Decode(BinaryPrimitives.ReadUInt32LittleEndian(Get(StateKind.Quaternion)));

    /// <summary>Starts a state that follows <paramref name="layout"/>, or teaches it while it is not known.</summary>
    internal void BeginWrite(StateLayout? layout)
    {
        IsWriting = true;
        Overflowed = false;
        _position = 0;
        Begin(layout);
    }

    /// <summary>Null when the state may go out (a layout being learned is then known), otherwise why not.</summary>
    internal string? EndWrite()
    {
        if (Overflowed)
        {
            return $"it is longer than {RoomProtocol.MaxStateBytesPerView} bytes";
        }

        if (_layout is { Known: true } && _layout.KindAt(_index) is { } missing)
        {
            return $"it stops where its layout holds a {StateLayout.NameOf(missing)}";
        }

        _layout?.Confirm();
        return null;
    }

    /// <summary>
    /// Reads from a received packet in place; nothing is copied. Null when the state can be read,
    /// otherwise why not (its size does not match the known layout), and then it must not be read.
    /// </summary>
    internal string? BeginRead(StateLayout? layout, byte[] source, int offset, int length)
    {
        IsWriting = false;
        _source = source;
        _start = offset;
        _position = offset;
        _end = offset + length;
        Begin(layout);
        return layout is { Known: true } && layout.Size != length
            ? $"a state of {length} bytes where its layout holds {layout.Size}"
            : null;
    }

    /// <summary>Null when the whole state was read (a layout being learned is then known), otherwise what was left.</summary>
    internal string? EndRead()
    {
        if (_position != _end)
        {
            return $"{_end - _position} of its {_end - _start} bytes were left unread";
        }

        _layout?.Confirm();
        return null;
    }

    private void Begin(StateLayout? layout)
    {
        _layout = layout;
        _index = 0;
        layout?.BeginLearning();
    }

    private Span<byte> Put(StateKind kind)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("the state stream is being read, not written");
        }

        Follow(kind, reading: false);
        int size = StateLayout.SizeOf(kind);
        if (Overflowed || _position + size > _written.Length)
        {
            Overflowed = true;
            return _spill.AsSpan(0, size);
        }

        Span<byte> span = _written.AsSpan(_position, size);
        _position += size;
        return span;
    }

    private ReadOnlySpan<byte> Get(StateKind kind)
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("the state stream is being written, not read");
        }

        Follow(kind, reading: true);
        int size = StateLayout.SizeOf(kind);
        if (_position >= _end)
        {
            throw new EndOfStreamException($"the state stream holds no more values where a {StateLayout.NameOf(kind)} was read");
        }

        if (_position + size > _end)
        {
            throw new EndOfStreamException("the state stream ends inside a value");
        }

        ReadOnlySpan<byte> span = _source.AsSpan(_position, size);
        _position += size;
        return span;
    }

    private void Follow(StateKind kind, bool reading)
    {
        if (_layout is null)
        {
            return;
        }

        if (!_layout.Known)
        {
            _layout.Learn(kind);
        }
        else if (_layout.KindAt(_index) is not { } expected)
        {
            throw reading
                ? new EndOfStreamException($"the state stream holds no more values where a {StateLayout.NameOf(kind)} was read")
                : new InvalidOperationException($"a state wrote a {StateLayout.NameOf(kind)} past the end of its layout");
        }
        else if (expected != kind)
        {
            throw reading
                ? new InvalidCastException($"the state stream holds a {StateLayout.NameOf(expected)} where a {StateLayout.NameOf(kind)} was read")
                : new InvalidOperationException($"a state wrote a {StateLayout.NameOf(kind)} where its layout holds a {StateLayout.NameOf(expected)}");
        }

        _index++;
    }
}
