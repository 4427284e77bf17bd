/*
 * Turns PNG bytes into RGBA pixels and measures how varied a picture is. Decode walks the chunks,
 * joins the compressed data, inflates it, undoes the row filters and widens the pixels to four
 * channels; it throws on formats it does not handle. The two measures then work on the finished
 * pixels and ignore alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vortigo.Tests.Support;

/// <summary>A decoded PNG (8-bit RGB/RGBA/grey, non-interlaced), enough to judge screenshots in tests.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels top row first, 4 bytes each.</summary>
    public byte[] Rgba { get; }

    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Number of distinct colours after quantising each channel to <paramref name="levels"/> steps.</summary>
    public int DistinctColours(int levels = 16)
    {
        var set = new HashSet<int>();
        // With 16 levels q is 16, so a channel value of 200 falls in step 12. More than 256 levels
        // would make q zero and the division fail.
        int q = 256 / levels;
        for (int i = 0; i < Rgba.Length; i += 4)
            set.Add((Rgba[i] / q) << 16 | (Rgba[i + 1] / q) << 8 | (Rgba[i + 2] / q));
        return set.Count;
    }

    /// <summary>Standard deviation of the luminance over the whole picture.</summary>
    public double LuminanceDeviation()
    {
        double sum = 0, sq = 0;
        int n = Width * Height;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            double l = 0.299 * Rgba[i] + 0.587 * Rgba[i + 1] + 0.114 * Rgba[i + 2];
            sum += l;
            sq += l * l;
        }
        double mean = sum / n;
        // Uses the mean of squares minus the squared mean: half black, half white gives 32512.5 -
        // 16256.25, so 127.5. The clamp stops rounding on a flat picture from producing a negative
        // root.
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] data)
    {
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0, bitDepth = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced PNG");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Twelve covers the length, type and checksum fields around the body: a 13-byte header
            // chunk at 8 puts the next chunk at 33.
            pos += 12 + len;
        }
        // Also rejects data without a header chunk, since the depth is then still 0.
        if (bitDepth != 8) throw new InvalidDataException("only 8-bit PNGs");
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException("palette PNG") };
        // The data chunks form one zlib stream, so they are joined before inflating, and the
        // stream is rewound to be read from its start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row; the buffers swap
        // after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Rows carry a leading filter byte: two RGB pixels give a stride of 6, so rows start
            // at 0, 7, 14.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes of the same channel, with zero beyond the left
                // edge. The left byte is already restored because the row is decoded in place from
                // left to right.
                int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int p = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The cast wraps modulo 256, as PNG filtering requires: 200 + 100 becomes 44.
                cur[x] = (byte)(cur[x] + p);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                switch (channels)
                {
                    case 1: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i]; rgba[o + 3] = 255; break;
                    case 2: rgba[o] = rgba[o + 1] = rgba[o + 2] = cur[i]; rgba[o + 3] = cur[i + 1]; break;
                    case 3: rgba[o] = cur[i]; rgba[o + 1] = cur[i + 1]; rgba[o + 2] = cur[i + 2]; rgba[o + 3] = 255; break;
                    default: Array.Copy(cur, i, rgba, o, 4); break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c: for 10, 20, 12 the estimate is 18, so 20 wins.
        // Ties must prefer a, then b, or decoding goes wrong.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
