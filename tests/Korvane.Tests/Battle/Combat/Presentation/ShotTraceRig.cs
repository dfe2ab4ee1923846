using System.Numerics;
using Korvane.Battle;
using Korvane.Battle.Combat.Delivery;
using Korvane.Battle.Combat.Effects;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Assets;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Scenes;
using EngineCamera = Korvane.Engine.Rendering.Camera;

namespace Korvane.Tests.Battle.Combat.Presentation;

/// <summary>
/// A shot-trace presenter in a headless scene, seen by a camera behind the front as the game's,
/// bound to a delivery system whose impacts only record. Shots are fired through the system; the
/// presenter steps with the scene's frames, the simulation only when a test ticks it.
/// </summary>
internal sealed class ShotTraceRig : IDisposable
{
    public static readonly Vector3 CameraPosition = new(0f, 6f, -22f);

    /// <summary>
    /// Loaded once and shared by all rigs. Entries refer to each other by name, as "recorded" does
    /// to "record". The numbers are picked for easy sums: at a flightSpeed of 40 a bullet covers 8
    /// units in 0.2 s, and an angularSpeed of 360 turns a shell 18 degrees in 0.05 s.
    /// </summary>
    public static readonly AssetDatabase Content = CombatContent.Load(
        ("record", """{"$type": "RecordingPayloadConfig"}"""),
        ("recorded", """{"$type": "CombatImpactConfig", "payloads": ["record"]}"""),
        ("linear", """{"$type": "SimulatedLinearAttackDeliveryConfig", "flightSpeed": 40}"""),
        ("arc", """{"$type": "SimulatedArcAttackDeliveryConfig", "flightSpeed": 5, "arcHeight": 2, "visualPrefab": "grenade", "angularSpeed": 360}"""),
        ("bomb", """{"$type": "BombDropAttackDeliveryConfig", "fallSpeed": 5, "visualPrefab": "bomb", "visualScale": {"x": 2, "y": 1.5, "z": 1}}"""),
        ("trace", """{"$type": "ShotTracePresentationConfig"}"""),
        ("short_trace", """{"$type": "ShotTracePresentationConfig", "trailLength": 0.2}"""));

    public ShotTraceRig(float frameTime = 1f / 60f, Action<ShotTracePresenter>? configure = null, bool initialize = true)
    {
        Fixture = new SceneFixture(frameTime: frameTime);
        ShotTracePresenter? presenter = null;
        EngineCamera? camera = null;
        // The objects are made inside the callback so that they belong to the loaded scene. The
        // callback has run by the time LoadScene returns, which is why the two locals can be read
        // as non-null below.
        Fixture.LoadScene("Traces", () =>
        {
            var cameraObject = new GameObject("Battle Camera");
            cameraObject.Transform.Position = CameraPosition;
            camera = cameraObject.AddComponent<EngineCamera>();
            presenter = new GameObject("Shot Traces").AddComponent<ShotTracePresenter>();
            presenter.BattleCamera = camera;
            presenter.TracePrefab = ShotTracePresenterBuilder.TraceTemplate();
            presenter.ProjectileTemplates = new ProjectileVisualTemplates();
            // Runs after the valid wiring and before Initialize, so a test can take away or
            // replace a single reference.
            configure?.Invoke(presenter);
        });
        Presenter = presenter!;
        Camera = camera!;
        // Recorder is already set here, because property initializers run before the constructor's
        // body.
        Deliveries = new AttackDeliverySystem(new CombatEffectSystem(new ICombatEffectPayloadHandler[] { Recorder }));
        // Tests of Initialize itself pass false and make the call on their own.
        if (initialize)
        {
            Presenter.Initialize(Deliveries);
        }
    }

    public SceneFixture Fixture { get; }

    public ShotTracePresenter Presenter { get; }

    public EngineCamera Camera { get; }

    public AttackDeliverySystem Deliveries { get; }

    public RecordingPayloadHandler Recorder { get; } = new();

    public static ShotTracePresentationConfig Trace(string name = "trace") => Content.Get<ShotTracePresentationConfig>(name);

    /// <summary>
    /// A bullet from a left shooter standing at <paramref name="feet"/> with its muzzle at
    /// <paramref name="muzzle"/>, to a target standing at <paramref name="target"/>.
    /// </summary>
    public void FireBullet(Vector3 muzzle, Vector3 target, Vector3? feet = null, string trace = "trace")
    {
        var shooter = new HitUnit(BattleSide.LeftPlayer, 0f);
        // Without explicit feet the shooter stands on the ground straight below its muzzle.
        var from = feet ?? new Vector3(muzzle.X, 0f, muzzle.Z);
        var context = new AttackDeliveryContext(shooter, new HitTarget(BattleSide.RightPlayer, target.X), from, target, 1f, 10f, 5f, Impact, Trace(trace), muzzle);
        Deliveries.Deliver(Content.Get<AttackDeliveryConfig>("linear"), context);
    }

    /// <summary>
    /// Passes no trace config, so a shell shows a body but no streak, and uses the shooter's own
    /// position as the muzzle. The two sides differ in forward direction and in who counts as the
    /// opponent.
    /// </summary>
    public void FireShell(BattleSide side, float fromX, float toX)
    {
        var shooter = new HitUnit(side, fromX);
        var target = new HitTarget(side.GetOpponent(), toX);
        var context = new AttackDeliveryContext(shooter, target, shooter.TargetPosition, target.TargetPosition, side.GetForwardDirection(), 10f, 5f, Impact, null, shooter.TargetPosition);
        Deliveries.Deliver(Content.Get<AttackDeliveryConfig>("arc"), context);
    }

    /// <summary>
    /// Releases from a height of 5 with the target one unit ahead: dropped at x = 3, the left side
    /// aims at 4 and the right side at 2. Like a shell, it carries no trace config.
    /// </summary>
    public void DropBomb(BattleSide side, float x)
    {
        var shooter = new HitUnit(side, x, y: 5f);
        var target = new HitTarget(side.GetOpponent(), x + side.GetForwardDirection());
        var context = new AttackDeliveryContext(shooter, target, shooter.TargetPosition, target.TargetPosition, side.GetForwardDirection(), 10f, 5f, Impact, null, shooter.TargetPosition);
        Deliveries.Deliver(Content.Get<AttackDeliveryConfig>("bomb"), context);
    }

    /// <summary>
    /// Tearing down the fixture also takes the scene with the presenter and camera.
    /// </summary>
    public void Dispose() => Fixture.Dispose();

    private static CombatImpactConfig Impact => Content.Get<CombatImpactConfig>("recorded");
}
