/*
 * Starts a new engine for each seed and collects the name of the first Coin clip played, stopping
 * once three different names have turned up or 30 seeds are spent.
 */
using Korvane.Audio;

namespace Korvane.Tests.Audio;

/// <summary>Needs a fresh engine per seed, so it keeps none of its own.</summary>
public sealed class SoundClipChoiceTests
{
    [Fact]
    public void The_first_play_can_be_any_of_three_clips()
    {
        var catalog = SoundManagerOneShotTests.CatalogWithThreeCoinClips();
        var firsts = new HashSet<string>();
        for (var seed = 0; seed < 30 && firsts.Count < 3; seed++)
        {
            // Disposed at the end of each pass, so two engines never overlap.
            using var fresh = new SoundScene();
            fresh.Start(catalog).ReseedClipChoice(seed);
            SoundManager.PlaySound(SoundId.Coin);
            firsts.Add(fresh.Audio.OneShots[^1].Clip.Name);
        }

        Assert.Equal(3, firsts.Count);
    }
}
