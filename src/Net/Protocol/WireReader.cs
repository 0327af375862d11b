using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace CityDrive.Net.Protocol;

/// <summary>
/// Bounds-checked little-endian reader over a received packet. A read past the end, or a length
/// that breaks its limit, clears <see cref="Ok"/> and yields defaults from then on, so a parser reads
/// a whole message and checks once at the end instead of trusting any field of a malformed packet.
/// </summary>
internal ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        Ok = true;
    }

    public bool Ok { get; private set; }

    public int Position => _position;

    /// <summary>True when every read succeeded and nothing is left over.</summary>
    public bool Finished => Ok && _position == _data.Length;

    public void Fail() => Ok = false;

    public byte ReadByte()
    {
        ReadOnlySpan<byte> span = Take(1);
        return span.IsEmpty ? (byte)0 : span[0];
    }

    public bool ReadBool()
    {
        byte value = ReadByte();
        if (value > 1)
        {
            Ok = false;
        }

        return value == 1;
    }

    public ushort ReadUShort()
    {
        ReadOnlySpan<byte> span = Take(2);
        return span.IsEmpty ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(span);
    }

    public int ReadInt()
    {
        ReadOnlySpan<byte> span = Take(4);
        return span.IsEmpty ? 0 : BinaryPrimitives.ReadInt32LittleEndian(span);
    }

    public float ReadFloat()
    {
        ReadOnlySpan<byte> span = Take(4);
        return span.IsEmpty ? 0f : BinaryPrimitives.ReadSingleLittleEndian(span);
    }

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>A string of at most <paramref name="maxBytes"/> UTF-8 bytes; longer ones fail the packet.</summary>
    public string ReadString(int maxBytes)
    {
        ReadOnlySpan<byte> bytes = ReadStringBytes(maxBytes);
        return Ok ? Encoding.UTF8.GetString(bytes) : string.Empty;
    }

    /// <summary>Checks a string field without decoding it.</summary>
    public void SkipString(int maxBytes) => ReadStringBytes(maxBytes);

    public ReadOnlySpan<byte> ReadBytes(int count) => count < 0 ? FailEmpty() : Take(count);

    /// <summary>The bytes read since <paramref name="position"/>, as they stand.</summary>
    public ReadOnlySpan<byte> ReadSince(int position) => _data[position.._position];

    private ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        int count = ReadUShort();
        return count > maxBytes ? FailEmpty() : Take(count);
    }

    private ReadOnlySpan<byte> FailEmpty()
    {
        Ok = false;
        return ReadOnlySpan<byte>.Empty;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (!Ok || count > _data.Length - _position)
        {
            Ok = false;
            return ReadOnlySpan<byte>.Empty;
        }

        ReadOnlySpan<byte> span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
