using Korvane.Engine.Routines;

namespace Korvane.Engine.Tweening;

/// <summary>Holds a routine until its tween completes or is killed (an endless loop only ends by a kill).</summary>
internal sealed class TweenCompletionWait : WaitInstruction
{
    private readonly Tween tween;

    public TweenCompletionWait(Tween tween)
    {
        this.tween = tween;
    }

    public override bool KeepWaiting => tween.IsActive;
}
