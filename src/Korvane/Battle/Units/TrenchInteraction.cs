namespace Korvane.Battle.Units;

public enum TrenchInteraction
{
    /// <summary>The unit jumps into trenches it reaches.</summary>
    Occupy = 0,

    /// <summary>The unit crosses trenches.</summary>
    PassThrough = 1,
}
