using System.Text.Json.Serialization;

namespace Korvane.Audio;

/// <summary>
/// How one clip is synthesised at load: summed layers, an optional soft-clipping drive, then
/// scaled so the loudest sample reaches <see cref="Gain"/>. The seed fixes the noise.
/// </summary>
public sealed class SoundClipRecipe
{
    public const float MaximumDuration = 10f;

    [JsonInclude]
    private int seed;

    [JsonInclude]
    private float duration;

    [JsonInclude]
    private float gain;

    [JsonInclude]
    private float drive;

    [JsonInclude]
    private SoundLayer?[]? layers;

    public SoundClipRecipe()
    {
        seed = 1;
        duration = 0.25f;
        gain = 0.8f;
        drive = 0f;
        layers = Array.Empty<SoundLayer?>();
    }

    public int Seed => seed;

    /// <summary>Length of the clip in seconds (for a loop, one period).</summary>
    public float Duration => duration;

    /// <summary>Peak amplitude of the finished clip, 0..1.</summary>
    public float Gain => gain;

    /// <summary>Soft-clipping amount; 0 leaves the mix clean, higher values add grit and punch.</summary>
    public float Drive => drive;

    public IReadOnlyList<SoundLayer?> Layers => layers ?? Array.Empty<SoundLayer?>();

    /// <summary>Throws when the recipe cannot be synthesised; <paramref name="label"/> names the clip.</summary>
    public void Validate(string label)
    {
        if (!(duration > 0f && duration <= MaximumDuration))
        {
            throw new InvalidOperationException(label + " requires a duration above 0 and at most " + MaximumDuration + " seconds (got " + duration + ").");
        }

        if (!(gain > 0f && gain <= 1f))
        {
            throw new InvalidOperationException(label + " requires a gain above 0 and at most 1 (got " + gain + ").");
        }

        if (!(drive >= 0f && drive <= 50f))
        {
            throw new InvalidOperationException(label + " requires a drive of at least 0 and at most 50 (got " + drive + ").");
        }

        var all = Layers;
        if (all.Count == 0)
        {
            throw new InvalidOperationException(label + " requires at least one layer.");
        }

        var audible = false;
        for (var i = 0; i < all.Count; i++)
        {
            var layer = all[i] ?? throw new InvalidOperationException(label + " contains a null layer at index " + i + ".");
            layer.Validate(label + " layer " + i, duration);
            audible |= layer.Level > 0f;
        }

        if (!audible)
        {
            throw new InvalidOperationException(label + " requires a layer with a level above 0.");
        }
    }
}
