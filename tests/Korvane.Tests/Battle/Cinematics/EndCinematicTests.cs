/*
 * Checks the timing and side effects of the two cinematics that end a battle, through a full match
 * and through the presenter directly. Each test starts a recorded battle, steps the scene frame by
 * frame and measures events on the unscaled clock. The timeout runs camera move, pulses,
 * explosion, wait and callback; the bunker version leaves out the pulses. The presenter plays one
 * cinematic at a time, validates its settings before starting, and counts its explosions until
 * they expire, even after the callback.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Scenes;

namespace Korvane.Tests.Battle.Cinematics;

/// <summary>
/// The end of a battle on a map: a timeout pans to the wagon, which swells and explodes, a
/// destroyed bunker explodes, and only then does the match finish, on real time.
/// </summary>
public sealed class EndCinematicTests : IDisposable
{
    /// <summary>
    /// Events happen on whole frames, so each may come up to one frame after its due time. The
    /// extra 0.001 s in the ranges absorbs rounding.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly BattleHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_timeout_explodes_the_wagon_at_1_83_s_and_finishes_at_2_83_s_of_real_time_whatever_the_time_scale(float timeScale)
    {
        // Shortens the match to 2 s so the timeout arrives quickly. It has to precede StartBattle,
        // which builds the battle from this content.
        GameContent.Replace(TestAssets.ShippedContentWith(TestAssets.MatchRules(durationSeconds: 2, acceleratedProductionRemainingTime: 1)));
        var battle = StartBattle();
        var wagon = battle.Wagon!;
        var camera = battle.BattlefieldCamera!;
        var startScale = wagon.Transform.LocalScale;
        var ends = 0;
        battle.MatchEnded += _ => ends++;
        var time = game.Scene.Runtime.Time;
        game.Scene.RunUntil(() => battle.MatchState == BattleMatchState.ResolvingTimeout, 60 * 4);
        var start = time.UnscaledTime;
        // Set only once the timeout has begun: at scale 0 the match clock itself would stand still
        // and the timeout would never come.
        time.TimeScale = timeScale;
        Assert.True(camera.IsInputLocked);

        var largest = 0f;
        float? exploded = null;
        // The 5 s limit keeps a stuck cinematic from looping forever; the range checks below then
        // fail instead.
        while (battle.MatchState != BattleMatchState.Finished && time.UnscaledTime - start < 5f)
        {
            game.Scene.Step();
            largest = MathF.Max(largest, wagon.Transform.LocalScale.Y / startScale.Y);
            // The wagon is switched off when it explodes, so the first frame that finds it
            // inactive dates the explosion.
            if (exploded is null && !wagon.GameObject.ActiveSelf)
            {
                exploded = time.UnscaledTime - start;
                Assert.Equal(1, battle.TimeoutSequencePresenter!.LiveExplosionCount);
            }
        }

        var finished = time.UnscaledTime - start;
        // 0.75 s of camera move and 1.08 s of pulses make 1.83 s; one more second of waiting gives
        // 2.83 s.
        Assert.InRange(exploded!.Value, 1.83f - 0.001f, 1.83f + Frame + 0.001f);
        Assert.InRange(finished, 2.83f - 0.001f, 2.83f + Frame + 0.001f);
        // The scale is sampled once per frame and can miss the exact peak, hence the tolerance of
        // 0.01.
        Assert.Equal(1.15f, largest, 0.01f);
        Assert.Equal(1, ends);

        // The camera stood over the wagon, as far as its bounds let it.
        Assert.InRange(camera.Transform.Position.X, wagon.Position.X - 12f, wagon.Position.X + 12f);
        game.Scene.Step();
        Assert.Equal(MainMenuScene.Name, game.ActiveScene);
    }

    [Fact]
    public void A_destroyed_bunker_explodes_at_0_75_s_and_the_match_finishes_at_2_75_s()
    {
        var battle = StartBattle();
        game.Scene.Step();
        var bunker = battle.Map!.RightBunker!;
        var time = game.Scene.Runtime.Time;
        var ends = 0;
        battle.MatchEnded += _ => ends++;

        var start = time.UnscaledTime;
        // Far more damage than a bunker can take, so one hit destroys it. The source is the left
        // side, which must then be named the winner.
        bunker.ReceiveDamage(new DamageInfo(new DamageSourceSnapshot(BattleSide.LeftPlayer), 1e6f, 1e6f, DamageType.Explosive));

        float? exploded = null;
        while (battle.MatchState != BattleMatchState.Finished && time.UnscaledTime - start < 5f)
        {
            game.Scene.Step();
            if (exploded is null && !bunker.GameObject.ActiveSelf)
            {
                exploded = time.UnscaledTime - start;
                Assert.Equal(1, battle.TimeoutSequencePresenter!.LiveExplosionCount);
            }
        }

        // Without pulses the explosion follows the 0.75 s camera move directly, and the wait after
        // it is 2 s instead of 1 s.
        Assert.InRange(exploded!.Value, 0.75f - 0.001f, 0.75f + Frame + 0.001f);
        Assert.InRange(time.UnscaledTime - start, 2.75f - 0.001f, 2.75f + Frame + 0.001f);
        Assert.Equal((1, BattleSide.LeftPlayer), (ends, battle.Winner));
    }

    [Fact]
    public void The_explosion_lives_four_real_seconds_also_after_the_cinematic_has_called_back()
    {
        var battle = StartBattle();
        var presenter = battle.TimeoutSequencePresenter!;
        var time = game.Scene.Runtime.Time;
        var calls = 0;

        var start = time.UnscaledTime;
        // Plays the cinematic outside the match flow, so no scene change cuts the explosion short
        // after the callback.
        presenter.Play(() => calls++);
        game.Scene.RunUntil(() => calls == 1, 60 * 4);
        Assert.Equal(1, presenter.LiveExplosionCount);

        // Made at 1.83 s, so gone at 5.83 s.
        game.Scene.RunUntil(() => presenter.LiveExplosionCount == 0, 60 * 5);
        Assert.InRange(time.UnscaledTime - start, 5.83f - 0.001f, 5.83f + Frame + 0.001f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stop_during_the_pulses_restores_the_wagon_and_the_camera_and_never_calls_back()
    {
        var battle = StartBattle();
        var presenter = battle.TimeoutSequencePresenter!;
        var wagon = battle.Wagon!;
        var camera = battle.BattlefieldCamera!;
        var startScale = wagon.Transform.LocalScale;
        var calls = 0;
        presenter.Play(() => calls++);

        // A second cinematic, or a new wagon, waits until this one is over.
        var again = Assert.Throws<InvalidOperationException>(() => presenter.Play(() => calls++));
        Assert.Equal("BattleTimeoutSequencePresenter 'TimeoutSequence' is already playing.", again.Message);
        var bunker = Assert.Throws<InvalidOperationException>(() => presenter.PlayBunkerDestruction(battle.Map!.LeftBunker!, () => calls++));
        Assert.Equal(again.Message, bunker.Message);
        var rebind = Assert.Throws<InvalidOperationException>(() => presenter.BindWagon(wagon, battle.Map!.WagonRenderer!));
        Assert.Equal("Cannot rebind the wagon while the timeout sequence is playing.", rebind.Message);

        // 0.75 s of camera move, then the first pulse on its way up.
        game.Scene.Step(54);
        Assert.True(wagon.Transform.LocalScale.Y > startScale.Y * 1.02f);
        presenter.Stop();

        Assert.Equal(startScale, wagon.Transform.LocalScale);
        Assert.False(camera.IsInputLocked);
        Assert.False(presenter.IsPlaying);
        // Four seconds exceed the full 2.83 s sequence, so a leftover tween or timer would have
        // exploded the wagon or called back by now.
        game.Scene.Step(60 * 4);
        Assert.Equal(0, calls);
        Assert.True(wagon.GameObject.ActiveSelf);
        Assert.Equal(0, presenter.LiveExplosionCount);
        Assert.Equal(BattleMatchState.Running, battle.MatchState);
    }

    /// <summary>
    /// Each row holds a label, one change that breaks a valid presenter, and the end of the
    /// expected message. A new setting that validation checks needs its own row here.
    /// </summary>
    public static TheoryData<string, Action<BattleTimeoutSequencePresenter>, string> Refusals => new()
    {
        { "pulse scale 1", p => p.PulseScaleMultiplier = 1f, "contains invalid animation settings." },
        { "no pulses", p => p.PulseCount = 0, "contains invalid animation settings." },
        { "no camera move", p => p.CameraFocusDuration = 0f, "contains invalid animation settings." },
        { "no half cycle", p => p.PulseHalfCycleDuration = 0f, "contains invalid animation settings." },
        { "explosion gone at once", p => p.ExplosionLifetime = 0f, "contains invalid animation settings." },
        { "negative wait", p => p.DelayAfterExplosion = -0.1f, "contains invalid animation settings." },
        { "negative bunker wait", p => p.DelayAfterBunkerExplosion = -0.1f, "contains invalid animation settings." },
        { "flat explosion", p => p.ExplosionScale = new Vector3(1f, 0f, 1f), "contains invalid animation settings." },
        { "flat bunker explosion", p => p.BunkerExplosionScale = new Vector3(0f, 1f, 1f), "contains invalid animation settings." },
        { "no explosion", p => p.ExplosionPrefab = null, "requires all scene and prefab references." },
        { "no camera", p => p.BattlefieldCamera = null, "requires all scene and prefab references." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_broken_setting_is_refused_by_the_validation_and_by_each_cinematic(string fault, Action<BattleTimeoutSequencePresenter> breakIt, string tail)
    {
        var battle = StartBattle();
        var presenter = battle.TimeoutSequencePresenter!;
        breakIt(presenter);

        // All three entry points must fail with the same message, so both cinematics have to run
        // the full validation, even for settings the other one uses.
        var validation = Assert.Throws<InvalidOperationException>(presenter.ValidateConfiguration);
        var play = Assert.Throws<InvalidOperationException>(() => presenter.Play(() => { }));
        var bunker = Assert.Throws<InvalidOperationException>(() => presenter.PlayBunkerDestruction(battle.Map!.RightBunker!, () => { }));

        // Assert.True is used because it can carry the row's label into the failure output.
        Assert.True(validation.Message == "BattleTimeoutSequencePresenter 'TimeoutSequence' " + tail, fault);
        Assert.Equal(validation.Message, play.Message);
        Assert.Equal(validation.Message, bunker.Message);
        // Validation must come before any state changes, or a refused call would leave the
        // presenter marked as playing and block the next one.
        Assert.False(presenter.IsPlaying);
    }

    [Fact]
    public void Missing_arguments_are_refused_by_name()
    {
        var presenter = StartBattle().TimeoutSequencePresenter!;

        Assert.Equal("onCompleted", Assert.Throws<ArgumentNullException>(() => presenter.Play(null!)).ParamName);
        Assert.Equal("bunker", Assert.Throws<ArgumentNullException>(() => presenter.PlayBunkerDestruction(null!, () => { })).ParamName);
        // Both arguments are null, and the wagon is the one reported, which fixes the order of the
        // checks.
        Assert.Equal("battleWagon", Assert.Throws<ArgumentNullException>(() => presenter.BindWagon(null!, null!)).ParamName);
        Assert.Equal("battleWagonRenderer", Assert.Throws<ArgumentNullException>(() => presenter.BindWagon(game.Battle.Wagon!, null!)).ParamName);
        Assert.False(presenter.IsPlaying);
    }

    /// <summary>
    /// Goes through the menu, then loads a battle whose context is completed in the callback: the
    /// map is added and the right side's bot is replaced.
    /// </summary>
    private BattleContext StartBattle()
    {
        game.StartMenu();
        return game.LoadRecordedBattle(context =>
        {
            BattleMapSceneSetup.AddTo(context);

            // An enemy that stands still, so nothing but the test ends the battle.
            context.RightBotProfileOverride = TestBots.Idle();
        });
    }
}
