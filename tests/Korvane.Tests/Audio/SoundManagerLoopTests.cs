/*
 * Covers looping sounds, which play on named channels and are held by owner objects. PlayLoop adds
 * an owner to a channel and StopLoop removes one; the channel's source falls silent when its last
 * owner has gone. The tests go through SoundManager's static methods and read the outcome from the
 * Gas source and the backend's ActiveLoops. The constructor starts the scene, so each test begins
 * with an initialised manager and free channels.
 */
using Korvane.Audio;
using Korvane.Engine.Core;

namespace Korvane.Tests.Audio;

public sealed class SoundManagerLoopTests : IDisposable
{
    private readonly SoundScene scene = new();
    /// <summary>
    /// Plain objects are enough as owners, since a channel needs nothing from them but their
    /// identity.
    /// </summary>
    private readonly object first = new();
    private readonly object second = new();

    public SoundManagerLoopTests()
    {
        // Two gas clips: a restarted loop would have to switch to the other clip, so a restart is visible.
        scene.Start(TestSoundCatalog.Create(new Dictionary<SoundId, string?>
        {
            [SoundId.GasLoop] = TestSoundCatalog.Entry(SoundId.GasLoop, clips: 2, loop: true, volume: 0.3f),
        }));
    }

    /// <summary>
    /// Read through the manager on each use, so it is valid only after Start has built one.
    /// </summary>
    private SoundSource Gas => scene.Manager.GasSource!;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Owners_share_one_loop_until_the_last_of_them_stops_it()
    {
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        var clip = Gas.Clip;
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, second);

        // The second owner joins the running loop: same clip, still one active loop, at the
        // catalog's volume of 0.3.
        Assert.Same(clip, Gas.Clip);
        var loop = Assert.Single(scene.Audio.ActiveLoops);
        Assert.Same(clip, loop.Clip);
        Assert.Equal(0.3f, loop.Volume);

        SoundManager.StopLoop(SoundLoopChannel.Gas, first);
        // A repeated stop by the same owner must not use up the second owner's hold. With a bare
        // counter, 2 - 1 - 1 would reach 0 here and silence the loop too early.
        SoundManager.StopLoop(SoundLoopChannel.Gas, first);
        Assert.True(Gas.IsPlaying);
        Assert.Single(scene.Audio.ActiveLoops);

        SoundManager.StopLoop(SoundLoopChannel.Gas, second);
        Assert.False(Gas.IsPlaying);
        Assert.Null(Gas.Clip);
        Assert.Empty(scene.Audio.ActiveLoops);
    }

    [Fact]
    public void An_owner_asking_twice_is_counted_once()
    {
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);

        // One stop has to undo both requests, because the owner is held once however often it
        // asks.
        SoundManager.StopLoop(SoundLoopChannel.Gas, first);

        Assert.Empty(scene.Audio.ActiveLoops);
    }

    [Fact]
    public void A_busy_channel_refuses_another_sound_and_keeps_playing()
    {
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        var clip = Gas.Clip;

        var error = Assert.Throws<InvalidOperationException>(() => SoundManager.PlayLoop(SoundId.FlameLoop, SoundLoopChannel.Gas, second));

        Assert.Equal("Loop channel 'Gas' is already playing 'GasLoop'.", error.Message);
        Assert.Same(clip, Assert.Single(scene.Audio.ActiveLoops).Clip);
        // The refused caller never became an owner, so its stop must leave the first owner's loop
        // running.
        SoundManager.StopLoop(SoundLoopChannel.Gas, second);
        Assert.True(Gas.IsPlaying);
    }

    [Fact]
    public void A_channel_freed_by_its_last_owner_takes_another_sound()
    {
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        SoundManager.StopLoop(SoundLoopChannel.Gas, first);

        SoundManager.PlayLoop(SoundId.FlameLoop, SoundLoopChannel.Gas, second);

        Assert.Equal("FlameLoop.0", Assert.Single(scene.Audio.ActiveLoops).Clip.Name);
    }

    [Fact]
    public void Channels_play_side_by_side_and_ambience_goes_to_its_own_group()
    {
        SoundManager.PlayLoop(SoundId.BattleAmbience, SoundLoopChannel.Ambience, first);
        SoundManager.PlayLoop(SoundId.TankEngine, SoundLoopChannel.Engine, first);
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        SoundManager.PlayLoop(SoundId.AirplaneEngine, SoundLoopChannel.AirplaneEngine, first);
        SoundManager.PlayLoop(SoundId.FlameLoop, SoundLoopChannel.Flame, first);

        // Clip names have the form "GasLoop.0", so the part before the dot gives the sound.
        // ToDictionary throws on a repeated key, so a sound playing twice would fail here too.
        var groups = scene.Audio.ActiveLoops.ToDictionary(l => l.Clip.Name.Split('.')[0], l => l.Group);
        Assert.Equal(5, groups.Count);
        Assert.Equal(SoundMixer.AmbienceGroup, groups["BattleAmbience"]);
        Assert.All(groups.Where(g => g.Key != "BattleAmbience"), g => Assert.Equal(SoundMixer.EffectsGroup, g.Value));

        SoundManager.StopLoop(SoundLoopChannel.Engine, first);
        Assert.Equal(4, scene.Audio.ActiveLoops.Count);
    }

    [Fact]
    public void Owners_are_told_apart_by_identity()
    {
        var unit = new GameObject("Unit");
        // Both objects carry the same name, so owners compared by name would merge into one and
        // the single stop below would end the loop.
        var twin = new GameObject("Unit");
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, unit);
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, twin);

        SoundManager.StopLoop(SoundLoopChannel.Gas, unit);

        Assert.True(Gas.IsPlaying);
    }

    [Fact]
    public void Wrong_loop_requests_fail_and_a_stray_stop_is_ignored()
    {
        Assert.Equal("owner", Assert.Throws<ArgumentNullException>(() => SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, null!)).ParamName);
        Assert.Equal(
            "One-shot sound 'Coin' cannot be played as a loop.",
            Assert.Throws<InvalidOperationException>(() => SoundManager.PlayLoop(SoundId.Coin, SoundLoopChannel.Gas, first)).Message);
        // The cast makes a channel value that the manager does not know. PlayLoop rejects it,
        // while StopLoop further down ignores the same value.
        Assert.Equal("channel", Assert.Throws<ArgumentOutOfRangeException>(() => SoundManager.PlayLoop(SoundId.GasLoop, (SoundLoopChannel)9, first)).ParamName);

        // None of these stops matches a running loop: one has an owner that holds nothing, one a
        // null owner, one an unknown channel. StopLoop has to return quietly for all three.
        SoundManager.StopLoop(SoundLoopChannel.Gas, first);
        SoundManager.StopLoop(SoundLoopChannel.Gas, null!);
        SoundManager.StopLoop((SoundLoopChannel)9, first);
        Assert.Empty(scene.Audio.ActiveLoops);

        // A failed request leaves the channel free.
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);
        Assert.Single(scene.Audio.ActiveLoops);
    }

    [Fact]
    public void Destroying_the_manager_silences_its_loops_and_unregisters_it()
    {
        SoundManager.PlayLoop(SoundId.GasLoop, SoundLoopChannel.Gas, first);

        GameObject.Destroy(scene.Manager.GameObject);
        // Destroy takes effect as the frame runs, so the step is needed before the results are
        // checked.
        scene.Step();

        Assert.Empty(scene.Audio.ActiveLoops);
        Assert.False(scene.Manager.IsInitialized);
        // With no manager registered a late stop still must not throw, so owners can release their
        // loops after the manager is gone, while playing a sound does throw.
        SoundManager.StopLoop(SoundLoopChannel.Gas, first);
        Assert.Throws<InvalidOperationException>(() => SoundManager.PlaySound(SoundId.Coin));
    }
}
