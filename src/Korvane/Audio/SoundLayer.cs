using System.Text.Json.Serialization;

namespace Korvane.Audio;

/// <summary>
/// One voice of a synthesised clip: a tone or noise with an optional pitch sweep, filters,
/// a plucked envelope, tremolo and crackle. Layers of a clip are summed.
/// </summary>
public sealed class SoundLayer
{
    [JsonInclude]
    [JsonConverter(typeof(JsonStringEnumConverter<SoundWave>))]
    private SoundWave wave;

    [JsonInclude]
    private float level;

    [JsonInclude]
    private float start;

    [JsonInclude]
    private float length;

    [JsonInclude]
    private float frequency;

    [JsonInclude]
    private float frequencyEnd;

    [JsonInclude]
    private float lowPass;

    [JsonInclude]
    private float lowPassEnd;

    [JsonInclude]
    private float highPass;

    [JsonInclude]
    private float attack;

    [JsonInclude]
    private float decay;

    [JsonInclude]
    private float tremoloRate;

    [JsonInclude]
    private float tremoloDepth;

    [JsonInclude]
    private float pops;

    public SoundLayer()
    {
        wave = SoundWave.Sine;
        level = 1f;
        start = 0f;
        length = 0f;
        frequency = 220f;
        frequencyEnd = 0f;
        lowPass = 0f;
        lowPassEnd = 0f;
        highPass = 0f;
        attack = 0.002f;
        decay = 0f;
        tremoloRate = 0f;
        tremoloDepth = 0f;
        pops = 0f;
    }

    public SoundWave Wave => wave;

    /// <summary>Relative loudness among the clip's layers.</summary>
    public float Level => level;

    /// <summary>Seconds into the clip at which the layer begins.</summary>
    public float Start => start;

    /// <summary>Seconds the layer lasts; 0 runs it to the clip's end.</summary>
    public float Length => length;

    /// <summary>Tone pitch in Hz at the layer's start (ignored by noise).</summary>
    public float Frequency => frequency;

    /// <summary>Pitch at the layer's end, swept exponentially; 0 keeps the start pitch.</summary>
    public float FrequencyEnd => frequencyEnd;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the layer open.</summary>
    public float LowPass => lowPass;

    /// <summary>Cutoff at the layer's end; 0 keeps the start cutoff.</summary>
    public float LowPassEnd => lowPassEnd;

    /// <summary>High-pass cutoff in Hz; 0 for none.</summary>
    public float HighPass => highPass;

    /// <summary>Seconds of the linear fade-in.</summary>
    public float Attack => attack;

    /// <summary>Time constant of the exponential fade after the attack; 0 holds the level.</summary>
    public float Decay => decay;

    public float TremoloRate => tremoloRate;

    /// <summary>How far the tremolo dips, 0..1.</summary>
    public float TremoloDepth => tremoloDepth;

    /// <summary>Noise only: short crackling pops per second in place of steady noise; 0 for steady noise.</summary>
    public float Pops => pops;

    /// <summary>Throws when a value cannot be synthesised; <paramref name="label"/> names the layer.</summary>
    public void Validate(string label, float clipDuration)
    {
        RequireRange(label, "level", level, 0f, 4f);
        RequireRange(label, "start", start, 0f, clipDuration, maxExclusive: true);
        RequireRange(label, "length", length, 0f, clipDuration);
        RequireRange(label, "attack", attack, 0f, clipDuration);
        RequireRange(label, "decay", decay, 0f, 60f);
        RequireRange(label, "lowPass", lowPass, 0f, 20000f);
        RequireRange(label, "lowPassEnd", lowPassEnd, 0f, 20000f);
        RequireRange(label, "highPass", highPass, 0f, 20000f);
        RequireRange(label, "tremoloRate", tremoloRate, 0f, 200f);
        RequireRange(label, "tremoloDepth", tremoloDepth, 0f, 1f);
        RequireRange(label, "pops", pops, 0f, 5000f);
        if (wave != SoundWave.Noise)
        {
            RequireRange(label, "frequency", frequency, 1f, 10000f);
            RequireRange(label, "frequencyEnd", frequencyEnd, 0f, 10000f);
        }

        if (!Enum.IsDefined(wave))
        {
            throw new InvalidOperationException(label + " has an unknown wave " + (int)wave + ".");
        }
    }

    private static void RequireRange(string label, string field, float value, float min, float max, bool maxExclusive = false)
    {
        var inRange = value >= min && (maxExclusive ? value < max : value <= max);
        if (!inRange)
        {
            var upper = maxExclusive ? "below " + max : "at most " + max;
            throw new InvalidOperationException(label + " requires " + field + " of at least " + min + " and " + upper + " (got " + value + ").");
        }
    }
}
