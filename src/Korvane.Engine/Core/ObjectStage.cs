namespace Korvane.Engine.Core;

/// <summary>Where a <see cref="GameObject"/> is in its life; moved on only by the engine's lifecycle driver.</summary>
public enum ObjectStage
{
    /// <summary>In the hierarchy; active or not, its components live.</summary>
    Live = 0,

    /// <summary>Destruction has been asked for; it happens at the end of the frame.</summary>
    Destroying = 1,

    /// <summary>Destroyed: out of the hierarchy, no components; it keeps its name and last placement.</summary>
    Destroyed = 2,
}
