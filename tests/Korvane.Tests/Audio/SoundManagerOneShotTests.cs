/*
 * Covers SoundManager.PlaySound: which calls make a sound, on which mixer group and volume, and
 * with which clip. Each test starts its own catalog, plays sounds through the static methods and
 * counts the backend's OneShots, which keep earlier plays in order. Time moves only when the scene
 * is stepped, so plays without a step between them happen at the same instant. The scene field
 * alone creates no manager; that takes a call to Start.
 */
using Korvane.Audio;

namespace Korvane.Tests.Audio;

public sealed class SoundManagerOneShotTests : IDisposable
{
    // Binary-exact frame time and cooldown, so "exactly at the end of the cooldown" is a real instant.
    private const float FrameTime = 0.125f;
    /// <summary>
    /// Two frames of 0.125 seconds, so one step after a play is still inside the cooldown and the
    /// second lands on its end.
    /// </summary>
    private const float Cooldown = 0.25f;

    private readonly SoundScene scene = new(frameTime: FrameTime);

    public void Dispose() => scene.Dispose();

    [Fact]
    public void None_does_nothing_even_before_initialisation()
    {
        // Start has not been called, so there is no manager at all. The None id must be dropped
        // before the check that would otherwise throw.
        SoundManager.PlaySound(SoundId.None);
        SoundManager.PlaySound(SoundId.None, force: true);
        SoundManager.PlayLoop(SoundId.None, SoundLoopChannel.Gas, new object());
        SoundManager.StopLoop(SoundLoopChannel.Gas, new object());

        Assert.Empty(scene.Audio.OneShots);
    }

    [Fact]
    public void Every_static_operation_but_stop_needs_an_initialised_manager()
    {
        // The manager exists but is not initialised, which must count the same as having none.
        scene.Start(initialize: false);

        AssertNotInitialized(() => SoundManager.PlaySound(SoundId.Coin));
        AssertNotInitialized(() => SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, new object()));
        AssertNotInitialized(() => _ = SoundManager.SoundEnabled);
        AssertNotInitialized(() => SoundManager.SetSoundEnabled(true));
        SoundManager.StopLoop(SoundLoopChannel.Gas, new object());
    }

    [Fact]
    public void A_one_shot_plays_on_the_effects_group_at_its_volume()
    {
        scene.Start(TestSoundCatalog.Create(new Dictionary<SoundId, string?>
        {
            [SoundId.Coin] = TestSoundCatalog.Entry(SoundId.Coin, volume: 0.4f),
        }));

        SoundManager.PlaySound(SoundId.Coin);

        var shot = Assert.Single(scene.Audio.OneShots);
        Assert.Equal("Coin.0", shot.Clip.Name);
        Assert.Equal(0.4f, shot.Volume);
        Assert.Equal(SoundMixer.EffectsGroup, shot.Group);
    }

    [Fact]
    public void A_cooling_sound_is_skipped_until_the_cooldown_has_fully_passed()
    {
        StartWithCoinCooldown();

        SoundManager.PlaySound(SoundId.Coin);
        SoundManager.PlaySound(SoundId.Coin);
        Assert.Single(scene.Audio.OneShots);

        // Now 0.125 of the 0.25 seconds have passed, so the play is still skipped and the count
        // stays at 1.
        scene.Step();
        SoundManager.PlaySound(SoundId.Coin);
        Assert.Single(scene.Audio.OneShots);

        // Exactly one cooldown later the sound is due again.
        scene.Step();
        SoundManager.PlaySound(SoundId.Coin);
        Assert.Equal(2, scene.Audio.OneShots.Count);
    }

    [Fact]
    public void Force_plays_through_the_cooldown_and_restarts_it()
    {
        StartWithCoinCooldown();

        SoundManager.PlaySound(SoundId.Coin);
        // Played at the same instant as the first, where an unforced call would be skipped.
        SoundManager.PlaySound(SoundId.Coin, force: true);
        Assert.Equal(2, scene.Audio.OneShots.Count);

        scene.Step();
        SoundManager.PlaySound(SoundId.Coin);
        Assert.Equal(2, scene.Audio.OneShots.Count);
    }

    [Fact]
    public void The_cooldown_runs_on_unscaled_time_while_the_game_clock_is_stopped()
    {
        StartWithCoinCooldown();
        // Stops scaled time after the first frame, so a cooldown measured on it would never end.
        scene.Fixture.Runtime.Time.TimeScale = 0f;

        SoundManager.PlaySound(SoundId.Coin);
        // Two frames add 0.25 seconds of unscaled time, exactly the cooldown, so the next play is
        // due.
        scene.Step(2);
        SoundManager.PlaySound(SoundId.Coin);

        Assert.Equal(2, scene.Audio.OneShots.Count);
    }

    [Fact]
    public void A_sound_with_three_clips_never_repeats_a_clip_back_to_back_and_uses_all_of_them()
    {
        scene.Start(CatalogWithThreeCoinClips());

        var played = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            // Forced because no frame runs in the loop; a cooldown could otherwise swallow plays,
            // and the last entry would be read twice.
            SoundManager.PlaySound(SoundId.Coin, force: true);
            played.Add(scene.Audio.OneShots[^1].Clip.Name);
        }

        // Pairs each play with the one after it: 300 plays give 299 pairs, and no pair may hold
        // the same clip.
        Assert.All(played.Zip(played.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(["Coin.0", "Coin.1", "Coin.2"], played.Distinct().Order());
    }

    /// <summary>
    /// The first id belongs to a looping sound, and 99 is cast to an id that the catalog does not
    /// hold. Each must fail with its own message and play nothing.
    /// </summary>
    [Theory]
    [InlineData(SoundId.GasLoop, "Looping sound 'GasLoop' must be played through PlayLoop.")]
    [InlineData((SoundId)99, "Sound '99' is not registered.")]
    public void Playing_a_sound_that_is_no_one_shot_fails(SoundId id, string message)
    {
        scene.Start();

        var error = Assert.Throws<InvalidOperationException>(() => SoundManager.PlaySound(id));

        Assert.Equal(message, error.Message);
        Assert.Empty(scene.Audio.OneShots);
    }

    /// <summary>
    /// Internal because SoundClipChoiceTests builds its scenes from the same catalog.
    /// </summary>
    internal static SoundCatalog CatalogWithThreeCoinClips() => TestSoundCatalog.Create(new Dictionary<SoundId, string?>
    {
        [SoundId.Coin] = TestSoundCatalog.Entry(SoundId.Coin, clips: 3),
    });

    /// <summary>
    /// Compares the message as well as the type, since other faults in the manager also throw
    /// InvalidOperationException.
    /// </summary>
    private static void AssertNotInitialized(Action action)
    {
        var error = Assert.Throws<InvalidOperationException>(action);
        Assert.Equal("SoundManager is not initialized.", error.Message);
    }

    private void StartWithCoinCooldown() => scene.Start(TestSoundCatalog.Create(new Dictionary<SoundId, string?>
    {
        [SoundId.Coin] = TestSoundCatalog.Entry(SoundId.Coin, cooldown: Cooldown),
    }));
}
