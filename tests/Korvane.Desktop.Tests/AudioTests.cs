/*
 * Checks decibel conversion, WAV encoding and voice selection on plain values, so no sound is
 * played. The WAV tests read the encoded bytes back at fixed offsets. The pool tests play the part
 * of the device: they pass Take a predicate that says which voice numbers are busy, and check the
 * number it hands out.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

/// <summary>The parts of the Raylib audio backend that need no device.</summary>
public sealed class AudioTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_become_linear_gain_and_silence_at_minus_80(float decibels, float linear)
    {
        // Gain is 10^(dB/20), so -20 gives 0.1. The tolerance is just under the gain expected at
        // -79.9, so cutting to silence that early would fail.
        Assert.Equal(linear, Decibels.ToLinear(decibels), 1e-4f);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm_of_the_samples()
    {
        var wav = WavEncoder.EncodeMono16(new float[] { 0f, 0.5f, -0.25f }, 22050);

        // A 44-byte header plus three samples of two bytes makes 50, and the RIFF size leaves out
        // the first eight bytes, giving 42.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of one channel at two bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Full scale is 32767 in both directions, so -1 gives -32767 and not -32768. Half scale is
    /// 16383.5, expected as 16384, and values beyond ±1 are held at the limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    public void Wav_samples_are_scaled_and_clamped(float sample, short expected)
    {
        var wav = WavEncoder.EncodeMono16(new[] { 0f, sample }, 44100);

        // Skips the header and the leading zero sample to reach the one under test.
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2)));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Wav_rejects_samples_that_are_not_finite(float sample)
    {
        var error = Assert.Throws<ArgumentException>(() => WavEncoder.EncodeMono16(new[] { 0f, 0f, sample }, 44100));

        // The message counts samples from zero, so the third is Sample 2.
        Assert.Contains("Sample 2", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Voice_pool_reuses_idle_voices_before_making_new_ones()
    {
        var pool = new VoicePool(4);
        var playing = new HashSet<int>();

        Assert.Equal(0, pool.Take(playing.Contains));
        // Voice 0 was never marked as playing, so it is handed out again.
        Assert.Equal(0, pool.Take(playing.Contains));
        playing.Add(0);
        Assert.Equal(1, pool.Take(playing.Contains));
        playing.Add(1);
        playing.Remove(0);
        Assert.Equal(0, pool.Take(playing.Contains));
        // Four takes made only two voices, though the pool allows four.
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Voice_pool_takes_the_voice_started_longest_ago_when_all_are_busy()
    {
        var pool = new VoicePool(3);
        var allBusy = new Func<int, bool>(_ => true);

        Assert.Equal(new[] { 0, 1, 2 }, new[] { pool.Take(allBusy), pool.Take(allBusy), pool.Take(allBusy) });

        // Each retake makes that voice the newest, so the oldest moves round.
        Assert.Equal(0, pool.Take(allBusy));
        Assert.Equal(1, pool.Take(allBusy));
        Assert.Equal(2, pool.Take(allBusy));
        Assert.Equal(0, pool.Take(allBusy));
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void Voice_pool_prefers_an_idle_voice_over_the_oldest()
    {
        var pool = new VoicePool(3);
        // All three numbers count as busy from the start, so each of the first three takes has to
        // make a new voice.
        var playing = new HashSet<int> { 0, 1, 2 };
        pool.Take(playing.Contains);
        pool.Take(playing.Contains);
        pool.Take(playing.Contains);
        playing.Remove(2);

        // Voice 0 started longest ago, but voice 2 is idle and wins although it is the newest.
        Assert.Equal(2, pool.Take(playing.Contains));
    }
}
