using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Battle;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Progress;
using Korvane.Battle.Runtime;
using Korvane.Battle.Skills;
using Korvane.Battle.Units;
using Korvane.Battle.Units.Views;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;
using Korvane.Scenes;
using Korvane.Testing;

namespace Korvane.Benchmarks;

/// <summary>
/// One simulation step of a running battle with a growing number of live units, both sides mixed
/// along one front: the combat runtime's step (auras, units, wagon, projectiles) followed by the
/// animation update of every unit's view, which is where shots and the ends of sequences come from.
/// Posing and drawing the skeletons are left out. Units stand at a constant density, so a larger
/// battle is a longer front; they cannot die (their health is huge) and have no attack cooldown, so
/// after the warm-up every unit fights sequence after sequence and the number of live units stays.
/// The lingering case adds the shipped skills' lingering effects at the same density along the
/// front (one gas cloud, one medics zone, one smoke screen and one volley per <see cref="UnitsPerLingeringEffect"/>
/// units), recast as they run out, and ticks them after the combat step as the battle does.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(4096)]
public class SimulationStepBenchmark
{
    private const string SceneName = "SimulationBench";
    private const float StepSeconds = 1f / 60f;

    // Distance along x between neighbours, which alternate sides.
    private const float Spacing = 0.25f;

    // One lingering effect of each kind per this many units, so its share of the front stays the same.
    private const int UnitsPerLingeringEffect = 50;

    private static readonly string[] LingeringSkills = { "gas_attack", "field_medics", "smoke_screen" };

    private static readonly string[] Mix = { "rifleman", "machine_gunner", "officer", "grenadier", "sniper", "flamethrower", "tank", "machinegun_drone" };

    private readonly List<SkeletonAnimator> animators = new();
    private readonly List<AnimationState> views = new();
    private SceneFixture? scene;
    private BattleCombatRuntime? combat;
    private ArtillerySkillConfig[] areaSkills = Array.Empty<ArtillerySkillConfig>();
    private ArtillerySkillConfig? volleySkill;
    private int nextCast;

    [Params(50, 200, 800)]
    public int Units { get; set; }

    /// <summary>Whether gas clouds, medics zones and volleys are active along the front.</summary>
    [Params(false, true)]
    public bool Lingering { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkGame.UseRepositoryFolder();
        var store = BenchmarkGame.ReturningPlayer();
        scene = new SceneFixture(KorvaneGame.Configure, store);
        scene.Runtime.Scenes.Register(SceneName, BuildScene);
        scene.LoadScene(MainMenuScene.Name);
        scene.LoadScene(SceneName);
        scene.Step(2);

        var battle = scene.Runtime.FindComponents<BattleContext>().Single();
        combat = battle.CombatRuntime!;

        // Blasts and clouds are presentation, handed back to their pools in the presenter's own
        // update, which this step never runs: left on, every impact would build a new visual.
        battle.EffectPresenter?.Dispose();
        foreach (var animator in scene.Runtime.FindComponents<SkeletonAnimator>())
        {
            // From here on the benchmark advances the animation itself, without posing.
            animator.Enabled = false;
            animators.Add(animator);
            views.Add(animator.State!);
        }

        if (combat.Targets.Units.Count != Units)
        {
            throw new InvalidOperationException($"Expected {Units} live units, found {combat.Targets.Units.Count}.");
        }

        var skills = GameContent.Current.Database.All<ArtillerySkillConfig>().ToDictionary(skill => skill.Id!, StringComparer.Ordinal);
        areaSkills = LingeringSkills.Select(id => skills[id]).ToArray();
        volleySkill = skills["volley_fire"];

        // Warm up until every unit is engaged and shells are in flight.
        for (var i = 0; i < 600; i++)
        {
            Step();
        }

        PoseSkeletons();
    }

    [GlobalCleanup]
    public void Cleanup() => scene?.Dispose();

    /// <summary>Poses the skeletons between measured batches, as every frame of the game does, so the animation state's per-pose bookkeeping does not pile up.</summary>
    [IterationCleanup]
    public void PoseSkeletons()
    {
        foreach (var animator in animators)
        {
            animator.State!.Apply(animator.Skeleton!);
        }
    }

    [Benchmark]
    public void Step()
    {
        combat!.TickSimulation(StepSeconds);
        if (Lingering)
        {
            KeepLingeringEffects();
            combat.TickPersistentAreas(StepSeconds);
        }

        for (var i = 0; i < views.Count; i++)
        {
            views[i].Update(StepSeconds);
        }
    }

    // Recasts what ran out, at the next spot along the front, alternating sides; at most one cast a step.
    private void KeepLingeringEffects()
    {
        var perKind = Math.Max(1, Units / UnitsPerLingeringEffect);
        ArtillerySkillConfig skill;
        if (combat!.PersistentAreas.ActiveCount < perKind * areaSkills.Length)
        {
            skill = areaSkills[nextCast % areaSkills.Length];
        }
        else if (combat.SequentialTargetDamage.ActiveCount < perKind)
        {
            skill = volleySkill!;
        }
        else
        {
            return;
        }

        var slot = nextCast++ % perKind;
        var x = ((slot + 0.5f) / perKind - 0.5f) * Units * Spacing;
        var side = nextCast % 2 == 0 ? BattleSide.LeftPlayer : BattleSide.RightPlayer;
        var position = new Vector3(x, 0f, 0f);
        combat.CombatEffects.Apply(skill.Impact!, new CombatImpactContext(DamageSourceSnapshot.Of(side), null, position, position, 1f, 0f, skill.GetBaseDamage(1)));
    }


    private void BuildScene()
    {
        var battle = new GameObject("Battle").AddComponent<BattleContext>();
        battle.Content = GameContent.Current;
        battle.EffectPresenter = new GameObject("Combat Effects").AddComponent<CombatEffectPresenter>();
        battle.BareBattlefield = new BareBattlefield
        {
            MatchConfig = GameContent.Current.Database.Get<BattleMatchConfig>(GameScene.MatchConfigAssetName),
            Wagon = new GameObject("Wagon").AddComponent<BattleWagonActor>(),
        };
        battle.BattlefieldMinimumX = -Units * Spacing;
        battle.BattlefieldMaximumX = Units * Spacing;

        var templates = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal);
        for (var i = 0; i < Units; i++)
        {
            var config = GameContent.Current.Database.Get<UnitConfig>(Mix[i / 2 % Mix.Length]);
            if (!templates.TryGetValue(config.Name, out var template))
            {
                template = UnitViewTemplates.CreateTemplate(config, GameContent.Current.Database);
                templates.Add(config.Name, template);
            }

            var position = new Vector3((i - (Units / 2)) * Spacing, config.FlightAltitude, ((i * 7 % 9) - 4) * 0.2f);
            var unit = template.Instantiate(position).GetComponent<UnitActor>()!;
            var stats = config.BuildBaseRuntimeStats();
            unit.Configure(
                config,
                i % 2 == 0 ? BattleSide.LeftPlayer : BattleSide.RightPlayer,
                new UnitRuntimeStats(1e9f, stats.Damage, stats.AttackRange, stats.ShotsBeforeReload, 0f, stats.MovementSpeed, stats.TargetRefreshInterval));
            unit.Battle = battle;
        }
    }
}
