namespace Korvane.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration. A tween without one uses <see cref="Easing.Default"/> (OutQuad).</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutSine = 3,

    /// <summary>Overshoots the end value a little before settling on it.</summary>
    OutBack = 4,

    /// <summary>Pulls back a little behind the start value before leaving it.</summary>
    InBack = 5,
}
