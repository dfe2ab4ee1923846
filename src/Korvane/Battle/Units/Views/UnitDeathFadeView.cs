using Korvane.Battle.Combat.Contracts;
using Korvane.Engine.Animation;
using Korvane.Engine.Core;

namespace Korvane.Battle.Units.Views;

/// <summary>
/// Fades a dead unit's skeleton out before its object is removed: opaque for
/// <see cref="FadeDelay"/> seconds while the death animation plays, then linearly transparent over
/// <see cref="FadeDuration"/>. Only the whole skeleton's alpha changes; slot tints stay as they are.
/// </summary>
public sealed class UnitDeathFadeView : Component
{
    private readonly Action<UnitActor, DamageInfo> diedHandler;
    private UnitActor? subscribedUnit;
    private SkeletonAnimator? fadedSkeleton;
    private bool fading;
    private float deathElapsed;

    public UnitDeathFadeView()
    {
        diedHandler = HandleDied;
    }

    /// <summary>Template reference: the unit whose death starts the fade.</summary>
    public UnitActor? UnitActor { get; set; }

    /// <summary>Template reference: the skeleton faded.</summary>
    public SkeletonAnimator? SkeletonAnimation { get; set; }

    /// <summary>Seconds after death before the fade begins.</summary>
    public float FadeDelay { get; set; } = 2f;

    /// <summary>Seconds the fade lasts; delay and duration together fit in the unit's clean-up delay.</summary>
    public float FadeDuration { get; set; } = 1f;

    public bool IsFading => fading;

    private string Owner => "UnitDeathFadeView '" + Name + "'";

    protected override void Awake()
    {
        var unit = UnitActor;
        if (unit is null || SkeletonAnimation is not { } animator)
        {
            throw new InvalidOperationException(Owner + " requires unit and skeleton references.");
        }

        if (FadeDelay < 0f || FadeDuration <= 0f || FadeDelay + FadeDuration > unit.DeathCleanupDelay)
        {
            throw new InvalidOperationException(Owner + " fade timing must fit the unit death cleanup delay.");
        }

        fadedSkeleton = animator;
        unit.Died += diedHandler;
        subscribedUnit = unit;
    }

    protected override void Update()
    {
        if (!fading || fadedSkeleton is not { } animator)
        {
            return;
        }

        var runtime = GameObject.Runtime ?? throw new InvalidOperationException(Owner + " needs a running engine.");
        deathElapsed += runtime.Time.DeltaTime;
        if (deathElapsed > FadeDelay && animator.Skeleton is { } skeleton)
        {
            skeleton.Alpha = 1f - Math.Clamp((deathElapsed - FadeDelay) / FadeDuration, 0f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedUnit is not null)
        {
            subscribedUnit.Died -= diedHandler;
            subscribedUnit = null;
        }
    }

    private void HandleDied(UnitActor unit, DamageInfo killingHit)
    {
        fading = true;
        deathElapsed = 0f;
        if (fadedSkeleton?.Skeleton is { } skeleton)
        {
            skeleton.Alpha = 1f;
        }
    }
}
