namespace Korvane.Engine.Tweening;

/// <summary>How a rotation tween travels from its start angles to its end angles.</summary>
public enum RotationMode
{
    /// <summary>Each Euler angle turns the short way round, never more than 180 degrees.</summary>
    Shortest = 0,

    /// <summary>The Euler angles move literally from start to end, so (0, 0, -360) from zero is one whole turn.</summary>
    FullTurn = 1,
}
