using System.Runtime.CompilerServices;

namespace Korvane.Audio;

/// <summary>
/// Turns clip recipes into mono samples. Pure and deterministic: the same recipe gives the same
/// samples on every machine, so clips need no audio files and tests can listen by numbers.
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 22050;

    // A loop renders this much past its period and folds it over the start, so the seam is smooth.
    private const float LoopCrossfadeSeconds = 0.1f;

    // Every layer ends on a short ramp instead of a cut, which would click.
    private const float ReleaseSeconds = 0.004f;

    private const float PopSeconds = 0.004f;

    /// <summary>
    /// The samples of one clip, each within -gain..gain. A looping clip joins its end to its start;
    /// a one-shot keeps each layer's envelope. <paramref name="label"/> names the clip in errors.
    /// </summary>
    public static float[] Synthesize(SoundClipRecipe recipe, bool loop, string label = "Sound clip")
    {
        ArgumentNullException.ThrowIfNull(recipe);
        recipe.Validate(label);
        var period = Math.Max(1, (int)MathF.Round(recipe.Duration * SampleRate));
        var overlap = loop ? Math.Min(period / 4, (int)(LoopCrossfadeSeconds * SampleRate)) : 0;
        var mix = new float[period + overlap];
        for (var i = 0; i < recipe.Layers.Count; i++)
        {
            RenderLayer(recipe.Layers[i]!, LayerSeed(recipe.Seed, i), mix, loop);
        }

        if (recipe.Drive > 0f)
        {
            Scale(mix, 1f / Peak(mix, label));
            var norm = 1f / MathF.Tanh(recipe.Drive);
            for (var n = 0; n < mix.Length; n++)
            {
                mix[n] = MathF.Tanh(recipe.Drive * mix[n]) * norm;
            }
        }

        var samples = mix;
        if (overlap > 0)
        {
            samples = new float[period];
            Array.Copy(mix, samples, period);
            for (var n = 0; n < overlap; n++)
            {
                var weight = n / (float)overlap;
                samples[n] = (mix[n] * weight) + (mix[period + n] * (1f - weight));
            }
        }

        Scale(samples, recipe.Gain / Peak(samples, label));
        return samples;
    }

    // Runs once per clip at start-up, too few calls for tiered compilation to optimise it in time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderLayer(SoundLayer layer, uint seed, float[] mix, bool loop)
    {
        var first = Math.Min(mix.Length - 1, (int)MathF.Round(layer.Start * SampleRate));
        var toEnd = layer.Length <= 0f;
        var last = toEnd ? mix.Length : Math.Min(mix.Length, first + Math.Max(1, (int)MathF.Round(layer.Length * SampleRate)));
        var count = last - first;
        if (count <= 0)
        {
            return;
        }

        var source = new LayerSource(layer, seed, count);
        var filters = new LayerFilters(layer, count);
        var envelope = new LayerEnvelope(layer, count, releases: !(loop && toEnd));
        for (var k = 0; k < count; k++)
        {
            mix[first + k] += filters.Process(source.Next()) * envelope.Next(k);
        }
    }

    private static float Oscillate(SoundWave wave, float phase) => wave switch
    {
        SoundWave.Sine => MathF.Sin(2f * MathF.PI * phase),
        SoundWave.Square => phase < 0.5f ? 1f : -1f,
        SoundWave.Triangle => (4f * MathF.Abs(phase - 0.5f)) - 1f,
        SoundWave.Saw => (2f * phase) - 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "Unknown wave."),
    };

    /// <summary>Per-sample factor of an exponential sweep from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float SweepStep(float from, float to, int count) =>
        from > 0f && to > 0f && count > 1 ? MathF.Pow(to / from, 1f / (count - 1)) : 1f;

    private static float OnePole(float cutoff)
    {
        var w = 2f * MathF.PI * Math.Min(cutoff, SampleRate * 0.45f) / SampleRate;
        return w / (1f + w);
    }

    private static float Peak(float[] samples, string label)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, MathF.Abs(sample));
        }

        if (!(peak > 1e-6f) || !float.IsFinite(peak))
        {
            throw new InvalidOperationException(label + " synthesises to silence.");
        }

        return peak;
    }

    private static void Scale(float[] samples, float factor)
    {
        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] *= factor;
        }
    }

    private static uint LayerSeed(int seed, int layer)
    {
        var mixed = unchecked(((uint)seed * 0x9E3779B1u) ^ ((uint)(layer + 1) * 0x85EBCA6Bu));
        return mixed == 0 ? 1u : mixed;
    }

    /// <summary>The raw signal of a layer: a swept oscillator, or noise with optional crackle.</summary>
    private struct LayerSource
    {
        private readonly SoundWave wave;
        private readonly float frequencyStep;
        private readonly float popChance;
        private readonly float popStep;
        private NoiseSource random;
        private double phase;
        private float frequency;
        private float popLevel;

        public LayerSource(SoundLayer layer, uint seed, int count)
        {
            wave = layer.Wave;
            frequencyStep = SweepStep(layer.Frequency, layer.FrequencyEnd, count);
            popChance = layer.Pops / SampleRate;
            popStep = MathF.Exp(-1f / (PopSeconds * SampleRate));
            random = new NoiseSource(seed);
            phase = 0.0;
            frequency = layer.Frequency;
            popLevel = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            if (wave == SoundWave.Noise)
            {
                var x = random.NextSigned();
                if (popChance > 0f)
                {
                    popLevel *= popStep;
                    if (random.NextUnit() < popChance)
                    {
                        popLevel = 0.5f + (0.5f * random.NextUnit());
                    }

                    x *= popLevel;
                }

                return x;
            }

            var sample = Oscillate(wave, (float)phase);
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
            frequency *= frequencyStep;
            return sample;
        }
    }

    /// <summary>A one-pole high-pass, then a two-stage low-pass whose cutoff may sweep.</summary>
    private struct LayerFilters
    {
        private readonly float highPassCoefficient;
        private readonly float cutoffStep;
        private readonly bool sweepsCutoff;
        private float cutoff;
        private float lowPassCoefficient;
        private float highState;
        private float low1;
        private float low2;

        public LayerFilters(SoundLayer layer, int count)
        {
            highPassCoefficient = layer.HighPass > 0f ? OnePole(layer.HighPass) : 0f;
            cutoffStep = SweepStep(layer.LowPass, layer.LowPassEnd, count);
            sweepsCutoff = cutoffStep != 1f;
            cutoff = layer.LowPass;
            lowPassCoefficient = cutoff > 0f ? OnePole(cutoff) : 0f;
            highState = 0f;
            low1 = 0f;
            low2 = 0f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            if (highPassCoefficient > 0f)
            {
                highState += highPassCoefficient * (x - highState);
                x -= highState;
            }

            if (cutoff > 0f)
            {
                // Two one-pole stages: a gentle slope is enough to turn noise into rumble.
                if (sweepsCutoff)
                {
                    lowPassCoefficient = OnePole(cutoff);
                    cutoff *= cutoffStep;
                }

                low1 += lowPassCoefficient * (x - low1);
                low2 += lowPassCoefficient * (low1 - low2);
                x = low2;
            }

            return x;
        }
    }

    /// <summary>The level of a layer over time: attack, exponential decay, the closing ramp and tremolo.</summary>
    private struct LayerEnvelope
    {
        private readonly float level;
        private readonly int count;
        private readonly int attackSamples;
        private readonly float decayStep;
        private readonly int releaseSamples;
        private readonly float tremoloStep;
        private readonly float tremoloDepth;
        private float decayLevel;
        private double tremoloPhase;

        // A loop's layer that runs to the end gets no closing ramp: the seam joins it to the start instead.
        public LayerEnvelope(SoundLayer layer, int count, bool releases)
        {
            level = layer.Level;
            this.count = count;
            attackSamples = (int)(layer.Attack * SampleRate);
            decayStep = layer.Decay > 0f ? MathF.Exp(-1f / (layer.Decay * SampleRate)) : 1f;
            releaseSamples = releases ? Math.Min(count / 2, (int)(ReleaseSeconds * SampleRate)) : 0;
            tremoloStep = layer.TremoloRate / SampleRate;
            tremoloDepth = layer.TremoloDepth;
            decayLevel = 1f;
            tremoloPhase = 0.0;
        }

        /// <summary>The level at sample <paramref name="k"/>; called once for each sample, in order.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(int k)
        {
            var envelope = level;
            if (k < attackSamples)
            {
                envelope *= k / (float)attackSamples;
            }
            else
            {
                envelope *= decayLevel;
                decayLevel *= decayStep;
            }

            var remaining = count - k;
            if (remaining <= releaseSamples)
            {
                envelope *= remaining / (float)(releaseSamples + 1);
            }

            if (tremoloStep > 0f)
            {
                envelope *= 1f - (tremoloDepth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * (float)tremoloPhase)));
                tremoloPhase += tremoloStep;
                tremoloPhase -= Math.Floor(tremoloPhase);
            }

            return envelope;
        }
    }

    /// <summary>A tiny xorshift generator: fast, and fixed forever so clips never change.</summary>
    private struct NoiseSource
    {
        private uint state;

        public NoiseSource(uint seed)
        {
            state = seed;
            for (var i = 0; i < 4; i++)
            {
                Next();
            }
        }

        public float NextUnit() => (Next() >> 8) / 16777216f;

        public float NextSigned() => (NextUnit() * 2f) - 1f;

        private uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }
    }
}
