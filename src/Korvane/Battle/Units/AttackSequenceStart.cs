namespace Korvane.Battle.Units;

/// <summary>
/// What the view needs to play a sequence: the shots it must report (what the magazine holds), the
/// cooldown to wait after them, and whether to aim first.
/// </summary>
public readonly record struct AttackSequenceStart(UnitActor Unit, int ShotCount, float AttackCooldown, bool PlayInitialAiming);
