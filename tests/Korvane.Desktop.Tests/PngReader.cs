/*
 * Turns a PNG into raw pixel bytes using only managed code. Decode takes size and format from the
 * header, joins the compressed chunks, inflates them and then undoes each row's filter from top to
 * bottom. That order matters, because a row is rebuilt from the finished row above it and from its
 * own earlier bytes. Malformed files that the checks catch end in InvalidDataException, while
 * formats outside the supported ones end in NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Korvane.Desktop.Tests;

/// <summary>
/// Decodes the PNGs the game writes (8-bit RGB or RGBA, not interlaced) without loading a native
/// library into the test process.
/// </summary>
internal static class PngReader
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// Stops after the header, so it also gives the size of PNGs whose pixel format Decode refuses.
    /// </summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        var header = ReadHeader(File.ReadAllBytes(path));
        return (header.Width, header.Height);
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] png)
    {
        var header = ReadHeader(png);
        if (header.BitDepth != 8 || header.ColorType is not (2 or 6) || header.Interlace != 0)
        {
            throw new NotSupportedException(
                $"Only 8-bit RGB or RGBA PNGs without interlacing are read here (bit depth {header.BitDepth}, colour type {header.ColorType}, interlace {header.Interlace}).");
        }

        var channels = header.ColorType == 6 ? 4 : 3;
        var stride = header.Width * channels;
        var raw = Inflate(ImageData(png));
        // Each row is stored as one filter byte followed by its pixel bytes. A 3x3 RGBA image has
        // a stride of 12 and so must inflate to 3 * 13 = 39 bytes.
        if (raw.Length != header.Height * (stride + 1))
        {
            throw new InvalidDataException($"The image data holds {raw.Length} bytes, not {header.Height * (stride + 1)}.");
        }

        var pixels = new byte[header.Height * stride];
        for (var y = 0; y < header.Height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts missing neighbours as
            // zero.
            ReadOnlySpan<byte> above = y == 0 ? new byte[stride] : pixels.AsSpan((y - 1) * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                // The neighbour is the same channel of the pixel to the left, hence a step of a
                // whole pixel and not of one byte.
                int left = x >= channels ? row[x - channels] : 0;
                int up = above[x];
                int upLeft = x >= channels ? above[x - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Row {y} has unknown filter type {filter}."),
                };
                // Filters work modulo 256, so the cast must drop the carry: a stored 21 with a
                // left neighbour of 255 gives 276, which becomes 20.
                row[x] = (byte)(line[x] + predicted);
            }
        }

        return new PngImage(header.Width, header.Height, channels, pixels);
    }

    private static Header ReadHeader(byte[] png)
    {
        // 33 bytes are the signature (8) plus a whole IHDR chunk: length (4), type (4), data (13)
        // and CRC (4). The slices below rely on this check.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        var chunk = png.AsSpan(8);
        if (Encoding.ASCII.GetString(chunk.Slice(4, 4)) != "IHDR")
        {
            throw new InvalidDataException("The PNG does not start with its IHDR chunk.");
        }

        var data = chunk.Slice(8, 13);
        return new Header(
            BinaryPrimitives.ReadInt32BigEndian(data),
            BinaryPrimitives.ReadInt32BigEndian(data[4..]),
            data[8],
            data[9],
            data[12]);
    }

    /// <summary>
    /// The zlib stream may be cut at any byte between IDAT chunks, so they are joined in file order
    /// before inflating; other chunk types are skipped.
    /// </summary>
    private static byte[] ImageData(byte[] png)
    {
        using var idat = new MemoryStream();
        var offset = 8;
        while (offset + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            var type = Encoding.ASCII.GetString(png, offset + 4, 4);
            if (type == "IDAT")
            {
                idat.Write(png, offset + 8, length);
            }
            else if (type == "IEND")
            {
                return idat.ToArray();
            }

            // Length counts the data only; the 12 covers the length field, the type and the CRC.
            offset += 12 + length;
        }

        throw new InvalidDataException("The PNG has no IEND chunk.");
    }

    private static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft. Ties go to left, then up, and must do so
    /// to match the encoder. For 255, 250 and 10 the estimate is 495, the distances are 240, 245
    /// and 485, and left wins.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return left;
        }

        return toUp <= toUpLeft ? up : upLeft;
    }

    private readonly record struct Header(int Width, int Height, byte BitDepth, byte ColorType, byte Interlace);
}
