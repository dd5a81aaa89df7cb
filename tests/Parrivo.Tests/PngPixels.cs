/*
 * Decodes a screenshot into plain pixel bytes, so that tests can look at its colours without an
 * imaging library. Read walks the file's chunks, collects the compressed data, inflates it and
 * undoes the row filters, using Paeth for one of them. The private constructor then wraps the
 * result, which the indexer reads. Unsupported formats throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Parrivo.Tests;

/// <summary>Just enough of PNG to read the pixels of a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngPixels
{
    /// <summary>
    /// Rows from top to bottom with the filter bytes already removed, _channels bytes per pixel.
    /// </summary>
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngPixels(int width, int height, int channels, byte[] pixels)
    {
        this.width = width;
        this.height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The pixel at (x, y) from the top-left, as 0xRRGGBB.</summary>
    public int this[int x, int y]
    {
        get
        {
            // For a 540-pixel-wide RGBA image, (2, 1) starts at byte (540 + 2) * 4 = 2168. The
            // caller keeps x below width: a larger x would land in the next row. Alpha is ignored.
            var i = (y * width + x) * _channels;
            return (_pixels[i] << 16) | (_pixels[i + 1] << 8) | _pixels[i + 2];
        }
    }

    public static PngPixels Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence the 12
        // bytes besides the body. The checksum is skipped, not verified, and chunk types without a
        // case are passed over.
        for (var pos = 8; pos + 12 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced images are read here.");
                    channels = body[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not read here."),
                    };
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks, so the bodies
                    // are joined before inflating.
                    idat.Write(body);
                    break;
            }
            pos += 12 + length;
        }
        // Both stay 0 when no IHDR chunk was met, so this also catches a missing header.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no image header.");

        var stride = width * channels;
        // Each row is preceded by one filter byte: at 540 RGBA pixels the stride is 2160 and a row
        // takes 2161 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // Throws if the data ends before all rows are filled.
        using (var inflate = new ZLibStream(idat, CompressionMode.Decompress)) inflate.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it and is filtered against zeros.
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // Left, above and upper-left bytes of the same channel, taken from rows already
                // restored. That is why rows and bytes must be processed in ascending order.
                int a = x >= channels ? row[x - channels] : 0, b = above[x], c = x >= channels ? above[x - channels] : 0;
                // The cast wraps modulo 256, as the format requires: 200 + 100 gives 44.
                row[x] = (byte)(line[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}."),
                });
            }
        }
        return new PngPixels(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c; ties go to a, then b. With a = 10, b =
    /// 20, c = 15 the estimate is 15 and c wins. The tie order must match the encoder's, or the
    /// restored bytes drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
