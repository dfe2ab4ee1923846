using System.Collections;
using Korvane.Engine.Core;

namespace Korvane.Engine.Routines;

/// <summary>
/// A running timed routine: an iterator stepped once per frame after the updates. Yield
/// <c>null</c> to wait one frame, a <see cref="WaitInstruction"/> to wait for time or a condition,
/// another iterator to run it nested (stopping this stops it), or a <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine waits for now; null means the next frame.</summary>
    internal object? Waiting { get; set; }

    /// <summary>The frame in which the current wait began; nothing resumes in the same frame.</summary>
    internal int WaitFrame { get; set; }

    internal double ResumeAt { get; set; }

    internal IEnumerator Top => stack.Peek();

    internal bool HasFrames => stack.Count > 0;

    internal void Push(IEnumerator nested) => stack.Push(nested);

    internal void Pop() => stack.Pop();

    /// <summary>Stops the routine and every nested routine it is running. Safe to call twice.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        stack.Clear();
        Owner.Routines?.Remove(this);
    }
}
