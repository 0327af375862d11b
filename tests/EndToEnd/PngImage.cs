/*
 * Decodes a whole PNG file in memory so that tests can check the size and colours of a picture.
 * Load walks the chunks, takes the size and colour type from IHDR, joins the IDAT data and
 * inflates it. Unfilter then undoes the row filters, with Paeth as one of the predictors, and
 * widens each pixel to four bytes. The indexer and Luminances read from that one array, which
 * nothing changes after construction.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CityDrive.Tests.EndToEnd;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game's screenshots are) into RGBA pixels, top row first.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at x, y counted from the top-left.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, row after row. x must stay below Width: x = Width would land on
            // the first pixel of the next row.
            int i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>The luminance (0 to 255) of each pixel of the box from (x0, y0) up to (x1, y1), row by row.</summary>
    public double[] Luminances(int x0, int y0, int x1, int y1)
    {
        // The box excludes x1 and y1, so (10, 0) to (12, 3) gives 2 * 3 = 6 values. Clamping each
        // side at zero makes an empty or inverted box give an empty array.
        var values = new double[Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0)];
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (byte r, byte g, byte b) = this[x, y];
                values[n++] = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
            }
        }

        return values;
    }

    public static PngImage Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Colour type 2 is RGB and 6 is RGBA; the channel count sets the row length and
                // the distance to the left neighbour in Unfilter.
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"unsupported PNG colour type {data[9]}"),
                };
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of a single zlib stream, cut at any byte, so they are
                // joined before inflating.
                compressed.Write(data);
            }

            // The 12 bytes are length, type and checksum. An IHDR at 8 with 13 bytes of data puts
            // the next chunk at 33.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var current = new byte[stride];
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter byte, hence stride + 1: with 2 RGB pixels the stride
            // is 6 and row 1 starts at 7.
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are decoded bytes of the same channel, one pixel back or one row up.
                // Those outside the picture count as zero, which is why previous starts out blank.
                byte left = i >= channels ? current[i - channels] : (byte)0;
                byte up = previous[i];
                byte upLeft = i >= channels ? previous[i - channels] : (byte)0;
                byte value = raw[rowStart + 1 + i];
                current[i] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + left),
                    2 => (byte)(value + up),
                    3 => (byte)(value + ((left + up) / 2)),
                    4 => (byte)(value + Paeth(left, up, upLeft)),
                    _ => throw new InvalidDataException($"bad PNG row filter {filter}"),
                };
            }

            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b, as the PNG
        // format demands. For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so
        // b is returned.
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
