using Korvane.Engine.Core;

namespace Korvane.Engine.Animation;

/// <summary>Ticks the enabled skeleton animators of one engine, in the order they were enabled.</summary>
internal sealed class SkeletonAnimationSystem : IFrameSystem
{
    private readonly List<SkeletonAnimator> animators = new();
    private SkeletonAnimator[] snapshot = new SkeletonAnimator[16];

    public int Count => animators.Count;

    public void Add(SkeletonAnimator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    public void Remove(SkeletonAnimator animator) => animators.Remove(animator);

    public void Tick()
    {
        // Callbacks may enable or disable animators; this frame ticks the ones enabled when it began.
        var count = animators.Count;
        if (snapshot.Length < count)
        {
            snapshot = new SkeletonAnimator[Math.Max(count, snapshot.Length * 2)];
        }

        animators.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            snapshot[i].Tick();
            snapshot[i] = null!;
        }
    }
}
