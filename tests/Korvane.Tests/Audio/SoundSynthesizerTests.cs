/*
 * Checks the sound synthesizer by turning small JSON recipes into sample arrays and measuring the
 * samples. Each test builds its recipe through Recipe and calls SoundSynthesizer.Synthesize, so
 * the JSON member names are under test along with the audio. The tests cover the seam of a loop,
 * the peak after drive and gain, repeatable noise from a seed, and the message for a recipe that
 * is refused.
 */
using System.Text.Json;
using Korvane.Audio;

namespace Korvane.Tests.Audio;

public sealed class SoundSynthesizerTests
{
    [Fact]
    public void A_loop_joins_its_end_to_its_start_without_a_jump()
    {
        // 100.3 Hz does not fit a whole number of cycles into the period, so a plain cut would click.
        var recipe = Recipe("""{"duration":0.5,"layers":[{"wave":"Sine","frequency":100.3,"attack":0}]}""");

        // At 0.5 s the tone runs 50.15 cycles, so a plain cut would stop 0.15 of a cycle past
        // zero, at about 0.81 of full swing, and then fall back to the start.
        var looped = SoundSynthesizer.Synthesize(recipe, loop: true);

        // The largest step between neighbouring samples is the yardstick: a seam no larger than
        // that is no sharper than the wave itself.
        var step = MaxStep(looped);
        Assert.True(MathF.Abs(looped[^1] - looped[0]) <= step, $"seam {MathF.Abs(looped[^1] - looped[0])} > step {step}");
    }

    [Fact]
    public void Drive_and_gain_keep_the_peak_at_the_gain()
    {
        // Levels of 3 and 4 with a drive of 8 would go far beyond 1 if summed plainly, so a peak
        // of exactly 0.5 shows that the gain is applied to a bounded signal.
        var recipe = Recipe("""{"duration":0.2,"gain":0.5,"drive":8,"layers":[{"wave":"Noise","level":3},{"wave":"Square","frequency":90,"level":4}]}""");

        var samples = SoundSynthesizer.Synthesize(recipe, loop: false);

        Assert.Equal(0.5f, samples.Max(MathF.Abs), 4);
    }

    [Fact]
    public void The_seed_chooses_the_noise()
    {
        // Both recipes share this text, so the seed is the one thing that differs between them.
        const string Layers = "\"duration\":0.1,\"layers\":[{\"wave\":\"Noise\"}]";

        var one = SoundSynthesizer.Synthesize(Recipe("{\"seed\":1," + Layers + "}"), loop: false);
        var same = SoundSynthesizer.Synthesize(Recipe("{\"seed\":1," + Layers + "}"), loop: false);
        var two = SoundSynthesizer.Synthesize(Recipe("{\"seed\":2," + Layers + "}"), loop: false);

        Assert.Equal(one, same);
        Assert.NotEqual(one, two);
    }

    /// <summary>
    /// Rows hold one broken rule each. A start of 0.1 equals the duration, which shows that the
    /// upper bound of start is exclusive; empty and null layers give the same message.
    /// </summary>
    [Theory]
    [InlineData("""{"duration":0,"layers":[{"wave":"Sine"}]}""", "requires a duration above 0 and at most 10 seconds (got 0).")]
    [InlineData("""{"duration":0.1,"gain":1.5,"layers":[{"wave":"Sine"}]}""", "requires a gain above 0 and at most 1 (got 1.5).")]
    [InlineData("""{"duration":0.1,"layers":[]}""", "requires at least one layer.")]
    [InlineData("""{"duration":0.1,"layers":null}""", "requires at least one layer.")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Sine"},null]}""", "contains a null layer at index 1.")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Sine","level":0}]}""", "requires a layer with a level above 0.")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Sine","start":0.1}]}""", "layer 0 requires start of at least 0 and below 0.1 (got 0.1).")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Square","frequency":0}]}""", "layer 0 requires frequency of at least 1 and at most 10000 (got 0).")]
    [InlineData("""{"duration":0.1,"layers":[{"wave":"Noise","tremoloDepth":2}]}""", "layer 0 requires tremoloDepth of at least 0 and at most 1 (got 2).")]
    public void A_recipe_that_cannot_be_synthesised_is_refused_with_its_label(string json, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(() => SoundSynthesizer.Synthesize(Recipe(json), loop: false, "Sound 'Coin' clip 0"));

        Assert.Equal("Sound 'Coin' clip 0 " + message, error.Message);
    }

    private static SoundClipRecipe Recipe(string json) => JsonSerializer.Deserialize<SoundClipRecipe>(json)!;

    /// <summary>
    /// The step from the last sample back to the first is left out on purpose, since that is the
    /// seam being judged. Fewer than two samples give 0.
    /// </summary>
    private static float MaxStep(float[] samples)
    {
        var step = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            step = Math.Max(step, MathF.Abs(samples[i] - samples[i - 1]));
        }

        return step;
    }
}
