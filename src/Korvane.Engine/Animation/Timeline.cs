namespace Korvane.Engine.Animation;

/// <summary>One keyed track of an animation clip: a bone property, a slot's attachment or events.</summary>
public abstract class Timeline
{
    private protected Timeline()
    {
    }
}
