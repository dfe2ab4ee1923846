/*
 * Holds a decoded picture as one flat byte array with no padding between rows, and answers
 * questions about its pixels.
 */
namespace Korvane.Desktop.Tests;

/// <summary>Decoded pixels, row by row, <see cref="Channels"/> bytes each.</summary>
internal sealed record PngImage(int Width, int Height, int Channels, byte[] Pixels)
{
    public ReadOnlySpan<byte> Pixel(int x, int y) => Pixels.AsSpan(((y * Width) + x) * Channels, Channels);

    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < Pixels.Length; i += Channels)
        {
            var colour = 0;
            for (var c = 0; c < Channels; c++)
            {
                // With four channels this fills all 32 bits, so different pixels never collide;
                // alpha counts too.
                colour = (colour << 8) | Pixels[i + c];
            }

            colours.Add(colour);
        }

        return colours.Count;
    }
}
