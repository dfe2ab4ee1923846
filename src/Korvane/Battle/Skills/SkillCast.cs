using System.Numerics;

namespace Korvane.Battle.Skills;

/// <summary>One successful cast, normal or creative: who cast what, and where its strike is centred.</summary>
public readonly record struct SkillCast(BattleSide Side, ArtillerySkillConfig Skill, Vector3 LandingPosition);
