using System.Numerics;

namespace Korvane.Battle.Skills.PersistentAreas;

/// <summary>An area has started: the presenter shows its look at its centre until the area with this id ends.</summary>
public readonly record struct PersistentAreaPresentationRequest(int Id, PersistentAreaConfig Config, Vector3 Position);
