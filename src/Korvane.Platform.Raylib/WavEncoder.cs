/*
 * Writes a 44-byte header at fixed offsets, then each sample as a little-endian 16-bit integer,
 * into one array sized up front.
 */
using System.Buffers.Binary;

namespace Korvane.Platform.Raylib;

/// <summary>Packs synthesised samples as a 16-bit mono PCM WAV file in memory, the form Raylib loads clips from.</summary>
internal static class WavEncoder
{
    public const int HeaderSize = 44;

    public static byte[] EncodeMono16(ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        // Each sample takes two bytes; checked makes an oversized length throw rather than wrap to
        // a wrong size.
        var dataSize = checked(samples.Length * 2);
        var bytes = new byte[checked(HeaderSize + dataSize)];
        var span = bytes.AsSpan();

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, 44 - 8 = 36, so 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            // Clamp lets NaN through and would turn infinity into full scale, so both are rejected
            // first.
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException($"Sample {i} is {sample}; clips need finite samples.", nameof(samples));
            }

            // Scaling by 32767 keeps both ends symmetric: -1 gives -32767, and 0.5 gives 16383.5,
            // which rounds to the even 16384.
            var value = (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], value);
        }

        return bytes;
    }
}
