using System.Collections.Concurrent;

namespace Korvane.Audio;

/// <summary>
/// Samples synthesised from clip recipes, kept with the content the recipes came from. Recipes are
/// read-only once loaded, so a catalog met again (the next start of the main menu in the same
/// process, every headless test) reuses its samples instead of synthesising anew. Engines on
/// several threads may share one content, so the cache is safe to use from any of them.
/// </summary>
public sealed class SynthesizedClips
{
    private readonly ConcurrentDictionary<(SoundClipRecipe Recipe, bool Loop), float[]> samples = new(new RecipeComparer());

    /// <summary>The samples of <paramref name="recipe"/>, synthesised on first use; <paramref name="what"/> names it in a failure.</summary>
    public float[] Get(SoundClipRecipe recipe, bool loop, string what)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return samples.GetOrAdd((recipe, loop), key => SoundSynthesizer.Synthesize(key.Recipe, key.Loop, what));
    }

    /// <summary>Recipes by identity: two equal-looking recipes of different assets stay apart.</summary>
    private sealed class RecipeComparer : IEqualityComparer<(SoundClipRecipe Recipe, bool Loop)>
    {
        public bool Equals((SoundClipRecipe Recipe, bool Loop) x, (SoundClipRecipe Recipe, bool Loop) y) =>
            ReferenceEquals(x.Recipe, y.Recipe) && x.Loop == y.Loop;

        public int GetHashCode((SoundClipRecipe Recipe, bool Loop) obj) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj.Recipe), obj.Loop);
    }
}
