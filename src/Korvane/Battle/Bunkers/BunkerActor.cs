using System.Numerics;
using Korvane.Audio;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Targets;
using Korvane.Engine.Core;

namespace Korvane.Battle.Bunkers;

/// <summary>
/// A side's bunker: a ground target whose destruction decides the battle, defended by an automatic
/// gun that hits the closest enemy unit ahead once it is within range, at most once per interval.
/// </summary>
/// <remarks>
/// The gun runs on the engine's frame and scaled time, after the battle root's step of that frame,
/// and only while the observed match state is <see cref="BattleMatchState.Running"/>.
/// </remarks>
public sealed class BunkerActor : Component, ICombatBunker
{
    private BunkerConfig? config;
    private IBunkerBattle? battleContext;
    private bool registered;
    private bool initialized;
    private float currentHealth;
    private float weaponCooldownRemaining;

    /// <summary>Each accepted hit.</summary>
    public event Action<BunkerActor, DamageInfo>? Damaged;

    /// <summary>Each accepted hit, after <see cref="Damaged"/>: bunker, previous health, current health.</summary>
    public event Action<BunkerActor, float, float>? HealthChanged;

    /// <summary>The hit that brought health to 0; the match system turns it into the end of the battle.</summary>
    public event Action<BunkerActor, DamageInfo>? Destroyed;

    /// <summary>Once at start-up, before the bunker registers with the battle.</summary>
    public event Action<BunkerActor>? Initialized;

    /// <summary>Each gun hit, with the unit it hit.</summary>
    public event Action<BunkerActor, ICombatUnit>? Shot;

    /// <summary>Scene data, set on the map template.</summary>
    public BattleSide Side { get; set; }

    /// <summary>Scene reference: the gun's view.</summary>
    public BunkerWeapon? Weapon { get; set; }

    public SoundId HitSound { get; set; } = SoundId.BunkerHit;

    public BunkerConfig? Config => config;

    public float CurrentHealth => currentHealth;

    public bool IsInitialized => initialized;

    public bool IsAlive => initialized && currentHealth > 0f;

    public Vector3 TargetPosition => Transform.Position;

    Transform? ICombatTarget.PositionTransform => Transform;

    public CombatLayer CombatLayer => CombatLayer.Ground;

    /// <summary>Bunkers carry no effects.</summary>
    public float DamageTakenMultiplier => 1f;

    public DamageTypeMultipliers DamageMultipliers => RequireConfig().DamageMultipliers;

    public float UnitAttackRangeBonus => RequireConfig().UnitAttackRangeBonus;

    /// <summary>Scene reference: the battle this bunker registers with, handed down by the map spawner. Read when the bunker starts.</summary>
    internal IBunkerBattle? Battle { get; set; }

    /// <summary>Given by the map spawner before the bunker starts.</summary>
    public void Configure(BunkerConfig bunkerConfig)
    {
        if (initialized)
        {
            throw new InvalidOperationException("BunkerActor '" + Name + "' cannot change config after initialization.");
        }

        ArgumentNullException.ThrowIfNull(bunkerConfig);
        config = bunkerConfig;
    }

    /// <summary>Only the damage system calls this; hits on a bunker that is not up are ignored.</summary>
    public void ReceiveDamage(DamageInfo damage)
    {
        if (!initialized || currentHealth <= 0f)
        {
            return;
        }

        if (damage.Amount < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(damage), damage.Amount, "Applied damage cannot be negative.");
        }

        var previous = currentHealth;
        currentHealth = MathF.Max(0f, currentHealth - damage.Amount);
        SoundManager.PlaySound(HitSound);
        Damaged?.Invoke(this, damage);
        HealthChanged?.Invoke(this, previous, currentHealth);
        if (currentHealth <= 0f)
        {
            Destroyed?.Invoke(this, damage);
        }
    }

    /// <summary>Runs on the bunker's first engine update: validated, full health, then registered with the battle.</summary>
    protected override void Start()
    {
        var bunkerConfig = config ?? throw Failure("' requires a BunkerConfig.");
        if (Weapon is null)
        {
            throw Failure("' requires a BunkerWeapon.");
        }

        if (HitSound == SoundId.None)
        {
            throw Failure("' requires a hit sound.");
        }

        bunkerConfig.Validate();
        currentHealth = bunkerConfig.MaxHealth;
        initialized = true;
        Initialized?.Invoke(this);
        Register();
    }

    /// <summary>A started bunker that is still standing takes part again.</summary>
    protected override void OnEnable()
    {
        if (initialized && IsAlive)
        {
            Register();
        }
    }

    protected override void OnDisable() => Unregister();

    /// <summary>The gun: aim at the closest enemy unit ahead within range and hit it when ready.</summary>
    protected override void Update()
    {
        if (!IsAlive || !registered || battleContext is not { } battle || battle.MatchState != BattleMatchState.Running)
        {
            return;
        }

        var bunkerConfig = RequireConfig();
        var deltaTime = GameObject.Runtime?.Time.DeltaTime ?? 0f;
        weaponCooldownRemaining = MathF.Max(0f, weaponCooldownRemaining - deltaTime);

        var target = battle.Targeting.FindClosestEnemyUnit(this, bunkerConfig.AttackTargetLayers);
        if (target is null || MathF.Abs(target.TargetPosition.X - TargetPosition.X) > bunkerConfig.WeaponRange)
        {
            return;
        }

        Weapon!.AimAt(target.TargetPosition);
        if (weaponCooldownRemaining > 0f)
        {
            return;
        }

        // A refused hit (dead or immune target) leaves the gun ready for the next frame.
        if (!battle.Damage.TryApplyDamage(this, target, bunkerConfig.WeaponDamage, DamageType.Kinetic))
        {
            return;
        }

        weaponCooldownRemaining = bunkerConfig.WeaponAttackInterval;
        Weapon.PlayShot();
        Shot?.Invoke(this, target);
    }

    private void Register()
    {
        if (registered)
        {
            return;
        }

        var battle = Battle is BattleContext { IsDestroyed: true } ? null : Battle;
        battleContext = battle ?? throw Failure("' requires an active BattleContext.");
        battle.RegisterTarget(this);
        registered = true;
    }

    private void Unregister()
    {
        if (!registered)
        {
            return;
        }

        var battle = battleContext!;
        battleContext = null;
        registered = false;
        battle.UnregisterTarget(this);
    }

    private BunkerConfig RequireConfig() => config ?? throw Failure("' requires a BunkerConfig.");

    /// <summary>A failure that names the bunker: "BunkerActor '" + name + suffix.</summary>
    private InvalidOperationException Failure(string suffix) => new("BunkerActor '" + Name + suffix);
}
