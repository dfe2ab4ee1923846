/*
 * Checks the sound catalog shipped with the game by synthesising its clips and measuring the
 * samples. The catalog is loaded from the content folder on first use and then shared through a
 * lazy field. Most checks run once per sound id, looking at length, loudness, loop seams,
 * repeatability and differences between variants. The last test starts a real manager with it and
 * plays one sound of each kind.
 */
using Korvane.Audio;
using Korvane.Engine.Assets;

namespace Korvane.Tests.Audio;

public sealed class SoundSynthesisTests
{
    private static readonly Lazy<SoundCatalog> shipped = new(LoadShipped);

    public static TheoryData<SoundId> AllSounds()
    {
        var data = new TheoryData<SoundId>();
        foreach (var id in Enum.GetValues<SoundId>().Where(id => id != SoundId.None))
        {
            data.Add(id);
        }

        return data;
    }

    [Fact]
    public void The_shipped_catalog_has_one_entry_per_sound_and_loops_only_where_loops_are_played()
    {
        var ids = shipped.Value.Sounds!.Select(d => d!.Id).ToList();

        // Both sides are sorted, so order in the file is free, but a missing, extra or duplicate
        // entry breaks the equality.
        Assert.Equal(Enum.GetValues<SoundId>().Where(id => id != SoundId.None).Order(), ids.Order());
        Assert.All(shipped.Value.Sounds!, d => Assert.Equal(d!.Id.ToString(), d.Name));
        Assert.Equal(TestSoundCatalog.LoopingIds.Order(), shipped.Value.Sounds!.Where(d => d!.Loop).Select(d => d!.Id).Order());
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_shipped_clip_is_audible_and_never_clips(SoundId id)
    {
        var definition = Definition(id);

        Assert.NotEmpty(definition.Clips);
        foreach (var recipe in definition.Clips)
        {
            var samples = SoundSynthesizer.Synthesize(recipe!, definition.Loop);

            Assert.Equal((int)MathF.Round(recipe!.Duration * SoundSynthesizer.SampleRate), samples.Length);
            Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
            // The peak must reach at least 0.3. The RMS check that follows also catches a clip
            // with one loud spike and near silence elsewhere.
            Assert.InRange(samples.Max(MathF.Abs), 0.3f, 1f);
            Assert.True(Rms(samples) > 0.02f, $"{id} is too quiet: rms {Rms(samples)}");
            if (definition.Loop)
            {
                // A loop runs from its last sample straight into its first. That step may be no
                // larger than the largest step inside the clip, or the seam would be heard as a
                // click.
                Assert.True(MathF.Abs(samples[^1] - samples[0]) <= MaxStep(samples), $"{id} jumps where it loops");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Synthesis_is_deterministic_and_variants_differ(SoundId id)
    {
        var definition = Definition(id);
        // Loads the catalog afresh instead of reusing the shared one, so the comparison covers
        // loading as well as synthesis.
        var again = LoadShipped().Sounds!.Single(d => d!.Id == id)!;

        var clips = definition.Clips.Select(r => SoundSynthesizer.Synthesize(r!, definition.Loop)).ToList();
        var repeated = again.Clips.Select(r => SoundSynthesizer.Synthesize(r!, again.Loop)).ToList();

        Assert.All(clips.Zip(repeated), pair => Assert.Equal(pair.First, pair.Second));
        for (var i = 0; i < clips.Count; i++)
        {
            // Starting at i + 1 compares each pair once: three clips give 0-1, 0-2 and 1-2, and a
            // single clip gives none.
            for (var j = i + 1; j < clips.Count; j++)
            {
                Assert.False(clips[i].AsSpan().SequenceEqual(clips[j]), $"{id} clips {i} and {j} are the same");
            }
        }
    }

    [Fact]
    public void The_shipped_catalog_initialises_the_sound_manager()
    {
        using var scene = new SoundScene();
        scene.Start(shipped.Value);

        SoundManager.PlaySound(SoundId.RifleShot);
        // The scene serves as the loop's owner, as any object can.
        SoundManager.PlayLoop(SoundId.BattleAmbience, SoundLoopChannel.Ambience, scene);

        Assert.Single(scene.Audio.OneShots);
        Assert.Single(scene.Audio.ActiveLoops);
    }

    private static SoundDefinition Definition(SoundId id) => shipped.Value.Sounds!.Single(d => d!.Id == id)!;

    /// <summary>
    /// Finds the largest jump between neighbouring samples: 0, 0.5, 0.2 gives 0.5. Fewer than two
    /// samples give 0.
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

    /// <summary>
    /// Root mean square, a measure of overall loudness: samples 0.6 and -0.8 give the root of (0.36
    /// + 0.64) / 2, about 0.71.
    /// </summary>
    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);

    private static SoundCatalog LoadShipped()
    {
        var folder = Path.Combine(ContentLocator.FindContentRoot(), "sounds");
        return AssetDatabase.Load(folder, TestSoundCatalog.Registry(), ContentScope.Subset).Get<SoundCatalog>(SoundCatalog.ShippedAssetName);
    }
}
