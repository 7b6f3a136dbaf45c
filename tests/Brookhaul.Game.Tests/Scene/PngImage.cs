/*
 * Decodes a PNG into a flat byte array for pixel checks. Read walks the chunks, joins and inflates
 * the image data, then undoes the row filters with Paeth's help; the indexer and DistinctColours
 * work on the result. Unsupported formats throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brookhaul.Game.Tests.Scene;

/// <summary>Just enough of a PNG reader to look at a screenshot's pixels: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] pixels = Array.Empty<byte>();
    private int channels;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows are packed without padding. x is not checked against Width, so a value too
            // large can read from the next row; alpha is skipped.
            int i = (y * Width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Starts after the 8-byte signature, whose content is not checked.
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The IDAT chunks are pieces of a single zlib stream, so they must be joined in file order
        // before inflating.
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
                // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body; the checksum is not
            // verified.
            pos += 12 + len;
        }
        // A file without a header chunk also ends up here, with colour type 0, and throws.
        int ch = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * ch;
        var outp = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte ahead of its pixels, hence stride + 1.
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left, upper and upper-left neighbours come from output already decoded, so the
                // loops must run top to bottom and left to right. Neighbours outside the image
                // count as 0.
                int a = x >= ch ? outp[y * stride + x - ch] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + x] : 0;
                int c = x >= ch && y > 0 ? outp[(y - 1) * stride + x - ch] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast keeps the low eight bits, as the filters need: 200 + 100 gives 44.
                outp[y * stride + x] = (byte)(v + p);
            }
        }
        return new PngImage { Width = width, Height = height, pixels = outp, channels = ch };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours a coarse grid of samples finds.</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        // step must be positive, or the loops do not advance.
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }
}
