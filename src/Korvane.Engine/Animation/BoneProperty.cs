namespace Korvane.Engine.Animation;

/// <summary>What a bone timeline keys.</summary>
public enum BoneProperty
{
    /// <summary>Degrees added to the setup rotation.</summary>
    Rotation = 0,

    /// <summary>Skeleton units added to the setup position.</summary>
    Translation = 1,

    /// <summary>Factors multiplied into the setup scale.</summary>
    Scale = 2,
}
