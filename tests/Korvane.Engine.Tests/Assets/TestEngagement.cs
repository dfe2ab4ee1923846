using System.Text.Json.Serialization;

namespace Korvane.Engine.Tests.Assets;

/// <summary>An embedded value whose exact class the file chooses, like an engagement profile.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(MeleeEngagement), "Melee")]
[JsonDerivedType(typeof(RangedEngagement), "Ranged")]
public abstract class TestEngagement
{
}
