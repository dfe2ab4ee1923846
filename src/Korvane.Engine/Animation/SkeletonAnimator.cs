using Korvane.Engine.Core;

namespace Korvane.Engine.Animation;

/// <summary>
/// The skeleton and animation state of one object. While enabled it advances on scaled time once
/// per frame in the animation phase (after Update, routines and tweens, before LateUpdate), poses
/// its skeleton and then raises <see cref="Updated"/>. Draw it with a <see cref="SkeletonDrawer"/>.
/// </summary>
public sealed class SkeletonAnimator : Component
{
    private readonly Action tick;

    public SkeletonAnimator()
    {
        tick = TickFrame;
    }

    /// <summary>The rig; after changing it, <see cref="Reinitialize"/> builds a skeleton of the new one.</summary>
    public SkeletonData? SkeletonData { get; set; }

    /// <summary>The data's skin set when the skeleton is built; blank keeps only the "default" skin.</summary>
    public string? InitialSkinName { get; set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    public bool IsInitialized => Skeleton is not null;

    /// <summary>Raised after every update of the skeleton (frame ticks and <see cref="Advance"/>), once it is posed.</summary>
    public event Action<SkeletonAnimator>? Updated;

    /// <summary>Builds the skeleton and its animation state from <see cref="SkeletonData"/>; does nothing once built.</summary>
    public void Initialize()
    {
        if (!IsInitialized)
        {
            Build();
        }
    }

    /// <summary>Builds a fresh skeleton and animation state, dropping the ones built before.</summary>
    public void Reinitialize() => Build();

    /// <summary>
    /// Advances the animation state by <paramref name="seconds"/>, poses the skeleton and raises
    /// <see cref="Updated"/>. The bones are posed when first read or drawn, not here: a battle
    /// run without drawing never pays for them.
    /// </summary>
    public void Advance(float seconds)
    {
        Initialize();
        State!.Update(seconds);
        State.ApplyDeferringBones(Skeleton!);
        Updated?.Invoke(this);
    }

    protected internal override void Awake()
    {
        if (SkeletonData is not null)
        {
            Initialize();
        }
    }

    protected internal override void OnEnable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.SkeletonAnimation.Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.SkeletonAnimation.Remove(this);
        }
    }

    /// <summary>The frame's tick, inside the engine's callback boundary; builds the skeleton on first need.</summary>
    internal void Tick()
    {
        if (IsActiveAndEnabled && (IsInitialized || SkeletonData is not null))
        {
            EngineRuntime.Invoke(tick, this);
        }
    }

    private void TickFrame() => Advance(GameObject.Runtime!.Time.DeltaTime);

    private void Build()
    {
        var data = SkeletonData ?? throw new InvalidOperationException($"SkeletonAnimator on '{Name}' has no skeleton data to build a skeleton from.");
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrWhiteSpace(InitialSkinName))
        {
            skeleton.SetSkin(InitialSkinName);
        }

        Skeleton = skeleton;
        State = new AnimationState(data);
    }
}
