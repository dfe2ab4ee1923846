namespace Korvane.Battle.Units;

/// <summary>
/// The active effects of one unit and their product. An effect counts once however many sources
/// apply it, and stays active until its last source takes it away.
/// </summary>
public sealed class UnitEffectState
{
    // A unit carries a handful of effects at most, so a short list beats hashing. Source lists
    // of ended effects are kept for reuse: auras come and go every refresh and must not allocate.
    private readonly List<EffectSources> sourcesByEffect = new();
    private readonly List<UnitEffectConfig> clearBuffer = new();
    private readonly Stack<List<object>> spareSourceLists = new();

    /// <summary>An effect became active (its first source) or inactive (its last source went).</summary>
    public event Action<UnitEffectConfig, bool>? EffectActivityChanged;

    public float DamageDealtMultiplier { get; private set; } = 1f;

    public float DamageTakenMultiplier { get; private set; } = 1f;

    public float AttackRangeMultiplier { get; private set; } = 1f;

    public void Add(UnitEffectConfig effect, object source)
    {
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentNullException.ThrowIfNull(source);
        effect.Validate();

        var index = IndexOf(effect);
        if (index >= 0)
        {
            var sources = sourcesByEffect[index].Sources;
            if (Contains(sources, source))
            {
                throw new InvalidOperationException("Source already applies UnitEffectConfig '" + effect.Name + "'.");
            }

            // Already active: a second source changes nothing the unit can see.
            sources.Add(source);
            return;
        }

        var list = spareSourceLists.Count > 0 ? spareSourceLists.Pop() : new List<object>(2);
        list.Add(source);
        sourcesByEffect.Add(new EffectSources(effect, list));
        Recalculate();
        EffectActivityChanged?.Invoke(effect, true);
    }

    /// <summary>False, changing nothing, when the source does not apply the effect.</summary>
    public bool Remove(UnitEffectConfig? effect, object? source)
    {
        if (effect is null || source is null)
        {
            return false;
        }

        var index = IndexOf(effect);
        if (index < 0)
        {
            return false;
        }

        var sources = sourcesByEffect[index].Sources;
        var sourceIndex = IndexOf(sources, source);
        if (sourceIndex < 0)
        {
            return false;
        }

        sources.RemoveAt(sourceIndex);
        if (sources.Count > 0)
        {
            return true;
        }

        sourcesByEffect.RemoveAt(index);
        spareSourceLists.Push(sources);
        Recalculate();
        EffectActivityChanged?.Invoke(effect, false);
        return true;
    }

    public bool IsActive(UnitEffectConfig? effect) => effect is not null && IndexOf(effect) >= 0;

    /// <summary>Drops every effect at once; listeners hear of each end only after all multipliers are back to 1.</summary>
    public void Clear()
    {
        if (sourcesByEffect.Count == 0)
        {
            return;
        }

        foreach (var entry in sourcesByEffect)
        {
            clearBuffer.Add(entry.Effect);
            entry.Sources.Clear();
            spareSourceLists.Push(entry.Sources);
        }

        sourcesByEffect.Clear();
        Recalculate();
        try
        {
            foreach (var effect in clearBuffer)
            {
                EffectActivityChanged?.Invoke(effect, false);
            }
        }
        finally
        {
            clearBuffer.Clear();
        }
    }

    private static bool Contains(List<object> sources, object source) => IndexOf(sources, source) >= 0;

    private static int IndexOf(List<object> sources, object source)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (ReferenceEquals(sources[i], source))
            {
                return i;
            }
        }

        return -1;
    }

    private int IndexOf(UnitEffectConfig effect)
    {
        for (var i = 0; i < sourcesByEffect.Count; i++)
        {
            if (ReferenceEquals(sourcesByEffect[i].Effect, effect))
            {
                return i;
            }
        }

        return -1;
    }

    private void Recalculate()
    {
        float dealt = 1f, taken = 1f, range = 1f;
        foreach (var entry in sourcesByEffect)
        {
            dealt *= entry.Effect.DamageDealtMultiplier;
            taken *= entry.Effect.DamageTakenMultiplier;
            range *= entry.Effect.AttackRangeMultiplier;
        }

        DamageDealtMultiplier = dealt;
        DamageTakenMultiplier = taken;
        AttackRangeMultiplier = range;
    }

    private readonly record struct EffectSources(UnitEffectConfig Effect, List<object> Sources);
}
