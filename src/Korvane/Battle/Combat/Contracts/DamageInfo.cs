namespace Korvane.Battle.Combat.Contracts;

/// <summary>One hit: who dealt it, the amount asked for, the amount applied after the target's multipliers, and its type.</summary>
public readonly record struct DamageInfo(IDamageSource Source, float OriginalAmount, float Amount, DamageType DamageType);
