namespace Korvane.Engine.Routines;

/// <summary>Waits while the condition holds; checked at once, then once per frame.</summary>
public sealed class WaitWhile : WaitInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        this.condition = condition;
    }

    public override bool KeepWaiting => condition();
}
