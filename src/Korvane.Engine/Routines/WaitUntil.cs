namespace Korvane.Engine.Routines;

/// <summary>Waits until the condition holds; checked at once, then once per frame.</summary>
public sealed class WaitUntil : WaitInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        this.condition = condition;
    }

    public override bool KeepWaiting => !condition();
}
