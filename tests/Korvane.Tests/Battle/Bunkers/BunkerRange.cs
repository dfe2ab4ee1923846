using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Bunkers;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Damage;
using Korvane.Battle.Combat.Targets;
using Korvane.Battle.Units;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Testing;
using Korvane.Tests.Battle.Units.Actor;

namespace Korvane.Tests.Battle.Bunkers;

/// <summary>
/// A bunker in a running scene, registered with a small battle of its own (registry, targeting,
/// damage and a match state the test sets), and enemy units the test places. Records the bunker's events.
/// </summary>
internal sealed class BunkerRange : IDisposable
{
    private readonly UnitArena arena = new();

    // The guns aim through the scene's main camera.
    private Korvane.Engine.Rendering.Camera? camera;

    public SceneFixture Scene => arena.Scene;

    public TestBattle Battle { get; } = new();

    public List<string> Events { get; } = new();

    /// <summary>A bunker config with the defaults and the members of <paramref name="overridesJson"/>.</summary>
    public static BunkerConfig Config(string overridesJson = "") =>
        AssetDatabase.LoadFromTexts(
            new[] { ("bunkers/test_bunker.json", "{\"$type\": \"BunkerConfig\"" + overridesJson + "}") },
            GameContent.CreateRegistry()).Get<BunkerConfig>("test_bunker");

    /// <summary>A bunker as the map template makes it, not started yet; <paramref name="adjust"/> runs before it wakes.</summary>
    public BunkerActor Create(BattleSide side = BattleSide.LeftPlayer, float x = -20f, BunkerConfig? config = null, Action<BunkerActor>? adjust = null, bool configured = true)
    {
        var runtime = Scene.Runtime;
        runtime.BeginBuild();
        try
        {
            var bunkerObject = new GameObject(side == BattleSide.LeftPlayer ? "left_bunker" : "right_bunker");
            bunkerObject.Transform.Position = new Vector3(x, 0f, 0f);
            var gun = GameObject.CreateChild("gun", bunkerObject.Transform).AddComponent<BunkerWeapon>();
            BunkerView.AttachGun(gun, side.GetForwardDirection());
            camera ??= new GameObject("Camera").AddComponent<Korvane.Engine.Rendering.Camera>();
            var bunker = bunkerObject.AddComponent<BunkerActor>();
            bunker.Side = side;
            bunker.Weapon = gun;
            bunker.Battle = Battle;
            if (configured)
            {
                bunker.Configure(config ?? Config());
            }

            bunker.Damaged += (b, damage) => Events.Add($"Damaged({damage.Amount})");
            bunker.HealthChanged += (b, previous, current) => Events.Add($"HealthChanged({previous}, {current})");
            bunker.Destroyed += (b, damage) => Events.Add($"Destroyed({damage.Amount})");
            bunker.Initialized += b => Events.Add($"Initialized(registered={Battle.Registry.GetTargets(side).Contains(b)})");
            bunker.Shot += (b, target) => Events.Add($"Shot({target})");
            adjust?.Invoke(bunker);
            return bunker;
        }
        finally
        {
            runtime.EndBuild();
        }
    }

    /// <summary>A started bunker, with its first frame already run.</summary>
    public BunkerActor Start(BattleSide side = BattleSide.LeftPlayer, float x = -20f, BunkerConfig? config = null, Action<BunkerActor>? adjust = null)
    {
        var bunker = Create(side, x, config, adjust);
        Scene.Step();
        return bunker;
    }

    /// <summary>A started unit that only the bunker acts on, registered with the bunker's battle.</summary>
    public UnitActor Unit(BattleSide side, float x, UnitConfig? config = null)
    {
        var unit = arena.SpawnAlone(config ?? ActorContent.Rifleman, side, x);
        Battle.Registry.Register(unit);
        return unit;
    }

    public void Dispose() => arena.Dispose();

    /// <summary>The battle as a bunker needs it.</summary>
    internal sealed class TestBattle : IBunkerBattle
    {
        public TestBattle()
        {
            Targeting = new TargetingSystem(Registry);
        }

        public BattleTargetRegistry Registry { get; } = new();

        public BattleMatchState MatchState { get; set; } = BattleMatchState.Running;

        public TargetingSystem Targeting { get; }

        public DamageSystem Damage { get; } = new();

        public void RegisterTarget(ICombatTarget target) => Registry.Register(target);

        public void UnregisterTarget(ICombatTarget target) => Registry.Unregister(target);
    }
}
