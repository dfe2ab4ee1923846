using Korvane.Audio;
using Korvane.Battle.Units;
using Korvane.Engine.Core;
using Korvane.Engine.Physics;

namespace Korvane.Battle.Trenches;

/// <summary>
/// A fixed position of the front. A unit that may occupy trenches and walks into the trench's
/// trigger volume captures it for its side and jumps in while there is room; occupants stay until
/// their side orders an attack or the other side captures the trench.
/// </summary>
/// <remarks>
/// Every event is raised synchronously inside the operation that causes it, so listeners (which
/// may release occupants from inside <see cref="OwnerChanged"/>) have run before it returns.
/// </remarks>
public sealed class TrenchActor : Component, IUnitTrench, ITriggerListener
{
    private readonly List<UnitActor> occupants = new();
    private readonly IReadOnlyList<UnitActor> occupantsView;
    private TrenchOwner owner;
    private BoxTrigger? triggerZone;
    private bool skipModeEnabled;
    private bool awake;

    public TrenchActor()
    {
        occupantsView = occupants.AsReadOnly();
    }

    /// <summary>After a capture, last of the capture's events: trench, previous owner, current owner.</summary>
    public event Action<TrenchActor, TrenchOwner, TrenchOwner>? OwnerChanged;

    /// <summary>After every change of the occupants, and after an attack order or a capture's clean-up even when nothing changed.</summary>
    public event Action<TrenchActor, int>? OccupancyChanged;

    public event Action<TrenchActor, BattleSide>? AttackOrdered;

    public event Action<TrenchActor, bool>? SkipModeChanged;

    /// <summary>Scene data, set on the map template.</summary>
    public TrenchConfig? Config { get; set; }

    /// <summary>Scene reference: the battle whose stream draws the attack exit delays; handed down by the map spawner.</summary>
    public BattleContext? Battle { get; set; }

    /// <summary>The current owner. The map template authors the initial one; once awake only captures change it.</summary>
    public TrenchOwner Owner
    {
        get => owner;
        set
        {
            if (awake)
            {
                throw new InvalidOperationException("TrenchActor '" + Name + "' changes owner only by capture once it is awake.");
            }

            owner = value;
        }
    }

    public SoundId CaptureSound { get; set; } = SoundId.TrenchCapture;

    public SoundId EnterSound { get; set; } = SoundId.WaterStep;

    public SoundId ExitSound { get; set; } = SoundId.WaterStep;

    public int OccupantCount => occupants.Count;

    public int Capacity => RequireConfig().Capacity;

    public float AttackRangeMultiplier => RequireConfig().AttackRangeMultiplier;

    public float DamageTakenMultiplier => RequireConfig().DamageTakenMultiplier;

    /// <summary>World x of the trench object; units jump to it.</summary>
    public float HorizontalCenter => Transform.Position.X;

    /// <summary>Half the x extent of the trigger volume in world space.</summary>
    public float HorizontalHalfWidth => RequireTriggerZone().WorldBounds.Extents.X;

    /// <summary>The units inside, in order of acceptance.</summary>
    public IReadOnlyList<UnitActor> Occupants => occupantsView;

    public bool IsSkipModeEnabled => skipModeEnabled;

    /// <summary>The effect every holding occupant carries.</summary>
    public UnitEffectConfig Effect =>
        RequireConfig().Effect ?? throw new InvalidOperationException("TrenchConfig '" + RequireConfig().Name + "' requires an effect.");

    public bool IsOwnedBy(BattleSide side) =>
        (side == BattleSide.LeftPlayer && owner == TrenchOwner.LeftPlayer)
        || (side == BattleSide.RightPlayer && owner == TrenchOwner.RightPlayer);

    /// <summary>A unit reached the trench: it captures it if need be, then enters while there is room.</summary>
    public bool TryOccupy(UnitActor unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!unit.IsAlive)
        {
            return false;
        }

        var unitConfig = unit.Config;
        if (unitConfig.TrenchInteraction == TrenchInteraction.PassThrough
            || !unitConfig.BattlefieldInteractions.Contains(BattlefieldInteractionMask.OccupyTrenches))
        {
            return false;
        }

        // One unit captures the trench whether or not there is room for it.
        if (!IsOwnedBy(unit.Side))
        {
            SetOwner(ToOwner(unit.Side));
        }

        // A capture ends skip mode, so this only turns away the owner's own units.
        if (skipModeEnabled)
        {
            return false;
        }

        if (occupants.Contains(unit))
        {
            return true;
        }

        if (occupants.Count >= Capacity)
        {
            return false;
        }

        occupants.Add(unit);
        unit.EnterTrench(this);
        SoundManager.PlaySound(EnterSound);
        OccupancyChanged?.Invoke(this, occupants.Count);
        return true;
    }

    /// <summary>A unit leaves; nothing for a unit that is not inside.</summary>
    public void Release(UnitActor unit)
    {
        if (unit is null || !occupants.Remove(unit))
        {
            return;
        }

        if (unit.IsAlive)
        {
            // A unit being disabled releases itself and leaves without a sound.
            var audible = unit.IsActiveAndEnabled;
            unit.ExitTrench(this);
            if (audible)
            {
                SoundManager.PlaySound(ExitSound);
            }
        }
        else
        {
            unit.ExitTrench(this);
        }

        OccupancyChanged?.Invoke(this, occupants.Count);
    }

    /// <summary>Sends every occupant out forward, the most recent arrival first, each after its own random delay.</summary>
    public void ReleaseAllForAttack(BattleSide side)
    {
        RequireOwnership(side);
        var config = RequireConfig();
        // Asked before anyone leaves, so a trench outside a battle fails whole; an empty trench draws nothing.
        var random = occupants.Count > 0 ? BattleRandom() : null;
        for (var i = occupants.Count - 1; i >= 0; i--)
        {
            var unit = occupants[i];
            occupants.RemoveAt(i);
            var delay = random!.Range(config.AttackExitDelayMin, config.AttackExitDelayMax);
            unit.ExitTrenchForAttack(this, delay);
            SoundManager.PlaySound(ExitSound);
        }

        OccupancyChanged?.Invoke(this, 0);
        AttackOrdered?.Invoke(this, side);
    }

    /// <summary>In skip mode the owner's units pass the trench; units already inside stay.</summary>
    public void SetSkipMode(BattleSide side, bool enabled)
    {
        RequireOwnership(side);
        if (enabled == skipModeEnabled)
        {
            return;
        }

        skipModeEnabled = enabled;
        SkipModeChanged?.Invoke(this, enabled);
    }

    /// <summary>A capture: ends skip mode and throws out the occupants that no longer belong, then reports the new owner.</summary>
    public void SetOwner(TrenchOwner nextOwner)
    {
        if (!Enum.IsDefined(nextOwner))
        {
            throw new ArgumentOutOfRangeException(nameof(nextOwner), nextOwner, "Unknown trench owner.");
        }

        if (nextOwner == owner)
        {
            return;
        }

        var previous = owner;
        var skipModeWasOn = skipModeEnabled;
        owner = nextOwner;
        skipModeEnabled = false;
        for (var i = occupants.Count - 1; i >= 0; i--)
        {
            var unit = occupants[i];
            if (IsOwnedBy(unit.Side))
            {
                continue;
            }

            occupants.RemoveAt(i);
            unit.ExitTrench(this);
            SoundManager.PlaySound(ExitSound);
        }

        OccupancyChanged?.Invoke(this, occupants.Count);
        SoundManager.PlaySound(CaptureSound);
        if (skipModeWasOn)
        {
            SkipModeChanged?.Invoke(this, false);
        }

        OwnerChanged?.Invoke(this, previous, nextOwner);
    }

    void ITriggerListener.OnTriggerEnter(BoxTrigger trigger, TriggerBody body)
    {
        if (ReferenceEquals(trigger, triggerZone) && body.GameObject.GetComponent<UnitActor>() is { } unit)
        {
            TryOccupy(unit);
        }
    }

    void ITriggerListener.OnTriggerExit(BoxTrigger trigger, TriggerBody body)
    {
        if (ReferenceEquals(trigger, triggerZone) && body.GameObject.GetComponent<UnitActor>() is { } unit)
        {
            Release(unit);
        }
    }

    /// <summary>Runs while the scene wakes: checks the configuration and finds the trigger volume.</summary>
    protected override void Awake()
    {
        var config = Config ?? throw new InvalidOperationException("TrenchActor '" + Name + "' requires a TrenchConfig.");
        config.Validate();
        triggerZone = GameObject.GetComponent<BoxTrigger>()
            ?? throw new InvalidOperationException("TrenchActor '" + Name + "' requires its box collider to be a trigger volume (a BoxTrigger on the same object).");
        awake = true;
    }

    /// <summary>Everyone inside leaves at once, without a sound.</summary>
    protected override void OnDisable()
    {
        for (var i = occupants.Count - 1; i >= 0; i--)
        {
            var unit = occupants[i];
            occupants.RemoveAt(i);
            unit.ExitTrench(this);
        }

        OccupancyChanged?.Invoke(this, occupants.Count);
    }

    private static TrenchOwner ToOwner(BattleSide side) => side.Pick(TrenchOwner.LeftPlayer, TrenchOwner.RightPlayer);

    private void RequireOwnership(BattleSide side)
    {
        if (!IsOwnedBy(side))
        {
            throw new InvalidOperationException($"Trench '{Name}' is not owned by {side}.");
        }
    }

    /// <summary>Exit delays are a rule of the battle, so they draw from the running battle's stream.</summary>
    private SeededRandom BattleRandom() =>
        (Battle ?? throw new InvalidOperationException("TrenchActor requires an active BattleContext to order an attack.")).Random;

    private TrenchConfig RequireConfig() =>
        Config ?? throw new InvalidOperationException("TrenchActor '" + Name + "' requires a TrenchConfig.");

    private BoxTrigger RequireTriggerZone() =>
        triggerZone ?? GameObject.GetComponent<BoxTrigger>()
        ?? throw new InvalidOperationException("TrenchActor '" + Name + "' requires its box collider to be a trigger volume (a BoxTrigger on the same object).");
}
