/*
 * Drives the effect presenter of a simulated battle and checks what it shows, plays and pools.
 * Effects reach it either through the combat systems, by applying an impact or spawning an area,
 * or by calling the presenter directly. The arena is then run until visuals or areas expire, and
 * the helpers at the end read the outcome from the scene's effect components and from the
 * one-shots and loops the silent audio backend holds. xUnit builds a new instance for each test
 * case, so each has its own arena and the exact counts do not depend on other cases.
 */
using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Effects.Visuals;
using Korvane.Battle.Skills.PersistentAreas;
using Korvane.Engine.Audio;
using Korvane.Engine.Core;
using Korvane.Testing.Game.Battle;
using Korvane.Testing.Game.Content;

namespace Korvane.Tests.Battle.Combat.Effects;

/// <summary>
/// The battle's effect presenter over the shipped content: what an impact and a persistent area
/// show and play, for how long, and what is left once the presenter is disposed.
/// </summary>
public sealed class CombatEffectPresenterTests : IDisposable
{
    /// <summary>
    /// Off the origin on two axes, so the negated point (-2, 0, -0.5) is a clearly different place
    /// for a second effect.
    /// </summary>
    private static readonly Vector3 Landing = new(2f, 0f, 0.5f);

    private readonly SimulationArena arena = new();

    public void Dispose() => arena.Dispose();

    private CombatEffectPresenter Presenter => arena.Battle.EffectPresenter!;

    private SilentAudioBackend Audio => arena.Scene.Host.Audio;

    /// <summary>
    /// Covers sound only, visual only and both; a look with neither is an error and stands in
    /// BrokenLooks. The second value is the expected template name, null when no visual should
    /// appear.
    /// </summary>
    public static TheoryData<string, string?, bool> Looks => new()
    {
        { """{"$type": "ImpactPresentationConfig", "soundId": "Explosion", "lifetime": 1}""", null, true },
        { """{"$type": "ImpactPresentationConfig", "visualPrefab": "volley_hit", "lifetime": 1}""", "volley_hit", false },
        { """{"$type": "ImpactPresentationConfig", "visualPrefab": "artillery_hit", "soundId": "Explosion", "lifetime": 1}""", "artillery_hit", true },
    };

    /// <summary>
    /// Each row breaks a single rule and keeps the rest valid, so the message can only come from
    /// that rule. The name 'asset' in the messages is the one the look has when loaded straight
    /// from JSON.
    /// </summary>
    public static TheoryData<string, string> BrokenLooks => new()
    {
        { """{"$type": "ImpactPresentationConfig", "lifetime": 1}""", "ImpactPresentationConfig 'asset' requires a visual prefab or sound." },
        { """{"$type": "ImpactPresentationConfig", "soundId": "Explosion", "lifetime": 0}""", "ImpactPresentationConfig 'asset' requires a positive lifetime." },
        { """{"$type": "ImpactPresentationConfig", "visualPrefab": "volley_hit", "lifetime": -1}""", "ImpactPresentationConfig 'asset' requires a positive lifetime." },
        { """{"$type": "ImpactPresentationConfig", "visualPrefab": "fireworks", "lifetime": 1}""", "ImpactPresentationConfig 'asset' names no combat effect visual 'fireworks'." },
    };

    [Fact]
    public void A_shell_shows_its_blast_where_it_lands_for_its_lifetime_and_a_later_shell_reuses_the_blast()
    {
        var impact = GameContent.Current.Database.Get<CombatImpactConfig>("impact_artillery_shell");
        var look = impact.Presentation!;

        Land(impact, Landing);

        var blast = Assert.Single(Visuals());
        Assert.Equal(CombatEffectVisuals.ArtilleryHit, blast.TemplateName);
        Assert.Equal(Landing, blast.Transform.Position);
        Assert.Equal(look.Scale, blast.Transform.LocalScale);
        Assert.Single(Sounds("Explosion"));

        // The wait bounds the lifetime from above with 0.1 seconds to spare, and the time check
        // after it bounds it from below, less one frame because time moves in whole steps.
        arena.RunUntil(() => Visuals().Count == 0, look.Lifetime + 0.1f);
        Assert.True(arena.Time >= look.Lifetime - arena.FrameTime);
        Assert.Equal(1, Presenter.PooledCount(CombatEffectVisuals.ArtilleryHit));

        // The second shell must take the expired visual out of the pool, so the pooled count goes
        // from 1 back to 0 and the component is the same object at a new position.
        Land(impact, -Landing);

        Assert.Same(blast, Assert.Single(Visuals()));
        Assert.Equal(-Landing, blast.Transform.Position);
        Assert.Equal(0, Presenter.PooledCount(CombatEffectVisuals.ArtilleryHit));
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void An_impact_shows_its_visual_and_plays_its_sound_each_only_when_it_has_one(string json, string? visual, bool sound)
    {
        var look = TestAssets.Load<ImpactPresentationConfig>(json);

        Presenter.OnImpactPresented(new CombatImpactPresentationRequest(look, Landing));

        // SingleOrDefault gives null when nothing is shown, which matches a sound-only row, and
        // throws if the one request brought up more than one visual.
        Assert.Equal(visual, Visuals().SingleOrDefault()?.TemplateName);
        Assert.Equal(sound ? 1 : 0, Sounds("Explosion").Count);
    }

    [Theory]
    [MemberData(nameof(BrokenLooks))]
    public void A_look_that_cannot_be_shown_is_refused_by_its_check_and_by_the_presenter(string json, string message)
    {
        var look = TestAssets.Load<ImpactPresentationConfig>(json);

        // The same message is demanded from the look's own check and from the presenter, so a bad
        // look is refused even when it reaches the presenter without having been checked first.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(look.ValidateBeforeUse).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Presenter.OnImpactPresented(new CombatImpactPresentationRequest(look, Landing))).Message);
        Assert.Empty(Visuals());
    }

    [Fact]
    public void A_volley_hit_is_shown_like_an_impact_on_the_unit_it_hit()
    {
        var volley = GameContent.Current.Database.Get<CombatImpactConfig>("impact_volley_fire");
        var unit = arena.Place("rifleman", BattleSide.RightPlayer, 3f);
        arena.Step();

        Land(volley, unit.TargetPosition);
        // The impact carries a position but no primary target, and its visual is not expected at
        // once, so the arena runs for up to a second until a volley hit appears.
        arena.RunUntil(() => Visuals().Any(visual => visual.TemplateName == CombatEffectVisuals.VolleyHit), 1f);

        // Compares only X, rounded to one decimal place, so small offsets of the visual do not
        // matter.
        Assert.Equal(unit.TargetPosition.X, Visuals().First(visual => visual.TemplateName == CombatEffectVisuals.VolleyHit).Transform.Position.X, 1);
    }

    [Fact]
    public void An_area_visual_and_its_loop_last_as_long_as_the_area()
    {
        var gas = Area("area_gas_cloud");
        arena.Combat.PersistentAreas.Spawn(gas, Impact(Landing));

        var view = Assert.Single(Presenter.PersistentViews).Value;
        Assert.Equal(CombatEffectVisuals.GasCloud, view.Instance.TemplateName);
        Assert.Equal(Landing, view.Instance.Transform.Position);
        Assert.Equal(gas.Presentation!.VisualScale, view.Instance.Transform.LocalScale);
        Assert.True(view.HasLoop);
        Assert.Single(Loops("GasLoop"));

        // The view is dropped when the area ends, after its duration. The local variable keeps
        // hold of it so that its visual can still be inspected afterwards.
        arena.RunUntil(() => Presenter.PersistentViews.Count == 0, gas.Duration + 0.1f);

        Assert.Equal(0, arena.Combat.PersistentAreas.ActiveCount);
        Assert.Empty(Loops("GasLoop"));
        Assert.True(view.Instance.IsReleased);
        // Release and disappearance are separate steps: the released cloud may stay visible for up
        // to about three seconds more, and it counts as pooled once it is no longer shown.
        arena.RunUntil(() => !view.Instance.IsShown, 3.1f);
        Assert.Equal(1, Presenter.PooledCount(CombatEffectVisuals.GasCloud));
    }

    [Fact]
    public void Two_overlapping_gas_areas_keep_one_loop_from_the_first_start_to_the_second_end()
    {
        var gas = Area("area_gas_cloud");
        var loopsWhileAnyArea = new List<int>();
        // Samples the loop count after every step with an active area, so a gap or a doubled loop
        // between the explicit checks would also be caught.
        arena.AfterStep += () =>
        {
            if (arena.Combat.PersistentAreas.ActiveCount > 0)
            {
                loopsWhileAnyArea.Add(Loops("GasLoop").Count);
            }
        };

        arena.Combat.PersistentAreas.Spawn(gas, Impact(Landing));
        // The second area starts about 3 seconds after the first, so the two overlap and the
        // second outlives the first by the same 3 seconds. That is why the last wait below needs a
        // limit of only 3.1.
        arena.RunUntil(() => arena.Time >= 3f, 3.1f);
        var loop = Assert.Single(Loops("GasLoop")).Clip;
        arena.Combat.PersistentAreas.Spawn(gas, Impact(-Landing));
        Assert.Same(loop, Assert.Single(Loops("GasLoop")).Clip);

        arena.RunUntil(() => Presenter.PersistentViews.Count == 1, gas.Duration);
        // One view is left, and the loop must survive the end of the area that started it, since
        // the second area still needs it.
        Assert.Same(loop, Assert.Single(Loops("GasLoop")).Clip);
        arena.RunUntil(() => Presenter.PersistentViews.Count == 0, 3.1f);

        Assert.Empty(Loops("GasLoop"));
        Assert.All(loopsWhileAnyArea, count => Assert.Equal(1, count));
    }

    [Fact]
    public void Ending_an_area_that_is_not_shown_fails()
    {
        // No area has been spawned in this arena, so 42 cannot be the id of a shown one.
        var error = Assert.Throws<InvalidOperationException>(() => Presenter.OnPersistentAreaEnded(42));

        Assert.Equal("Persistent area presentation '42' is not active.", error.Message);
    }

    [Fact]
    public void Disposing_with_an_area_up_stops_its_loop_takes_its_visual_down_and_shows_nothing_more()
    {
        arena.Combat.PersistentAreas.Spawn(Area("area_gas_cloud"), Impact(Landing));
        var cloud = Assert.Single(Presenter.PersistentViews).Value.Instance;

        Presenter.Dispose();
        // The second call checks that disposing twice does no harm.
        Presenter.Dispose();

        Assert.Empty(Presenter.PersistentViews);
        Assert.Empty(Loops("GasLoop"));
        Assert.False(cloud.IsShown);

        // The combat systems outlive the presenter, so an impact can still be applied and the area
        // is still active. Neither the blast nor the clearing of the area may bring up a visual,
        // play a sound or throw.
        Land(GameContent.Current.Database.Get<CombatImpactConfig>("impact_artillery_shell"), Landing);
        arena.Combat.PersistentAreas.Clear();
        Assert.Empty(Visuals());
        Assert.Empty(Sounds("Explosion"));
    }

    [Fact]
    public void Initialising_checks_its_systems_in_order_and_happens_once()
    {
        var combat = arena.Combat;
        var fresh = new GameObject("Spare presenter").AddComponent<CombatEffectPresenter>();

        // Each call supplies one more valid argument than the one before, so the next check in
        // line is the one that fails.
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(null!, null!, null!)).ParamName);
        Assert.Equal("areaSystem", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(combat.CombatEffects, null!, null!)).ParamName);
        Assert.Equal("targetDamageSystem", Assert.Throws<ArgumentNullException>(() => fresh.Initialize(combat.CombatEffects, combat.PersistentAreas, null!)).ParamName);
        // The arena's presenter was initialised with its battle, so valid arguments are refused
        // here only because of the repeat.
        var again = Assert.Throws<InvalidOperationException>(() => Presenter.Initialize(combat.CombatEffects, combat.PersistentAreas, combat.SequentialTargetDamage));
        Assert.Equal("CombatEffectPresenter is already initialized.", again.Message);
    }

    [Fact]
    public void A_warm_presenter_shows_an_impact_without_allocating()
    {
        var look = GameContent.Current.Database.Get<CombatImpactConfig>("impact_artillery_shell").Presentation!;
        var request = new CombatImpactPresentationRequest(look, Landing);
        // Two full rounds warm things up first: each wait lets the blast expire, so the measured
        // call can reuse a visual. The request is also built beforehand, which keeps its own cost
        // out of the measurement.
        Presenter.OnImpactPresented(request);
        arena.RunUntil(() => Visuals().Count == 0, look.Lifetime + 0.1f);
        Presenter.OnImpactPresented(request);
        arena.RunUntil(() => Visuals().Count == 0, look.Lifetime + 0.1f);

        // The counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Presenter.OnImpactPresented(request);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static PersistentAreaConfig Area(string name) => GameContent.Current.Database.Get<PersistentAreaConfig>(name);

    /// <summary>
    /// The context has no primary target and an attack range of 0, with the source standing at the
    /// landing point, so what it hits is decided by position alone.
    /// </summary>
    private static CombatImpactContext Impact(Vector3 position) =>
        new(new DamageSourceSnapshot(BattleSide.LeftPlayer), null, position, position, 1f, 0f, 40f);

    private void Land(CombatImpactConfig impact, Vector3 position) => arena.Combat.CombatEffects.Apply(impact, Impact(position));

    /// <summary>
    /// Filters on IsShown because expired visuals stay in the scene as pooled components and would
    /// otherwise be counted.
    /// </summary>
    private List<EffectVisual> Visuals() => arena.Scene.Runtime.FindComponents<EffectVisual>().Where(visual => visual.IsShown).ToList();

    /// <summary>
    /// The dot after the id keeps a longer id with the same beginning from matching: "Explosion"
    /// finds clips named "Explosion.…" but not "ExplosionLarge.…".
    /// </summary>
    private List<(AudioClip Clip, float Volume, string Group)> Sounds(string id) =>
        Audio.OneShots.Where(shot => shot.Clip.Name.StartsWith(id + ".", StringComparison.Ordinal)).ToList();

    private List<(AudioClip Clip, float Volume, string Group)> Loops(string id) =>
        Audio.ActiveLoops.Where(loop => loop.Clip.Name.StartsWith(id + ".", StringComparison.Ordinal)).ToList();
}
