using System.Text.Json.Serialization;

namespace Korvane.Battle.Combat.Contracts;

/// <summary>
/// A target's factor per damage type, authored inside unit and bunker assets. A factor of 0 makes the
/// target immune to that type. A value written without some members keeps 1 for them. Only the
/// asset reader writes the fields; to the game the value is immutable.
/// </summary>
public struct DamageTypeMultipliers : IEquatable<DamageTypeMultipliers>
{
    [JsonInclude]
    private float kinetic;

    [JsonInclude]
    private float explosive;

    [JsonInclude]
    private float fire;

    [JsonInclude]
    private float toxic;

    public DamageTypeMultipliers()
        : this(1f, 1f, 1f, 1f)
    {
    }

    public DamageTypeMultipliers(float kinetic, float explosive, float fire, float toxic)
    {
        this.kinetic = kinetic;
        this.explosive = explosive;
        this.fire = fire;
        this.toxic = toxic;
    }

    public static DamageTypeMultipliers Standard { get; } = new(1f, 1f, 1f, 1f);

    public readonly float Kinetic => kinetic;

    public readonly float Explosive => explosive;

    public readonly float Fire => fire;

    public readonly float Toxic => toxic;

    public readonly float GetMultiplier(DamageType damageType) => damageType switch
    {
        DamageType.Kinetic => kinetic,
        DamageType.Explosive => explosive,
        DamageType.Fire => fire,
        DamageType.Toxic => toxic,
        _ => throw new ArgumentOutOfRangeException(nameof(damageType), damageType, "Unknown damage type."),
    };

    /// <summary>Throws when any factor is negative; <paramref name="ownerName"/> starts the message.</summary>
    public readonly void Validate(string ownerName)
    {
        if (kinetic < 0f || explosive < 0f || fire < 0f || toxic < 0f)
        {
            throw new InvalidOperationException(ownerName + " contains a negative damage type multiplier.");
        }
    }

    public readonly bool Equals(DamageTypeMultipliers other) =>
        kinetic.Equals(other.kinetic) && explosive.Equals(other.explosive) && fire.Equals(other.fire) && toxic.Equals(other.toxic);

    public override readonly bool Equals(object? obj) => obj is DamageTypeMultipliers other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(kinetic, explosive, fire, toxic);

    public override readonly string ToString() => $"(kinetic {kinetic}, explosive {explosive}, fire {fire}, toxic {toxic})";

    public static bool operator ==(DamageTypeMultipliers left, DamageTypeMultipliers right) => left.Equals(right);

    public static bool operator !=(DamageTypeMultipliers left, DamageTypeMultipliers right) => !left.Equals(right);
}
