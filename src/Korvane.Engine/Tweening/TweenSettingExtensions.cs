namespace Korvane.Engine.Tweening;

/// <summary>Chained set-up of a new tween or sequence: <c>transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).SetUnscaled()</c>.</summary>
public static class TweenSettingExtensions
{
    /// <summary>Waits this many seconds (of the tween's clock) before the first pass; start values are read after it.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: forever). Sequences only restart.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ChangeLoops(loops, loopType);
        return tween;
    }

    /// <summary>Runs on real time (true) so a time scale of 0 does not stop it, or on scaled time (false, the default).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ChangeUnscaled(unscaled);
        return tween;
    }

    /// <summary>Sets what the tween counts as animating, for kill-by-target and the destroyed-target check.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ChangeTarget(target);
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween plays to its end (never when killed); replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ChangeCompletion(callback);
        return tween;
    }
}
