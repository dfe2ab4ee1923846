using System.Globalization;
using System.Numerics;
using Korvane.Battle.Energy;
using Korvane.Battle.Skills.Artillery;
using Korvane.Meta.Cards;

namespace Korvane.Battle.Skills;

/// <summary>
/// Both sides' skills in one battle: each skill's card level and cooldown, whether and where it
/// may be cast, the cost through the side's policy, and the hand-over of a cast to the artillery.
/// Every skill starts the battle on its full cooldown, and a cast puts every skill of the casting
/// side back on its own full cooldown. Lives for one battle and is never saved.
/// </summary>
public sealed class BattleSkillSystem
{
    private readonly ArtilleryStrikeSystem artillery;
    private readonly ISkillCostPolicy costPolicy;
    private readonly SidePair<List<SkillRuntime>> runtimes = new(new List<SkillRuntime>(), new List<SkillRuntime>());
    private readonly SidePair<List<ArtillerySkillConfig>> loadouts = new(new List<ArtillerySkillConfig>(), new List<ArtillerySkillConfig>());
    private SidePair<Func<ArtillerySkillConfig, Vector3, bool>?> castTargetValidators;

    /// <summary>The classic form: casting spends battle energy.</summary>
    public BattleSkillSystem(
        ArtilleryStrikeSystem artillery,
        BattleEnergySystem energySystem,
        BattlefieldTargetArea targetArea,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout)
        : this(artillery, new EnergySkillCostPolicy(energySystem), targetArea, leftLoadout, rightLoadout)
    {
    }

    public BattleSkillSystem(
        ArtilleryStrikeSystem artillery,
        ISkillCostPolicy costPolicy,
        BattlefieldTargetArea targetArea,
        BattleSideLoadout leftLoadout,
        BattleSideLoadout rightLoadout)
    {
        this.artillery = artillery ?? throw new ArgumentNullException(nameof(artillery));
        this.costPolicy = costPolicy ?? throw new ArgumentNullException(nameof(costPolicy));
        TargetArea = targetArea ?? throw new ArgumentNullException(nameof(targetArea));
        ArgumentNullException.ThrowIfNull(leftLoadout);
        ArgumentNullException.ThrowIfNull(rightLoadout);
        targetArea.Validate();
        AddLoadout(BattleSide.LeftPlayer, leftLoadout.Skills);
        AddLoadout(BattleSide.RightPlayer, rightLoadout.Skills);
    }

    /// <summary>After a creative activation added a new skill to the side.</summary>
    public event Action<BattleSide>? LoadoutChanged;

    /// <summary>After every successful cast, normal or creative.</summary>
    public event Action<SkillCast>? SkillCast;

    public BattlefieldTargetArea TargetArea { get; }

    /// <summary>When false no normal cast succeeds (the match is not running, or a draft is open).</summary>
    public bool CommandsEnabled { get; set; } = true;

    /// <summary>Whether casting spends energy; the skill buttons show the cost only then.</summary>
    public bool UsesEnergy => costPolicy.UsesEnergy;

    /// <summary>The side's skills in loadout order; the live list, which a creative activation extends.</summary>
    public IReadOnlyList<ArtillerySkillConfig> GetLoadout(BattleSide side) => loadouts[side];

    public bool CanCast(BattleSide side, ArtillerySkillConfig skill)
    {
        var runtime = GetRuntime(side, skill);
        return CommandsEnabled && runtime.CooldownRemaining <= 0f && costPolicy.CanSpend(side, skill.EnergyCost);
    }

    /// <summary>Inside the area and, when the side has a validator, accepted by it; checked while the player drags.</summary>
    public bool IsValidTarget(BattleSide side, ArtillerySkillConfig skill, Vector3 targetPosition)
    {
        GetRuntime(side, skill);
        return TargetArea.Contains(targetPosition) && (castTargetValidators[side] is not { } validator || validator(skill, targetPosition));
    }

    /// <summary>
    /// The normal cast. A refusal (commands off, cooling, a target outside the area or refused, not
    /// enough energy) changes nothing; the cost is checked last, so energy is spent only when the
    /// cast happens.
    /// </summary>
    public bool TryCast(BattleSide side, ArtillerySkillConfig skill, Vector3 targetPosition)
    {
        var runtime = GetRuntime(side, skill);
        if (!CommandsEnabled
            || runtime.CooldownRemaining > 0f
            || !IsValidTarget(side, skill, targetPosition)
            || !costPolicy.TrySpend(side, skill.EnergyCost))
        {
            return false;
        }

        Launch(side, skill, targetPosition, skill.GetBaseDamage(runtime.Level));
        return true;
    }

    public float GetCooldownRemaining(BattleSide side, ArtillerySkillConfig skill) => GetRuntime(side, skill).CooldownRemaining;

    public int GetCardLevel(BattleSide side, ArtillerySkillConfig skill) => GetRuntime(side, skill).Level;

    /// <summary>Ends the skill's cooldown at once (the first-battle lesson reveals its skill ready).</summary>
    public void SetReady(BattleSide side, ArtillerySkillConfig skill) => GetRuntime(side, skill).CooldownRemaining = 0f;

    /// <summary>Installs or replaces the side's check of where a cast may land, on top of the area.</summary>
    public void SetCastTargetValidator(BattleSide side, Func<ArtillerySkillConfig, Vector3, bool> validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        castTargetValidators = castTargetValidators.With(side, validator);
    }

    public void ClearCastTargetValidator(BattleSide side) => castTargetValidators = castTargetValidators.With(side, null);

    /// <summary>
    /// The creative tool's first step: a skill the side lacks joins its loadout ready, at
    /// <paramref name="level"/>; a skill it has only becomes ready and keeps its level.
    /// </summary>
    public void ActivateCreativeSkill(BattleSide side, ArtillerySkillConfig skill, int level)
    {
        if (level <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Skill level must be positive.");
        }

        ArgumentNullException.ThrowIfNull(skill);
        var sideRuntimes = runtimes[side];
        var index = loadouts[side].IndexOf(skill);
        if (index >= 0)
        {
            sideRuntimes[index].CooldownRemaining = 0f;
            return;
        }

        ValidateSkill(skill, side, sideRuntimes.Count);
        sideRuntimes.Add(new SkillRuntime(skill, level) { CooldownRemaining = 0f });
        loadouts[side].Add(skill);
        LoadoutChanged?.Invoke(side);
    }

    /// <summary>
    /// The creative tool's free cast at <paramref name="level"/>: no cost, cooldown, validator or
    /// command switch applies, only the area. Outside it the activation stays and the cast is refused.
    /// </summary>
    public bool TryCastCreativeSkill(BattleSide side, ArtillerySkillConfig skill, int level, Vector3 targetPosition)
    {
        ActivateCreativeSkill(side, skill, level);
        if (!TargetArea.Contains(targetPosition))
        {
            return false;
        }

        Launch(side, skill, targetPosition, skill.GetBaseDamage(level));
        return true;
    }

    /// <summary>Every running simulation step: the cooldowns (left side first), then the artillery.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Skill delta time cannot be negative.");
        }

        CountDown(runtimes.Left, deltaTime);
        CountDown(runtimes.Right, deltaTime);
        artillery.Tick(deltaTime);
    }

    /// <summary>Drops every shot not yet landed (gameplay has stopped).</summary>
    public void Clear() => artillery.Clear();

    private static void CountDown(List<SkillRuntime> sideRuntimes, float deltaTime)
    {
        foreach (var runtime in sideRuntimes)
        {
            runtime.CooldownRemaining = MathF.Max(0f, runtime.CooldownRemaining - deltaTime);
        }
    }

    private void Launch(BattleSide side, ArtillerySkillConfig skill, Vector3 targetPosition, float baseDamage)
    {
        var landing = new Vector3(targetPosition.X, TargetArea.Height, targetPosition.Z);
        artillery.Schedule(side, skill, landing, baseDamage);

        // Skills of a side share the cooldown: each goes back to its own full one.
        foreach (var runtime in runtimes[side])
        {
            runtime.CooldownRemaining = runtime.Config.Cooldown;
        }

        SkillCast?.Invoke(new SkillCast(side, skill, landing));
    }

    private void AddLoadout(BattleSide side, IReadOnlyList<SkillCardLoadoutEntry> entries)
    {
        var sideRuntimes = runtimes[side];
        var sideLoadout = loadouts[side];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var skill = entry.Config;
            ValidateSkill(skill, side, i);
            if (entry.Level <= 0 || sideLoadout.Contains(skill) || sideLoadout.Exists(other => string.Equals(other.Id, skill.Id, StringComparison.Ordinal)))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} skill pool contains duplicate '{1}'.", side, skill.Id));
            }

            sideRuntimes.Add(new SkillRuntime(skill, entry.Level));
            sideLoadout.Add(skill);
        }
    }

    private void ValidateSkill(ArtillerySkillConfig? skill, BattleSide side, int index)
    {
        if (skill is null
            || string.IsNullOrWhiteSpace(skill.Id)
            || string.IsNullOrWhiteSpace(skill.Icon)
            || string.IsNullOrWhiteSpace(skill.TargetingIndicator)
            || skill.Impact is null)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} artillery skill at index {1} is incomplete.", side, index));
        }

        // Written as the ranges that work, so a value that is not a number fails too.
        if (!(skill.Cooldown > 0f)
            || !costPolicy.IsValidCost(skill.EnergyCost)
            || !(skill.TargetingRadius > 0f)
            || !(skill.InitialDelay >= 0f)
            || skill.ShotCount < 1
            || !(skill.ShotInterval >= 0f)
            || !(skill.ScatterRadius >= 0f)
            || !(skill.BaseDamage > 0f))
        {
            throw new InvalidOperationException("ArtillerySkillConfig '" + skill.Name + "' contains invalid values.");
        }
    }

    /// <summary>The skill's state on the side; the skill must be in the side's loadout (compared by reference).</summary>
    private SkillRuntime GetRuntime(BattleSide side, ArtillerySkillConfig skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var sideRuntimes = runtimes[side];
        foreach (var runtime in sideRuntimes)
        {
            if (ReferenceEquals(runtime.Config, skill))
            {
                return runtime;
            }
        }

        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Skill '{0}' is not assigned to {1}.", skill.Name, side));
    }

    /// <summary>One skill of a side: its card level and what is left of its cooldown.</summary>
    private sealed class SkillRuntime
    {
        public SkillRuntime(ArtillerySkillConfig config, int level)
        {
            Config = config;
            Level = level;
            CooldownRemaining = config.Cooldown;
        }

        public ArtillerySkillConfig Config { get; }

        public int Level { get; }

        public float CooldownRemaining { get; set; }
    }
}
