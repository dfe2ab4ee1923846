/*
 * Covers how SoundManager's two volumes, effects and ambience, travel between the manager, the
 * mixer and the stored preferences. A volume is a number from 0 to 1 that reaches the mixer as
 * decibels. The tests watch the mixer group gains, the preference keys and the store's flush
 * count, which shows when changes are written out. Every test makes its own scene, and one hands
 * the same store to two scenes in turn to imitate a restart.
 */
using Korvane.Audio;
using Korvane.Engine.Storage;

namespace Korvane.Tests.Audio;

public sealed class SoundManagerVolumeTests
{
    /// <summary>
    /// The gain expected for volume 0, whose logarithm would be minus infinity and so needs a fixed
    /// floor.
    /// </summary>
    private const float Silent = SoundManager.MinimumVolumeDecibels;

    [Fact]
    public void A_first_start_applies_full_volume_and_stores_nothing()
    {
        using var scene = new SoundScene();
        var manager = scene.Start();

        // Full volume is 0 decibels, since 20 * log10(1) = 0.
        Assert.Equal(0f, scene.Audio.GetMixerGroupGain(SoundMixer.EffectsGroup));
        Assert.Equal(0f, scene.Audio.GetMixerGroupGain(SoundMixer.AmbienceGroup));
        Assert.Equal((1f, 1f), (manager.EffectsVolume, manager.AmbienceVolume));
        Assert.False(scene.Preferences.HasKey(SoundManager.EffectsVolumePreference));
        Assert.False(scene.Preferences.HasKey(SoundManager.AmbienceVolumePreference));
        Assert.True(SoundManager.SoundEnabled);
    }

    [Fact]
    public void Switching_sound_off_silences_both_groups_and_stores_it_at_once()
    {
        using var scene = new SoundScene();
        scene.Start();

        SoundManager.SetSoundEnabled(false);

        Assert.Equal(Silent, scene.Audio.GetMixerGroupGain(SoundMixer.EffectsGroup));
        Assert.Equal(Silent, scene.Audio.GetMixerGroupGain(SoundMixer.AmbienceGroup));
        // The fallback of 1 differs from the expected 0, so a key that was never stored would fail
        // the check.
        Assert.Equal(0f, scene.Preferences.GetFloat(SoundManager.EffectsVolumePreference, 1f));
        Assert.Equal(0f, scene.Preferences.GetFloat(SoundManager.AmbienceVolumePreference, 1f));
        // Both volumes change but a single flush covers them.
        Assert.Equal(1, scene.Preferences.FlushCount);
        Assert.False(SoundManager.SoundEnabled);

        SoundManager.SetSoundEnabled(true);

        Assert.Equal(0f, scene.Audio.GetMixerGroupGain(SoundMixer.EffectsGroup));
        Assert.Equal(1f, scene.Preferences.GetFloat(SoundManager.AmbienceVolumePreference, 0f));
        Assert.Equal(2, scene.Preferences.FlushCount);
        Assert.True(SoundManager.SoundEnabled);
    }

    [Fact]
    public void The_next_start_applies_the_stored_volumes_without_storing_them_again()
    {
        var preferences = new InMemoryPreferencesStore();
        // The first engine must be gone before the second starts; only the store carries over,
        // with both volumes at 0.
        using (var firstRun = new SoundScene(preferences))
        {
            firstRun.Start();
            SoundManager.SetSoundEnabled(false);
        }

        // Makes the two stored volumes differ, 0.25 for effects and 0 for ambience, so mixing up
        // the keys would show.
        preferences.SetFloat(SoundManager.EffectsVolumePreference, 0.25f);
        // Taken after the edit above, so any later rise would come from the second start.
        var flushes = preferences.FlushCount;
        using var scene = new SoundScene(preferences);
        var manager = scene.Start();

        // About -12.04 decibels, compared to three decimals.
        Assert.Equal(20f * MathF.Log10(0.25f), scene.Audio.GetMixerGroupGain(SoundMixer.EffectsGroup), 3);
        Assert.Equal(Silent, scene.Audio.GetMixerGroupGain(SoundMixer.AmbienceGroup));
        Assert.Equal((0.25f, 0f), (manager.EffectsVolume, manager.AmbienceVolume));
        Assert.Equal(flushes, preferences.FlushCount);
        Assert.True(SoundManager.SoundEnabled);
    }

    [Fact]
    public void Either_volume_above_zero_counts_as_sound_enabled()
    {
        using var scene = new SoundScene();
        var manager = scene.Start();
        // Effects alone are silent here. Sound counts as off only once ambience reaches 0 as well.
        manager.SetEffectsVolume(0f, save: false);
        manager.SetAmbienceVolume(0.1f, save: false);

        Assert.True(SoundManager.SoundEnabled);

        manager.SetAmbienceVolume(0f, save: false);
        Assert.False(SoundManager.SoundEnabled);
    }

    /// <summary>
    /// The rows give the input, the volume kept and the gain. 1.5 is cut to 1 and gives 0 decibels,
    /// -2 is raised to 0 and gives the floor, and 0.5 gives 20 * log10(0.5), about -6.0206.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, Silent)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(-2f, 0f, Silent)]
    [InlineData(0.001f, 0.001f, -60f)]
    public void A_volume_is_clamped_and_set_on_the_mixer_in_decibels(float value, float stored, float decibels)
    {
        using var scene = new SoundScene();
        var manager = scene.Start();

        manager.SetEffectsVolume(value, save: true);
        // With save: false the mixer still changes, but no preference key may appear.
        manager.SetAmbienceVolume(value, save: false);

        Assert.Equal(decibels, scene.Audio.GetMixerGroupGain(SoundMixer.EffectsGroup), 3);
        Assert.Equal(decibels, scene.Audio.GetMixerGroupGain(SoundMixer.AmbienceGroup), 3);
        Assert.Equal(stored, manager.EffectsVolume);
        Assert.Equal(stored, scene.Preferences.GetFloat(SoundManager.EffectsVolumePreference, -1f));
        Assert.False(scene.Preferences.HasKey(SoundManager.AmbienceVolumePreference));
        // A single volume change waits for the next document save to reach the disk.
        Assert.Equal(0, scene.Preferences.FlushCount);
    }

    [Fact]
    public void A_mixer_without_the_parameter_fails_with_its_name()
    {
        using var scene = new SoundScene();
        var manager = scene.Start(initialize: false);
        // This mixer exposes the effects parameter only, so setting the ambience volume has
        // nothing to act on.
        manager.AudioMixer = new SoundMixer("TestMixer", new Dictionary<string, string>
        {
            [SoundManager.EffectsVolumeParameter] = SoundMixer.EffectsGroup,
        });

        var error = Assert.Throws<InvalidOperationException>(() => manager.SetAmbienceVolume(0.5f, save: true));

        Assert.Equal("Audio mixer 'TestMixer' does not expose parameter 'AmbienceVolume'.", error.Message);
        // Although save was true, nothing is stored: the mixer must accept a volume before it is
        // remembered.
        Assert.False(scene.Preferences.HasKey(SoundManager.AmbienceVolumePreference));
    }
}
