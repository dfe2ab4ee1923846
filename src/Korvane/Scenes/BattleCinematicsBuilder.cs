using Korvane.Battle;
using Korvane.Battle.Cinematics;
using Korvane.Engine.Core;

namespace Korvane.Scenes;

/// <summary>Builds the end cinematics of a battle scene on a map: the presenter, on the scene's camera, with its explosion.</summary>
public static class BattleCinematicsBuilder
{
    public const string ExplosionTemplateName = "cinematic_explosion";

    /// <summary>The presenter of <paramref name="context"/>'s end cinematics; the battle hands it the map's wagon when it wakes.</summary>
    public static BattleTimeoutSequencePresenter AddTo(BattleContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var camera = context.BattlefieldCamera ?? throw new InvalidOperationException("The end cinematics need the battle's camera first.");
        var presenter = new GameObject("TimeoutSequence").AddComponent<BattleTimeoutSequencePresenter>();
        presenter.BattlefieldCamera = camera;
        presenter.ExplosionPrefab = ExplosionTemplate();
        context.TimeoutSequencePresenter = presenter;
        return presenter;
    }

    /// <summary>A fresh explosion, drawn until it is destroyed.</summary>
    public static ObjectTemplate ExplosionTemplate() => new(ExplosionTemplateName, static () =>
    {
        var root = new GameObject(ExplosionTemplateName);
        root.AddComponent<CinematicExplosionView>();
        return root;
    });
}
