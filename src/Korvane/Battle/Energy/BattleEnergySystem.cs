using Korvane.Engine.Core;

namespace Korvane.Battle.Energy;

/// <summary>
/// Both sides' energy in a classic battle: a fractional amount that regenerates up to the cap and
/// pays whole-number costs. Not having enough energy is a refusal, never an error.
/// </summary>
public sealed class BattleEnergySystem
{
    private const string SideMultiplierMessage = "Side energy regeneration multipliers must be positive.";

    private readonly BattleEnergyConfig config;
    private readonly SidePair<PlayerEnergy> energies;

    public BattleEnergySystem(BattleEnergyConfig energyConfig)
    {
        ArgumentNullException.ThrowIfNull(energyConfig);
        energyConfig.Validate();
        config = energyConfig;
        energies = new(new PlayerEnergy(energyConfig.InitialEnergy), new PlayerEnergy(energyConfig.InitialEnergy));
    }

    /// <summary>Raised after every stored change (spend, regeneration, fill) with the side, the old and the new amount.</summary>
    public event Action<BattleSide, float, float>? EnergyChanged;

    public int MaximumEnergy => config.MaximumEnergy;

    public float RegenerationPerSecond => config.RegenerationPerSecond;

    public float GetCurrent(BattleSide side) => Get(side).Current;

    /// <summary>True when the side holds at least <paramref name="amount"/>; a card of cost 3 is affordable from exactly 3.0.</summary>
    public bool CanSpend(BattleSide side, int amount)
    {
        RequirePositive(amount);
        return Get(side).Current >= amount;
    }

    /// <summary>Takes <paramref name="amount"/> when the side has it; otherwise changes nothing and returns false.</summary>
    public bool TrySpend(BattleSide side, int amount)
    {
        RequirePositive(amount);
        var energy = Get(side);
        if (energy.Current < amount)
        {
            return false;
        }

        SetCurrent(side, energy, energy.Current - amount);
        return true;
    }

    /// <summary>Tops the side up to <see cref="MaximumEnergy"/> (the fill cheat, the debug button, the tutorial's card prompts).</summary>
    public void Fill(BattleSide side) => SetCurrent(side, Get(side), config.MaximumEnergy);

    /// <summary>
    /// Regenerates both sides, left first, by the rate times the match's production multiplier
    /// times the side's own multiplier (1 for a human, the bot profile's for a bot) times the step.
    /// </summary>
    public void Tick(float deltaTime, float regenerationMultiplier, float leftRegenerationMultiplier, float rightRegenerationMultiplier)
    {
        // Written as the ranges that work: a NaN would otherwise poison the stored energy for good.
        if (!(deltaTime >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Energy delta time cannot be negative.");
        }

        if (!(regenerationMultiplier > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(regenerationMultiplier), regenerationMultiplier, "Energy regeneration multiplier must be positive.");
        }

        if (!(leftRegenerationMultiplier > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(leftRegenerationMultiplier), leftRegenerationMultiplier, SideMultiplierMessage);
        }

        if (!(rightRegenerationMultiplier > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(rightRegenerationMultiplier), rightRegenerationMultiplier, SideMultiplierMessage);
        }

        var baseAmount = config.RegenerationPerSecond * regenerationMultiplier * deltaTime;
        Regenerate(BattleSide.LeftPlayer, energies.Left, baseAmount * leftRegenerationMultiplier);
        Regenerate(BattleSide.RightPlayer, energies.Right, baseAmount * rightRegenerationMultiplier);
    }

    private static void RequirePositive(int amount)
    {
        if (amount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "Energy cost must be positive.");
        }
    }

    private PlayerEnergy Get(BattleSide side) => energies[side];

    private void Regenerate(BattleSide side, PlayerEnergy energy, float amount)
    {
        // A zero step, or an infinite rate times a zero step, regenerates nothing.
        if (energy.Current >= config.MaximumEnergy || !(amount > 0f))
        {
            return;
        }

        SetCurrent(side, energy, MathF.Min(config.MaximumEnergy, energy.Current + amount));
    }

    private void SetCurrent(BattleSide side, PlayerEnergy energy, float value)
    {
        var previous = energy.Current;
        if (FloatEquality.Approximately(previous, value))
        {
            return;
        }

        energy.Current = value;
        EnergyChanged?.Invoke(side, previous, value);
    }

    private sealed class PlayerEnergy
    {
        public PlayerEnergy(float initial)
        {
            Current = initial;
        }

        public float Current { get; set; }
    }
}
