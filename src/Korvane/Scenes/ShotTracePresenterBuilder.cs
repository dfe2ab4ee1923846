using Korvane.Battle;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Core;

namespace Korvane.Scenes;

/// <summary>
/// The battle scene's shot-trace presenter: its pooled streak template and the projectile bodies.
/// The battle root hands it the battle camera when it wakes, unless it was given one here.
/// </summary>
public static class ShotTracePresenterBuilder
{
    public const string TraceTemplateName = "Shot Trace";

    public static ShotTracePresenter AddTo(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var presenter = new GameObject("Shot Traces").AddComponent<ShotTracePresenter>();
        presenter.TracePrefab = TraceTemplate();
        presenter.ProjectileTemplates = new ProjectileVisualTemplates();
        context.ShotTracePresenter = presenter;
        return presenter;
    }

    /// <summary>One streak: the view alone, which draws itself for the frame it ticks.</summary>
    public static ObjectTemplate TraceTemplate() => new(TraceTemplateName, static () =>
    {
        var trace = new GameObject(TraceTemplateName);
        trace.AddComponent<ShotTraceView>();
        return trace;
    });
}
