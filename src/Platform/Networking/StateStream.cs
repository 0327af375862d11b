/*
 * Packs values as one tag byte followed by a fixed number of little-endian bytes, and reads them
 * back. BeginWrite or BeginRead selects the mode, and a call of the other kind then throws. The
 * Write overloads all reserve their room through Put and the Read methods all take theirs through
 * Get. Both modes share _position, so beginning one abandons the other. Running out of space while
 * writing is not thrown but remembered in Overflowed, which has to be checked before Written is
 * used.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace CityDrive.Platform.Networking;

/// <summary>
/// One view's state for one tick: written on the owner's machine, read in the same order on the
/// others. Every value carries its type, so reading a value of another type is a type error
/// (<see cref="InvalidCastException"/>) and reading past the end is an <see cref="EndOfStreamException"/>.
/// The client reuses one stream for every view and tick.
/// </summary>
public sealed class StateStream
{
    /// <summary>
    /// The tags are part of the wire format, so changing a number breaks reading between machines
    /// that do not share the change.
    /// </summary>
    private const byte FloatTag = 1;
    private const byte IntTag = 2;
    private const byte BoolTag = 3;
    private const byte Vector3Tag = 4;
    private const byte QuaternionTag = 5;

    private readonly byte[] _written = new byte[RoomProtocol.MaxStateBytesPerView];
    /// <summary>
    /// The packet being read, borrowed from the caller: its bytes must stay unchanged until reading
    /// ends.
    /// </summary>
    private byte[] _source = Array.Empty<byte>();
    /// <summary>
    /// Index just past this view's last byte in _source; used only when reading.
    /// </summary>
    private int _end;
    /// <summary>
    /// When writing, the number of bytes used in _written; when reading, an index into _source.
    /// </summary>
    private int _position;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written this tick did not fit the per-view bound; the tick's state is not sent.</summary>
    internal bool Overflowed { get; private set; }

    internal int WrittenLength => _position;

    /// <summary>
    /// Meaningful only after writing, as _position refers to another array while reading. It is a
    /// view of the reused buffer, so send or copy it before the next BeginWrite.
    /// </summary>
    internal ReadOnlySpan<byte> Written => _written.AsSpan(0, _position);

    public void Write(float value)
    {
        // An empty span means that the value did not fit, and it is then left out without an
        // error.
        Span<byte> span = Put(FloatTag, 4);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value);
        }
    }

    public void Write(int value)
    {
        Span<byte> span = Put(IntTag, 4);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span, value);
        }
    }

    public void Write(bool value)
    {
        Span<byte> span = Put(BoolTag, 1);
        if (!span.IsEmpty)
        {
            span[0] = value ? (byte)1 : (byte)0;
        }
    }

    public void Write(Vector3 value)
    {
        Span<byte> span = Put(Vector3Tag, 12);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        }
    }

    public void Write(Quaternion value)
    {
        Span<byte> span = Put(QuaternionTag, 16);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
            BinaryPrimitives.WriteSingleLittleEndian(span[12..], value.W);
        }
    }

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Get(FloatTag, 4));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Get(IntTag, 4));

    /// <summary>
    /// Any byte other than zero reads as true, though Write produces only 0 and 1.
    /// </summary>
    public bool ReadBool() => Get(BoolTag, 1)[0] != 0;

    public Vector3 ReadVector3()
    {
        ReadOnlySpan<byte> span = Get(Vector3Tag, 12);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
    }

    public Quaternion ReadQuaternion()
    {
        ReadOnlySpan<byte> span = Get(QuaternionTag, 16);
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
    }

    internal void BeginWrite()
    {
        IsWriting = true;
        Overflowed = false;
        _position = 0;
    }

    /// <summary>Reads from a received packet in place; nothing is copied.</summary>
    internal void BeginRead(byte[] source, int offset, int length)
    {
        // With offset 10 and length 5 the end is 15: one float fills bytes 10 to 14, and a second
        // read throws.
        IsWriting = false;
        _source = source;
        _position = offset;
        _end = offset + length;
    }

    private static string TagName(byte tag) => tag switch
    {
        FloatTag => "float",
        IntTag => "int",
        BoolTag => "bool",
        Vector3Tag => "Vector3",
        QuaternionTag => "Quaternion",
        _ => $"unknown tag {tag}",
    };

    /// <summary>
    /// Reserves the tag and the value's bytes and returns the part for the value, or an empty span
    /// when they do not fit.
    /// </summary>
    private Span<byte> Put(byte tag, int size)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("the state stream is being read, not written");
        }

        // The 1 is the tag, so a Vector3 needs 13 bytes. Once one value has failed, later ones are
        // refused even if they would fit; otherwise a reader would meet values with a gap between
        // them.
        if (Overflowed || _position + 1 + size > _written.Length)
        {
            Overflowed = true;
            return Span<byte>.Empty;
        }

        _written[_position] = tag;
        Span<byte> span = _written.AsSpan(_position + 1, size);
        _position += 1 + size;
        return span;
    }

    /// <summary>
    /// Checks everything before moving _position, so a failed read leaves the stream where it was.
    /// </summary>
    private ReadOnlySpan<byte> Get(byte tag, int size)
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("the state stream is being written, not read");
        }

        if (_position >= _end)
        {
            throw new EndOfStreamException($"the state stream holds no more values where a {TagName(tag)} was read");
        }

        byte found = _source[_position];
        if (found != tag)
        {
            throw new InvalidCastException($"the state stream holds a {TagName(found)} where a {TagName(tag)} was read");
        }

        // Compared with _end and not with the array's length, so a value cut short cannot run on
        // into whatever follows this view's state in the packet.
        if (_position + 1 + size > _end)
        {
            throw new EndOfStreamException("the state stream ends inside a value");
        }

        ReadOnlySpan<byte> span = _source.AsSpan(_position + 1, size);
        _position += 1 + size;
        return span;
    }
}
