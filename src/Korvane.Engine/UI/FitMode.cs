namespace Korvane.Engine.UI;

public enum FitMode
{
    /// <summary>The size on this axis is left alone.</summary>
    Unconstrained = 0,

    /// <summary>The size on this axis follows the layout group's preferred size.</summary>
    PreferredSize = 1,
}
