namespace CityDrive.Net.Protocol;

/// <summary>
/// The datagrams with which a game finds room servers without connecting: a request, sent to the
/// LAN's broadcast address or to one server, and each server's answer with its name, how full it is,
/// and a proof of which server it is: a keyed hash of the request's token under a key that only the
/// server, and the directory it told, know.
/// </summary>
internal static class DiscoveryProtocol
{
    /// <summary>Longest server name an answer carries, in characters.</summary>
    public const int MaxServerNameLength = 32;

    private const int MaxNameBytes = 4 * MaxServerNameLength;
    private const byte Version = 2;
    private const byte RequestKind = 1;
    private const byte AnswerKind = 2;

    /// <summary>Bytes of the key a server proves itself with.</summary>
    public const int IdentityKeyBytes = 32;

    private const int ProofBytes = 8;

    // Magic, version, kind, token; then the answer's name, three counts and the proof.
    private const int HeaderBytes = 4 + 1 + 1 + 4;

    /// <summary>Largest answer there is.</summary>
    public const int MaxAnswerBytes = HeaderBytes + 2 + MaxNameBytes + (3 * 4) + ProofBytes;

    /// <summary>A request is padded to the largest answer, so a forged sender address never makes the server send more than it got.</summary>
    public const int RequestBytes = MaxAnswerBytes;

    private static ReadOnlySpan<byte> Magic => "CDRS"u8;

    public static void WriteRequest(WireWriter writer, int token)
    {
        writer.Reset();
        WriteHeader(writer, RequestKind, token);
        while (writer.Length < RequestBytes)
        {
            writer.WriteByte(0);
        }
    }

    /// <summary>The request's token; null when the datagram is not a request of this version.</summary>
    public static int? ReadRequest(ReadOnlySpan<byte> data)
    {
        if (data.Length != RequestBytes)
        {
            return null;
        }

        var reader = new WireReader(data);
        return ReadHeader(ref reader, RequestKind);
    }

    public static void WriteAnswer(WireWriter writer, int token, in ServerFigures figures, ReadOnlySpan<byte> identityKey)
    {
        writer.Reset();
        WriteHeader(writer, AnswerKind, token);
        writer.WriteString(NameRules.Sanitise(figures.Name, MaxServerNameLength));
        writer.WriteInt(figures.Players);
        writer.WriteInt(figures.Capacity);
        writer.WriteInt(figures.Rooms);
        Span<byte> proof = stackalloc byte[ProofBytes];
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(proof, Proof(identityKey, token));
        writer.WriteBytes(proof);
    }

    /// <summary>What a server holding <paramref name="identityKey"/> answers to <paramref name="token"/> as its proof.</summary>
    public static long Proof(ReadOnlySpan<byte> identityKey, int token)
    {
        Span<byte> message = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(message, token);
        Span<byte> hash = stackalloc byte[System.Security.Cryptography.HMACSHA256.HashSizeInBytes];
        System.Security.Cryptography.HMACSHA256.HashData(identityKey, message, hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(hash);
    }

    /// <summary>The answer, or null with <paramref name="problem"/> saying what is wrong with it.</summary>
    public static (int Token, ServerFigures Figures, long Proof)? ReadAnswer(ReadOnlySpan<byte> data, out string? problem)
    {
        var reader = new WireReader(data);
        int? token = ReadHeader(ref reader, AnswerKind);
        if (token is null)
        {
            problem = "not a server's answer of this version";
            return null;
        }

        string name = reader.ReadString(MaxNameBytes);
        int players = reader.ReadInt();
        int capacity = reader.ReadInt();
        int rooms = reader.ReadInt();
        ReadOnlySpan<byte> proofBytes = reader.ReadBytes(ProofBytes);
        long proof = proofBytes.Length == ProofBytes ? System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(proofBytes) : 0;
        if (!reader.Finished)
        {
            problem = $"a cut or overlong answer of {data.Length} bytes";
            return null;
        }

        if (players < 0 || capacity < 0 || rooms < 0)
        {
            problem = $"negative counts ({players} players, {capacity} places, {rooms} rooms)";
            return null;
        }

        problem = null;
        return (token.Value, new ServerFigures(name, players, capacity, rooms), proof);
    }

    private static void WriteHeader(WireWriter writer, byte kind, int token)
    {
        writer.WriteBytes(Magic);
        writer.WriteByte(Version);
        writer.WriteByte(kind);
        writer.WriteInt(token);
    }

    private static int? ReadHeader(ref WireReader reader, byte kind)
    {
        bool ours = reader.ReadBytes(Magic.Length).SequenceEqual(Magic);
        byte version = reader.ReadByte();
        byte got = reader.ReadByte();
        int token = reader.ReadInt();
        return reader.Ok && ours && version == Version && got == kind ? token : null;
    }
}
