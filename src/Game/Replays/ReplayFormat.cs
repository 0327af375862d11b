using System.Buffers.Binary;
using System.Numerics;
using CityDrive.Net.Protocol;

namespace CityDrive.Game.Replays;

/// <summary>
/// The replay file: a magic, a format version and a header, then one frame per recorded tick, each
/// led by its length and followed by a checksum. A frame is complete or it is the cut end of a file
/// whose writer died, and the reader stops there. Cars go in the network's compact encoding: the
/// position in full floats, the rotation in 32 bits (smallest three), the speed as a half float.
/// </summary>
public static class ReplayFormat
{
    public const ushort Version = 1;

    public const int MaxActors = 1024;

    /// <summary>Bytes of one car in a frame.</summary>
    public const int PoseBytes = 22;

    /// <summary>Time, time of day, car count.</summary>
    public const int FrameFixedBytes = 10;

    /// <summary>The length in front of a frame and the checksum behind it.</summary>
    public const int FrameEnvelopeBytes = 6;

    public const int MaxFrameBytes = FrameEnvelopeBytes + FrameFixedBytes + MaxActors * PoseBytes;

    private const int MaxTextBytes = 256;

    private static ReadOnlySpan<byte> Magic => "CDREPLAY"u8;

    internal static int WriteHeader(Span<byte> into, ReplayHeader header)
    {
        var writer = new WireWriter(1024);
        writer.WriteBytes(Magic);
        writer.WriteUShort(Version);
        writer.WriteString(Trim(header.GameVersion));
        writer.WriteString(Trim(header.Mode));
        writer.WriteBytes(BitConverter.GetBytes(header.Started.ToUnixTimeMilliseconds()));
        writer.WriteString(Trim(header.Route));
        writer.WriteInt((int)header.RouteFingerprint);
        writer.Written.CopyTo(into);
        return writer.Length;
    }

    /// <summary>The header and where the frames start; null with a reason when the file is not a replay this build reads.</summary>
    internal static ReplayHeader? ReadHeader(ReadOnlySpan<byte> file, out int framesStart, out string? problem)
    {
        framesStart = 0;
        var reader = new WireReader(file);
        if (!reader.ReadBytes(Magic.Length).SequenceEqual(Magic))
        {
            problem = "it is not a replay file";
            return null;
        }

        ushort version = reader.ReadUShort();
        if (reader.Ok && version != Version)
        {
            problem = $"it is in replay format {version}, this game reads format {Version}";
            return null;
        }

        string gameVersion = reader.ReadString(MaxTextBytes);
        string mode = reader.ReadString(MaxTextBytes);
        ReadOnlySpan<byte> started = reader.ReadBytes(8);
        string route = reader.ReadString(MaxTextBytes);
        uint fingerprint = (uint)reader.ReadInt();
        if (!reader.Ok)
        {
            problem = "its header is cut short";
            return null;
        }

        framesStart = reader.Position;
        problem = null;
        long millis = BinaryPrimitives.ReadInt64LittleEndian(started);
        DateTimeOffset when = millis is >= -62135596800000 and <= 253402300799999 ? DateTimeOffset.FromUnixTimeMilliseconds(millis) : DateTimeOffset.UnixEpoch;
        return new ReplayHeader(gameVersion, mode, when, route, fingerprint);
    }

    /// <summary>Writes one frame into <paramref name="into"/> (at least <see cref="MaxFrameBytes"/>) and returns its length.</summary>
    internal static int WriteFrame(Span<byte> into, float time, float timeOfDay, ReadOnlySpan<ReplayPose> poses)
    {
        int count = Math.Min(poses.Length, MaxActors);
        int payload = FrameFixedBytes + count * PoseBytes;
        Span<byte> body = into.Slice(2, payload);
        BinaryPrimitives.WriteUInt16LittleEndian(into, (ushort)payload);
        BinaryPrimitives.WriteSingleLittleEndian(body, time);
        BinaryPrimitives.WriteSingleLittleEndian(body[4..], timeOfDay);
        BinaryPrimitives.WriteUInt16LittleEndian(body[8..], (ushort)count);
        int at = FrameFixedBytes;
        for (int i = 0; i < count; i++, at += PoseBytes)
        {
            ref readonly ReplayPose pose = ref poses[i];
            Span<byte> entry = body.Slice(at, PoseBytes);
            BinaryPrimitives.WriteUInt16LittleEndian(entry, pose.Id);
            entry[2] = (byte)pose.Kind;
            BinaryPrimitives.WriteSingleLittleEndian(entry[3..], pose.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(entry[7..], pose.Position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(entry[11..], pose.Position.Z);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[15..], RotationCode.Encode(pose.Rotation));
            BinaryPrimitives.WriteHalfLittleEndian(entry[19..], (Half)pose.Speed);
            entry[21] = (byte)(sbyte)Math.Clamp(MathF.Round(float.IsFinite(pose.Steer) ? pose.Steer : 0f), -127f, 127f);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(into[(2 + payload)..], Checksum(body));
        return FrameEnvelopeBytes + payload;
    }

    /// <summary>The length of the whole frame at the start of <paramref name="data"/>, or 0 when it is cut or damaged.</summary>
    internal static int CheckFrame(ReadOnlySpan<byte> data)
    {
        if (data.Length < FrameEnvelopeBytes + FrameFixedBytes)
        {
            return 0;
        }

        int payload = BinaryPrimitives.ReadUInt16LittleEndian(data);
        if (payload < FrameFixedBytes || data.Length < FrameEnvelopeBytes + payload)
        {
            return 0;
        }

        ReadOnlySpan<byte> body = data.Slice(2, payload);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(body[8..]);
        bool sound = payload == FrameFixedBytes + count * PoseBytes
            && Checksum(body) == BinaryPrimitives.ReadUInt32LittleEndian(data[(2 + payload)..]);
        return sound ? FrameEnvelopeBytes + payload : 0;
    }

    internal static float FrameTime(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadSingleLittleEndian(frame[2..]);

    internal static float FrameTimeOfDay(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadSingleLittleEndian(frame[6..]);

    /// <summary>Reads a checked frame's cars into <paramref name="into"/>; returns how many (at most its length).</summary>
    internal static int ReadPoses(ReadOnlySpan<byte> frame, Span<ReplayPose> into)
    {
        int count = Math.Min(BinaryPrimitives.ReadUInt16LittleEndian(frame[10..]), into.Length);
        int at = 2 + FrameFixedBytes;
        for (int i = 0; i < count; i++, at += PoseBytes)
        {
            ReadOnlySpan<byte> entry = frame.Slice(at, PoseBytes);
            into[i] = new ReplayPose
            {
                Id = BinaryPrimitives.ReadUInt16LittleEndian(entry),
                Kind = (ReplayCarKind)entry[2],
                Position = new Vector3(
                    BinaryPrimitives.ReadSingleLittleEndian(entry[3..]),
                    BinaryPrimitives.ReadSingleLittleEndian(entry[7..]),
                    BinaryPrimitives.ReadSingleLittleEndian(entry[11..])),
                Rotation = RotationCode.Decode(BinaryPrimitives.ReadUInt32LittleEndian(entry[15..])),
                Speed = (float)BinaryPrimitives.ReadHalfLittleEndian(entry[19..]),
                Steer = (sbyte)entry[21],
            };
        }

        return count;
    }

    /// <summary>The rotation exactly as a replay gives it back.</summary>
    public static Quaternion Quantised(Quaternion rotation) => RotationCode.Decode(RotationCode.Encode(rotation));

    // FNV-1a: cheap, and enough to tell a frame cut mid-write from a whole one.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261u;
        for (int i = 0; i < bytes.Length; i++)
        {
            hash = (hash ^ bytes[i]) * 16777619u;
        }

        return hash;
    }

    private static string Trim(string text) => text.Length > 64 ? text[..64] : text;
}
