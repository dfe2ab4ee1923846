namespace Korvane.Engine.Animation;

/// <summary>How a bone timeline moves between two keys.</summary>
public enum KeyCurve
{
    Linear = 0,

    /// <summary>Holds each key's value until the next key.</summary>
    Stepped = 1,

    /// <summary>Eases in and out of every key (smoothstep), for swings and breathing.</summary>
    Smooth = 2,
}
