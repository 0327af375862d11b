namespace CityDrive.Game.Replays;

/// <summary>
/// Appends frames to a replay file as they are recorded. Each frame goes to the operating system in
/// one write, unbuffered, so a process killed at any moment leaves every frame before it on disk.
/// Writing a frame allocates nothing.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly byte[] _frame = new byte[ReplayFormat.MaxFrameBytes];

    private ReplayWriter(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }

    public long BytesWritten { get; private set; }

    public int FramesWritten { get; private set; }

    public static ReplayWriter Create(string path, ReplayHeader header)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);
        var writer = new ReplayWriter(path, file);
        try
        {
            int length = ReplayFormat.WriteHeader(writer._frame, header);
            file.Write(writer._frame, 0, length);
            writer.BytesWritten = length;
        }
        catch
        {
            file.Dispose();
            throw;
        }

        return writer;
    }

    public void WriteFrame(float time, float timeOfDay, ReadOnlySpan<ReplayPose> poses, ReadOnlySpan<ushort> pickupsTaken = default)
    {
        int length = ReplayFormat.WriteFrame(_frame, time, timeOfDay, poses, pickupsTaken);
        _file.Write(_frame, 0, length);
        BytesWritten += length;
        FramesWritten++;
    }

    public void Dispose() => _file.Dispose();
}
