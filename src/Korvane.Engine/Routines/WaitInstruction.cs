namespace Korvane.Engine.Routines;

/// <summary>Something a routine can wait for. The scheduler asks <see cref="KeepWaiting"/> once per frame.</summary>
public abstract class WaitInstruction
{
    public abstract bool KeepWaiting { get; }
}
