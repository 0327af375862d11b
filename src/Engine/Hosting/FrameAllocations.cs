namespace CityDrive.Engine.Hosting;

/// <summary>Bytes allocated by a run of frames on the thread that ran them, and how many of the frames allocated any.</summary>
public readonly record struct FrameAllocations(long Bytes, long Frames, long AllocatingFrames)
{
    public FrameAllocations Add(long bytes) => new(Bytes + bytes, Frames + 1, AllocatingFrames + (bytes > 0 ? 1 : 0));

    /// <summary>What the frames since <paramref name="earlier"/> allocated.</summary>
    public FrameAllocations Since(FrameAllocations earlier) => new(Bytes - earlier.Bytes, Frames - earlier.Frames, AllocatingFrames - earlier.AllocatingFrames);

    public double BytesPerFrame => Frames == 0 ? 0 : (double)Bytes / Frames;
}
