/*
 * Turns a remote call's arguments into a tagged byte list and back. Write runs on the calling
 * side, after the call's header fields. Skip and TryRead then take the list apart through the same
 * ReadValue, the first only to check it and the second to build objects. Failure is recorded in
 * the reader itself, so both loops stop on it and return its state. Neither looks for bytes left
 * after the list; their callers test Finished for that.
 */
using System.Numerics;

namespace CityDrive.Net.Protocol;

/// <summary>
/// The typed argument list of a remote call: a count, then a type tag and the value for each
/// argument. Only the simple types a call may carry have a tag.
/// </summary>
internal static class CallArguments
{
    /// <summary>
    /// These values travel in the packet, so writer and reader must agree on them: a new type needs
    /// a tag, a case in Write and a case in ReadValue.
    /// </summary>
    private const byte IntTag = 1;
    private const byte FloatTag = 2;
    private const byte BoolTag = 3;
    private const byte StringTag = 4;
    private const byte Vector3Tag = 5;
    private const byte QuaternionTag = 6;
    private const byte IntArrayTag = 7;

    /// <summary>Writes the list; null when every argument fit, otherwise what is wrong with it.</summary>
    public static string? Write(WireWriter writer, object?[] args)
    {
        // Checked before anything is written; the cast to byte below keeps the count only while
        // the limit stays within 255.
        if (args.Length > RoomProtocol.MaxCallArguments)
        {
            return $"{args.Length} arguments, at most {RoomProtocol.MaxCallArguments} allowed";
        }

        writer.WriteByte((byte)args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            // Arguments 5 and true become count 2, tag 1, the int 5, tag 3, the bool. A refusal
            // partway leaves the earlier arguments in the writer, so the message must be dropped
            // when the result is not null.
            switch (args[i])
            {
                case int value:
                    writer.WriteByte(IntTag);
                    writer.WriteInt(value);
                    break;
                case float value:
                    writer.WriteByte(FloatTag);
                    writer.WriteFloat(value);
                    break;
                case bool value:
                    writer.WriteByte(BoolTag);
                    writer.WriteBool(value);
                    break;
                case string value:
                    // Measured in UTF-8 bytes, not characters, because the reader applies the same
                    // byte limit: "é" counts as two.
                    if (System.Text.Encoding.UTF8.GetByteCount(value) > RoomProtocol.MaxStringArgumentBytes)
                    {
                        return $"argument {i} is a string longer than {RoomProtocol.MaxStringArgumentBytes} bytes";
                    }

                    writer.WriteByte(StringTag);
                    writer.WriteString(value);
                    break;
                case Vector3 value:
                    writer.WriteByte(Vector3Tag);
                    writer.WriteVector3(value);
                    break;
                case Quaternion value:
                    writer.WriteByte(QuaternionTag);
                    writer.WriteQuaternion(value);
                    break;
                case int[] value:
                    if (value.Length > RoomProtocol.MaxIntArrayLength)
                    {
                        return $"argument {i} is an int array longer than {RoomProtocol.MaxIntArrayLength}";
                    }

                    writer.WriteByte(IntArrayTag);
                    writer.WriteUShort((ushort)value.Length);
                    for (int k = 0; k < value.Length; k++)
                    {
                        writer.WriteInt(value[k]);
                    }

                    break;
                default:
                    // Matching is by exact type, with no conversion, so a long or a double ends
                    // here, and so does null, which matches no type pattern.
                    string type = args[i]?.GetType().Name ?? "null";
                    return $"argument {i} is a {type}; calls carry int, float, bool, string, Vector3, Quaternion and int[]";
            }
        }

        // Arguments that each keep their own limit can still be too much together, which shows
        // only here.
        return writer.Overflowed ? "the call is too long" : null;
    }

    /// <summary>Reads the list into new objects; false when the list is malformed.</summary>
    public static bool TryRead(ref WireReader reader, out object[] args)
    {
        int count = reader.ReadByte();
        if (count > RoomProtocol.MaxCallArguments)
        {
            args = Array.Empty<object>();
            return false;
        }

        args = count == 0 ? Array.Empty<object>() : new object[count];
        for (int i = 0; i < count && reader.Ok; i++)
        {
            // Null comes back here only after the reader has failed, which ends the loop; after a
            // false result the array may hold nulls and must not be used.
            args[i] = ReadValue(ref reader, decode: true)!;
        }

        return reader.Ok;
    }

    /// <summary>Walks the list without keeping it (the server checks what it forwards).</summary>
    public static bool Skip(ref WireReader reader)
    {
        int count = reader.ReadByte();
        if (count > RoomProtocol.MaxCallArguments)
        {
            return false;
        }

        for (int i = 0; i < count && reader.Ok; i++)
        {
            // The result is dropped; what counts is that the reader moves past the value, since
            // ReadCall slices the raw arguments by position.
            ReadValue(ref reader, decode: false);
        }

        return reader.Ok;
    }

    public static string TypeName(object value) => value switch
    {
        int => "int",
        float => "float",
        bool => "bool",
        string => "string",
        Vector3 => "Vector3",
        Quaternion => "Quaternion",
        int[] => "int[]",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Null is no sign of failure, as every value gives null when decode is false; only the
    /// reader's state tells.
    /// </summary>
    private static object? ReadValue(ref WireReader reader, bool decode)
    {
        byte tag = reader.ReadByte();
        switch (tag)
        {
            case IntTag:
                int i = reader.ReadInt();
                return decode ? i : null;
            case FloatTag:
                float f = reader.ReadFloat();
                return decode ? f : null;
            case BoolTag:
                bool b = reader.ReadBool();
                return decode ? b : null;
            case StringTag:
                if (!decode)
                {
                    reader.SkipString(RoomProtocol.MaxStringArgumentBytes);
                    return null;
                }

                return reader.ReadString(RoomProtocol.MaxStringArgumentBytes);
            case Vector3Tag:
                Vector3 v = reader.ReadVector3();
                return decode ? v : null;
            case QuaternionTag:
                Quaternion q = reader.ReadQuaternion();
                return decode ? q : null;
            case IntArrayTag:
                int length = reader.ReadUShort();
                // Tested before the array is allocated, so a packet cannot claim a larger one than
                // the limit.
                if (length > RoomProtocol.MaxIntArrayLength)
                {
                    reader.Fail();
                    return null;
                }

                int[]? array = decode ? new int[length] : null;
                for (int k = 0; k < length; k++)
                {
                    int value = reader.ReadInt();
                    if (array is not null)
                    {
                        array[k] = value;
                    }
                }

                return array;
            default:
                reader.Fail();
                return null;
        }
    }
}
