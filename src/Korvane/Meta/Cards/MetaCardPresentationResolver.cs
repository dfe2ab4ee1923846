/*
 * Builds display rows for unit and skill cards through two Resolve overloads that share the
 * formatting helpers below. Each overload checks its arguments, reads the values at the given
 * level and at the next one, and shows the difference as a signed change on the rows that grow. At
 * or above the maximum level the next values equal the current ones, so the change disappears.
 * Unit cards also get resistance text, built from the damage multipliers of their unit; skill
 * cards get an empty one. The class keeps no mutable state.
 */
using System.Globalization;
using System.Text;
using Korvane.Battle.Combat.Contracts;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Deck;
using Korvane.Battle.Skills;
using Korvane.Engine.Core;

namespace Korvane.Meta.Cards;

/// <summary>
/// Turns a card and a level into the stat rows and resistance text of the card screens. The
/// numbers are the ones the battle uses at that level; text is written in the invariant culture so
/// every device shows the same separator.
/// </summary>
public static class MetaCardPresentationResolver
{
    /// <summary>
    /// At most one decimal, dropped when it is zero: 12.34 gives "12.3" and 12 gives "12".
    /// </summary>
    private const string ValueFormat = "0.#";
    private const string SecondsFormat = "{0:0.#}s";
    /// <summary>
    /// The first section serves positive numbers and the second negative ones, whose minus sign
    /// must be written out because a separate negative section gets none by itself: 12.5 gives
    /// "+12.5", -3 gives "-3".
    /// </summary>
    private const string DeltaFormat = "{0:+0.#;-0.#}";
    private const string ResistanceHeading = "<size=38>Resistance</size>";

    /// <summary>
    /// Drives the loop in FormatResistances, so a damage type missing here gets no resistance line.
    /// A type added here also needs a case in DamageTypeName and ColorName, which throw on unknown
    /// values.
    /// </summary>
    private static readonly DamageType[] DisplayOrder = { DamageType.Fire, DamageType.Explosive, DamageType.Kinetic, DamageType.Toxic };

    /// <summary>The order resistance lines are written in.</summary>
    public static IReadOnlyList<DamageType> ResistanceDisplayOrder => DisplayOrder;

    public static MetaCardPresentation Resolve(UnitDeploymentCardConfig card, int level)
    {
        ArgumentNullException.ThrowIfNull(card);
        RequirePositive(level);
        var unit = card.Unit ?? throw new InvalidOperationException("UnitDeploymentCardConfig '" + card.Name + "' requires a unit.");
        var impact = unit.AttackImpact ?? throw new InvalidOperationException("UnitConfig '" + unit.Name + "' requires an attack impact.");
        var current = card.BuildRuntimeStats(level);
        // Asking for level + 1 is avoided at the maximum; reusing current makes both differences
        // 0, which FormatDelta turns into null.
        var next = IsMaximumLevel(card.Progression, level) ? current : card.BuildRuntimeStats(level + 1);
        // The array order is the display order. Only health and damage compare two levels; the
        // other rows pass null and so never show a change.
        var stats = new[]
        {
            new MetaCardStat(MetaCardStatType.Health, "HP", FormatValue(current.MaxHealth), FormatDelta(next.MaxHealth - current.MaxHealth)),
            new MetaCardStat(MetaCardStatType.Damage, "Damage", FormatValue(current.Damage), FormatDelta(next.Damage - current.Damage)),
            new MetaCardStat(MetaCardStatType.AttackRange, "Attack Range", FormatValue(current.AttackRange), null),
            new MetaCardStat(MetaCardStatType.MovementSpeed, "Movement Speed", FormatValue(current.MovementSpeed), null),
            new MetaCardStat(MetaCardStatType.UnitsPerWave, "Units Per Wave", card.UnitCount.ToString(CultureInfo.InvariantCulture), null),
            new MetaCardStat(MetaCardStatType.DamageType, "Damage Type", DamageTypeName(CombatImpactDamageTypeResolver.Resolve(impact)), null),
        };
        // The multipliers come from the unit itself, so the resistance text is the same at every
        // level.
        return new MetaCardPresentation(stats, FormatResistances(unit.DamageMultipliers));
    }

    public static MetaCardPresentation Resolve(ArtillerySkillConfig card, int level)
    {
        ArgumentNullException.ThrowIfNull(card);
        RequirePositive(level);
        // GetBaseDamage supplies the power of every kind of skill; PowerKind below decides whether
        // that number is shown as damage, healing or seconds.
        var power = card.GetBaseDamage(level);
        var nextPower = IsMaximumLevel(card.Progression, level) ? power : card.GetBaseDamage(level + 1);
        var delta = FormatDelta(nextPower - power);
        // Duration alone formats its value as seconds, yet its change has no unit: 4 now and 4.5
        // at the next level show "4s" and "+0.5".
        var powerRow = card.PowerKind switch
        {
            SkillPowerKind.Damage => new MetaCardStat(MetaCardStatType.Damage, "Damage", FormatValue(power), delta),
            SkillPowerKind.Healing => new MetaCardStat(MetaCardStatType.Healing, "Healing / Tick", FormatValue(power), delta),
            SkillPowerKind.Duration => new MetaCardStat(MetaCardStatType.Duration, "Duration", FormatSeconds(power), delta),
            _ => throw new ArgumentOutOfRangeException("powerKind", card.PowerKind, "Unknown skill power kind."),
        };

        // Cooldown and radius are read without a level, so only the power row between them carries
        // a change.
        var stats = new List<MetaCardStat>(4)
        {
            new(MetaCardStatType.Cooldown, "Cooldown", FormatSeconds(card.Cooldown), null),
            powerRow,
            new(MetaCardStatType.Radius, "Radius", FormatValue(card.TargetingRadius), null),
        };

        // Only damage skills get this fourth row, and only they need an impact; healing and
        // duration skills resolve without one.
        if (card.PowerKind == SkillPowerKind.Damage)
        {
            var impact = card.Impact ?? throw new InvalidOperationException("ArtillerySkillConfig '" + card.Name + "' requires an impact.");
            stats.Add(new MetaCardStat(MetaCardStatType.DamageType, "Damage Type", DamageTypeName(CombatImpactDamageTypeResolver.Resolve(impact)), null));
        }

        return new MetaCardPresentation(stats, string.Empty);
    }

    /// <summary>
    /// One line per damage type whose multiplier is not 1, as the share of damage kept off
    /// (negative for a weakness), under a heading; empty when the unit takes every type in full.
    /// </summary>
    public static string FormatResistances(DamageTypeMultipliers multipliers)
    {
        var text = new StringBuilder();
        foreach (var damageType in DisplayOrder)
        {
            var multiplier = multipliers.GetMultiplier(damageType);
            // Tolerant comparison, so a multiplier that differs from 1 by float error alone adds
            // no line.
            if (FloatEquality.Approximately(multiplier, 1f))
            {
                continue;
            }

            // Empty text means no line has been written yet, so the heading appears once, and only
            // if some type differs from 1.
            if (text.Length == 0)
            {
                text.Append(ResistanceHeading);
            }

            // Single precision on purpose: 0.875 gives exactly 12.5, which rounds to even.
            var percent = (int)MathF.Round((1f - multiplier) * 100f, MidpointRounding.ToEven);
            // The line break comes first, which separates the heading from the first line and
            // leaves none at the end. A Fire multiplier of 0.5 gives "<color=orange>Fire </color>:
            // 50%", and 1.25 gives -25%.
            text.Append('\n').AppendFormat(
                CultureInfo.InvariantCulture,
                "<color={0}>{1} </color>: {2}%",
                ColorName(damageType),
                DamageTypeName(damageType),
                percent);
        }

        return text.ToString();
    }

    /// <summary>
    /// Levels above the maximum also count as maximum: they are not rejected, and simply show no
    /// change.
    /// </summary>
    private static bool IsMaximumLevel(CardProgressionSettings progression, int level) => level >= progression.MaximumCardLevel;

    /// <summary>
    /// Called before any stats are read, so level 0 or below fails here with the offending value in
    /// the exception.
    /// </summary>
    private static void RequirePositive(int level)
    {
        if (level <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, "Card level must be positive.");
        }
    }

    private static string FormatValue(float value) => value.ToString(ValueFormat, CultureInfo.InvariantCulture);

    private static string FormatSeconds(float seconds) => string.Format(CultureInfo.InvariantCulture, SecondsFormat, seconds);

    /// <summary>The signed change to the next level; none when there is (next to) no change.</summary>
    private static string? FormatDelta(float delta) =>
        FloatEquality.Approximately(delta, 0f) ? null : string.Format(CultureInfo.InvariantCulture, DeltaFormat, delta);

    private static string DamageTypeName(DamageType damageType) => damageType switch
    {
        DamageType.Kinetic => "Kinetic",
        DamageType.Explosive => "Explosive",
        DamageType.Fire => "Fire",
        DamageType.Toxic => "Toxic",
        _ => throw new ArgumentOutOfRangeException(nameof(damageType), damageType, "Unknown damage type."),
    };

    /// <summary>
    /// These names go straight into the color tag of the resistance line.
    /// </summary>
    private static string ColorName(DamageType damageType) => damageType switch
    {
        DamageType.Kinetic => "lightblue",
        DamageType.Explosive => "red",
        DamageType.Fire => "orange",
        DamageType.Toxic => "green",
        _ => throw new ArgumentOutOfRangeException(nameof(damageType), damageType, "Unknown damage type."),
    };
}
