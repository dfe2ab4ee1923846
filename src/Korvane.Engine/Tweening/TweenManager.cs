using Korvane.Engine.Core;
using Korvane.Engine.Time;

namespace Korvane.Engine.Tweening;

/// <summary>Plays every tween of one engine, in creation order, in the frame's tween pass.</summary>
internal sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> tweens = new();

    internal TweenManager(TimeKeeper clock)
    {
        Clock = clock;
    }

    /// <summary>The manager of the running engine.</summary>
    public static TweenManager Current =>
        EngineRuntime.Current?.Tweens ?? throw new InvalidOperationException("Tweens need a running engine; start a host first.");

    public TimeKeeper Clock { get; }

    /// <summary>The running engine's manager, or null when no engine runs.</summary>
    public static TweenManager? Find() => EngineRuntime.Current?.Tweens;

    public void Add(Tween tween) => tweens.Add(tween);

    public void Tick()
    {
        // Tweens made by callbacks during the pass join it at once, as if made in an update.
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsActive || tween.Parent is not null)
            {
                continue;
            }

            var now = tween.IsUnscaled ? Clock.UnscaledTimeAsDouble : Clock.TimeAsDouble;
            try
            {
                tween.Evaluate(now - tween.CreatedAt);
            }
            catch (Exception exception)
            {
                // A failing getter or setter would fail every frame: log it once and drop the tween.
                Log.Exception(exception, tween.Target ?? tween);
                tween.MarkKilled();
            }
        }

        tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
    }

    /// <summary>Kills every tween playing on its own whose target is <paramref name="target"/> (see <see cref="Tweens.Kill"/>).</summary>
    public int Kill(object target)
    {
        var killed = 0;
        foreach (var tween in tweens)
        {
            if (tween.IsActive && tween.Parent is null && Matches(tween.Target, target))
            {
                tween.MarkKilled();
                killed++;
            }
        }

        return killed;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (tweenTarget is null)
        {
            return false;
        }

        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }

        return target is GameObject gameObject && tweenTarget switch
        {
            Transform transform => ReferenceEquals(transform.GameObject, gameObject),
            Component component => ReferenceEquals(component.GameObject, gameObject),
            _ => false,
        };
    }
}
