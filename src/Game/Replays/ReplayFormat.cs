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
    /// <summary>Format 2 added each car's lamps, horn, wheels, engine and blows, and the pickups taken; format 1 still plays.</summary>
    public const ushort Version = 2;

    public const ushort OldestReadable = 1;

    public const int MaxActors = 1024;

    /// <summary>At most this many pickups are taken in one tick; more are dropped from the replay.</summary>
    public const int MaxPickupsPerFrame = 255;

    /// <summary>The length in front of a frame and the checksum behind it.</summary>
    public const int FrameEnvelopeBytes = 6;

    private const int MaxTextBytes = 256;

    private static readonly FrameLayout Current = FrameLayout.Of(Version);

    /// <summary>Bytes of one car in a frame.</summary>
    public static int PoseBytes => Current.PoseBytes;

    public static readonly int MaxFrameBytes = FrameEnvelopeBytes + Current.FixedBytes + (MaxActors * Current.PoseBytes) + (MaxPickupsPerFrame * 2);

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

    /// <summary>The header, the layout of its frames and where they start; null with a reason when the file is not a replay this build reads.</summary>
    internal static ReplayHeader? ReadHeader(ReadOnlySpan<byte> file, out FrameLayout layout, out int framesStart, out string? problem, out ReplayFault fault)
    {
        framesStart = 0;
        layout = Current;
        var reader = new WireReader(file);
        if (!reader.ReadBytes(Magic.Length).SequenceEqual(Magic))
        {
            problem = "it is not a replay file";
            fault = ReplayFault.NotAReplay;
            return null;
        }

        ushort version = reader.ReadUShort();
        if (reader.Ok && version is < OldestReadable or > Version)
        {
            problem = $"it is in replay format {version}, this game reads formats {OldestReadable} to {Version}";
            fault = ReplayFault.OtherFormat;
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
            fault = ReplayFault.Damaged;
            return null;
        }

        layout = FrameLayout.Of(version);
        framesStart = reader.Position;
        problem = null;
        fault = ReplayFault.None;
        long millis = BinaryPrimitives.ReadInt64LittleEndian(started);
        DateTimeOffset when = millis is >= -62135596800000 and <= 253402300799999 ? DateTimeOffset.FromUnixTimeMilliseconds(millis) : DateTimeOffset.UnixEpoch;
        return new ReplayHeader(gameVersion, mode, when, route, fingerprint);
    }

    /// <summary>Writes one frame into <paramref name="into"/> (at least <see cref="MaxFrameBytes"/>) and returns its length.</summary>
    internal static int WriteFrame(Span<byte> into, float time, float timeOfDay, ReadOnlySpan<ReplayPose> poses, ReadOnlySpan<ushort> pickupsTaken)
    {
        FrameLayout layout = Current;
        int count = Math.Min(poses.Length, MaxActors);
        int pickups = Math.Min(pickupsTaken.Length, MaxPickupsPerFrame);
        int payload = layout.FixedBytes + (count * layout.PoseBytes) + (pickups * 2);
        Span<byte> body = into.Slice(2, payload);
        BinaryPrimitives.WriteUInt16LittleEndian(into, (ushort)payload);
        BinaryPrimitives.WriteSingleLittleEndian(body, time);
        BinaryPrimitives.WriteSingleLittleEndian(body[4..], timeOfDay);
        BinaryPrimitives.WriteUInt16LittleEndian(body[8..], (ushort)count);
        body[10] = (byte)pickups;
        int at = layout.FixedBytes;
        for (int i = 0; i < count; i++, at += layout.PoseBytes)
        {
            WritePose(body.Slice(at, layout.PoseBytes), poses[i]);
        }

        for (int i = 0; i < pickups; i++, at += 2)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(body[at..], pickupsTaken[i]);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(into[(2 + payload)..], Checksum(body));
        return FrameEnvelopeBytes + payload;
    }

    private static void WritePose(Span<byte> entry, in ReplayPose pose)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(entry, pose.Id);
        entry[2] = (byte)pose.Kind;
        BinaryPrimitives.WriteSingleLittleEndian(entry[3..], pose.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(entry[7..], pose.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(entry[11..], pose.Position.Z);
        BinaryPrimitives.WriteUInt32LittleEndian(entry[15..], RotationCode.Encode(pose.Rotation));
        BinaryPrimitives.WriteHalfLittleEndian(entry[19..], (Half)Finite(pose.Speed));
        entry[21] = (byte)(sbyte)Math.Clamp(MathF.Round(Finite(pose.Steer)), -127f, 127f);
        entry[22] = (byte)pose.Lamps;
        float spin = Finite(pose.WheelSpin) % 360f;
        entry[23] = (byte)((int)MathF.Round((spin < 0f ? spin + 360f : spin) * 256f / 360f) & 0xff);
        BinaryPrimitives.WriteHalfLittleEndian(entry[24..], (Half)Finite(pose.WheelRpm));
        entry[26] = (byte)Math.Clamp(MathF.Round(Finite(pose.EngineRpm) / EngineRpmStep), 0f, 255f);
        entry[27] = Unit(pose.EngineLoad);
        entry[28] = Unit(pose.Impact);
    }

    /// <summary>The length of the whole frame at the start of <paramref name="data"/>, or 0 when it is cut or damaged.</summary>
    internal static int CheckFrame(ReadOnlySpan<byte> data, FrameLayout layout)
    {
        if (data.Length < FrameEnvelopeBytes + layout.FixedBytes)
        {
            return 0;
        }

        int payload = BinaryPrimitives.ReadUInt16LittleEndian(data);
        if (payload < layout.FixedBytes || data.Length < FrameEnvelopeBytes + payload)
        {
            return 0;
        }

        ReadOnlySpan<byte> body = data.Slice(2, payload);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(body[8..]);
        int pickups = layout.HasPickups ? body[10] : 0;
        bool sound = payload == layout.FixedBytes + (count * layout.PoseBytes) + (pickups * 2)
            && Checksum(body) == BinaryPrimitives.ReadUInt32LittleEndian(data[(2 + payload)..]);
        return sound ? FrameEnvelopeBytes + payload : 0;
    }

    internal static float FrameTime(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadSingleLittleEndian(frame[2..]);

    internal static float FrameTimeOfDay(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadSingleLittleEndian(frame[6..]);

    /// <summary>Reads a checked frame's cars into <paramref name="into"/>; returns how many (at most its length).</summary>
    internal static int ReadPoses(ReadOnlySpan<byte> frame, FrameLayout layout, Span<ReplayPose> into)
    {
        int count = Math.Min(BinaryPrimitives.ReadUInt16LittleEndian(frame[10..]), into.Length);
        int at = 2 + layout.FixedBytes;
        for (int i = 0; i < count; i++, at += layout.PoseBytes)
        {
            ReadOnlySpan<byte> entry = frame.Slice(at, layout.PoseBytes);
            var pose = new ReplayPose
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

            if (layout.PoseBytes > V1PoseBytes)
            {
                pose.Lamps = (ReplayLamps)entry[22];
                pose.WheelSpin = entry[23] * 360f / 256f;
                pose.WheelRpm = (float)BinaryPrimitives.ReadHalfLittleEndian(entry[24..]);
                pose.EngineRpm = entry[26] * EngineRpmStep;
                pose.EngineLoad = entry[27] / 255f;
                pose.Impact = entry[28] / 255f;
            }

            into[i] = pose;
        }

        return count;
    }

    /// <summary>The pickups a checked frame says were taken in its tick, into <paramref name="into"/>; returns how many.</summary>
    internal static int ReadPickups(ReadOnlySpan<byte> frame, FrameLayout layout, Span<ushort> into)
    {
        if (!layout.HasPickups)
        {
            return 0;
        }

        int cars = BinaryPrimitives.ReadUInt16LittleEndian(frame[10..]);
        int count = Math.Min(frame[12], into.Length);
        int at = 2 + layout.FixedBytes + (cars * layout.PoseBytes);
        for (int i = 0; i < count; i++, at += 2)
        {
            into[i] = BinaryPrimitives.ReadUInt16LittleEndian(frame[at..]);
        }

        return count;
    }

    /// <summary>The rotation exactly as a replay gives it back.</summary>
    public static Quaternion Quantised(Quaternion rotation) => RotationCode.Decode(RotationCode.Encode(rotation));

    /// <summary>A pose exactly as a replay gives it back.</summary>
    public static ReplayPose Quantised(in ReplayPose pose)
    {
        Span<byte> entry = stackalloc byte[Current.PoseBytes + 2 + Current.FixedBytes];
        WritePose(entry[(2 + Current.FixedBytes)..], pose);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[10..], 1);
        Span<ReplayPose> read = stackalloc ReplayPose[1];
        ReadPoses(entry, Current, read);
        return read[0];
    }

    private const int V1PoseBytes = 22;

    private const float EngineRpmStep = 32f;

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static byte Unit(float value) => (byte)MathF.Round(Math.Clamp(Finite(value), 0f, 1f) * 255f);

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

    /// <summary>How the frames of one format version are laid out.</summary>
    internal readonly record struct FrameLayout(int PoseBytes, int FixedBytes, bool HasPickups)
    {
        public static FrameLayout Of(ushort version) => version >= 2 ? new(29, 11, true) : new(V1PoseBytes, 10, false);
    }
}
