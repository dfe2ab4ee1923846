/*
 * Encodes a tiny picture as a PNG in memory and expects PngReader to give back exactly the same
 * bytes. Encode filters the rows, compresses them and wraps them in chunks, with its own Paeth
 * predictor and chunk writer. The tests vary the row filters and the number of IDAT chunks, so a
 * failure points at unfiltering or at joining chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Korvane.Desktop.Tests;

/// <summary>The window test trusts this reader to tell a blank screenshot from a drawn one, so its filters are checked against PNGs built here.</summary>
public sealed class PngReaderTests
{
    // 3x3 RGBA with neighbours that differ, so every predictor matters; byte sums wrap past 255.
    private static readonly byte[] Pixels =
    {
        10, 200, 30, 255,   250, 5, 60, 128,    0, 0, 0, 0,
        255, 255, 255, 255, 20, 40, 250, 255,   130, 7, 99, 1,
        1, 2, 3, 4,         200, 100, 50, 25,   251, 252, 253, 254,
    };

    /// <summary>
    /// Using one filter for all three rows also covers the first row and first pixel, where
    /// neighbours are missing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Decode_undoes_each_row_filter(byte filter)
    {
        var image = PngReader.Decode(Encode(3, 3, Pixels, new[] { filter, filter, filter }));

        Assert.Equal((3, 3, 4), (image.Width, image.Height, image.Channels));
        Assert.Equal(Pixels, image.Pixels);
    }

    /// <summary>
    /// Mixed filters show that the filter byte is read afresh for each row.
    /// </summary>
    [Fact]
    public void Decode_reads_rows_with_different_filters_split_over_several_chunks()
    {
        var image = PngReader.Decode(Encode(3, 3, Pixels, new byte[] { 4, 3, 1 }, idatChunks: 3));

        Assert.Equal(Pixels, image.Pixels);
        // Column 2 of row 1 starts at byte (1 * 3 + 2) * 4 = 20 of the array.
        Assert.Equal(new byte[] { 130, 7, 99, 1 }, image.Pixel(2, 1).ToArray());
        Assert.Equal(9, image.DistinctColours());
    }

    private static byte[] Encode(int width, int height, byte[] rgba, byte[] filters, int idatChunks = 1)
    {
        const int Channels = 4;
        var stride = width * Channels;
        var raw = new List<byte>();
        for (var y = 0; y < height; y++)
        {
            raw.Add(filters[y]);
            for (var x = 0; x < stride; x++)
            {
                var value = rgba[(y * stride) + x];
                // Neighbours come from the unfiltered picture, as the decoder will have rebuilt
                // them by then; missing ones are zero.
                var a = x >= Channels ? rgba[(y * stride) + x - Channels] : 0;
                var b = y > 0 ? rgba[((y - 1) * stride) + x] : 0;
                var c = x >= Channels && y > 0 ? rgba[((y - 1) * stride) + x - Channels] : 0;
                var prediction = filters[y] switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => PaethPredictor(a, b, c),
                };
                // The difference can be negative and wraps: 20 - 255 = -235 is stored as 21.
                raw.Add(unchecked((byte)(value - prediction)));
            }
        }

        using var compressed = new MemoryStream();
        // The inner block closes the zlib stream so that its last bytes are written before
        // ToArray; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw.ToArray());
        }

        var data = compressed.ToArray();
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 (RGBA); the remaining header bytes stay zero, which means
        // no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR", header);
        // An extra chunk before the image data, which the reader has to step over.
        WriteChunk(png, "tEXt", Encoding.ASCII.GetBytes("Comment\0ignored"));
        // Rounds up so that no more than idatChunks pieces come out: 40 bytes in 3 chunks gives
        // parts of 14, 14 and 12.
        var part = (data.Length + idatChunks - 1) / idatChunks;
        for (var offset = 0; offset < data.Length; offset += part)
        {
            WriteChunk(png, "IDAT", data.AsSpan(offset, Math.Min(part, data.Length - offset)).ToArray());
        }

        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    // Written from the PNG definition rather than shared with the reader, so one slip cannot hide in both.
    private static int PaethPredictor(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // The order of these comparisons settles ties: a first, then b, then c.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        png.Write(Encoding.ASCII.GetBytes(type));
        png.Write(data);

        // The reader does not check CRCs.
        png.Write(new byte[4]);
    }
}
