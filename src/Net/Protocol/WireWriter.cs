using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace CityDrive.Net.Protocol;

/// <summary>
/// Little-endian writer over a fixed buffer that is reused from message to message. Writing past the
/// end sets <see cref="Overflowed"/> instead of growing, so a message can never outgrow its bound.
/// </summary>
internal sealed class WireWriter
{
    private readonly byte[] _buffer;

    public WireWriter(int capacity) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public bool Overflowed { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>Starts a new message of that type.</summary>
    public void Begin(MessageType type)
    {
        Reset();
        WriteByte((byte)type);
    }

    public void Reset()
    {
        Length = 0;
        Overflowed = false;
    }

    public void WriteByte(byte value)
    {
        Span<byte> span = Take(1);
        if (!span.IsEmpty)
        {
            span[0] = value;
        }
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value)
    {
        Span<byte> span = Take(2);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span, value);
        }
    }

    /// <summary>Overwrites a byte written earlier (a count filled in once the entries are known).</summary>
    public void PatchByte(int position, byte value) => _buffer[position] = value;

    public void WriteInt(int value)
    {
        Span<byte> span = Take(4);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span, value);
        }
    }

    public void WriteFloat(float value)
    {
        Span<byte> span = Take(4);
        if (!span.IsEmpty)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span, value);
        }
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    /// <summary>UTF-8 with a 16-bit byte count in front.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue)
        {
            Overflowed = true;
            return;
        }

        WriteUShort((ushort)count);
        Span<byte> span = Take(count);
        if (!span.IsEmpty)
        {
            Encoding.UTF8.GetBytes(value, span);
        }
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Span<byte> span = Take(bytes.Length);
        if (!span.IsEmpty)
        {
            bytes.CopyTo(span);
        }
    }

    private Span<byte> Take(int count)
    {
        if (Overflowed || Length + count > _buffer.Length)
        {
            Overflowed = true;
            return Span<byte>.Empty;
        }

        Span<byte> span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
