using System.Numerics;
using Korvane.Battle.Combat.Presentation;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Battle.Combat.Delivery;

/// <summary>
/// Shows what the attack delivery fires: a pooled streak for every bullet with a trace, a spinning
/// body for every shell and a falling one for every bomb. The projectiles follow the positions the
/// simulation computes and are hidden when their delivery lands, kept for later ones like the
/// streaks; nothing here changes the simulation, and nothing raised from inside the simulation's
/// step throws here.
/// </summary>
public sealed class ShotTracePresenter : Component, IDisposable
{
    public const int DefaultInitialPoolSize = 24;

    private readonly List<ShotTraceView> available = new();
    private readonly List<ShotTraceView> active = new();
    private readonly List<ActiveBombDrop> activeBombDrops = new();
    private readonly List<ActiveArcProjectile> activeArcProjectiles = new();

    // Landed bodies by visual name, hidden until a later projectile of that look flies.
    private readonly Dictionary<string, Stack<GameObject>> idleBodies = new(StringComparer.Ordinal);
    private readonly Action<ShotTracePresentationRequest> onShotTraceRequested;
    private readonly Action<SimulatedArcDelivery> onArcStarted;
    private readonly Action<BombDropPresentationRequest> onBombDropStarted;
    private AttackDeliverySystem? attackDeliveries;
    private Camera? camera;
    private PresenterStage lifecycle;

    public ShotTracePresenter()
    {
        onShotTraceRequested = OnShotTraceRequested;
        onArcStarted = OnArcStarted;
        onBombDropStarted = OnBombDropStarted;
    }

    private enum PresenterStage
    {
        Uninitialized,
        Initialized,
        Disposed,
    }

    /// <summary>Scene reference: the camera the streaks face and are drawn for.</summary>
    public Camera? BattleCamera { get; set; }

    /// <summary>Scene reference: the template of one pooled streak, carrying a <see cref="ShotTraceView"/>.</summary>
    public ObjectTemplate? TracePrefab { get; set; }

    /// <summary>Scene reference: the shell and bomb bodies the delivery configs name.</summary>
    public ProjectileVisualTemplates? ProjectileTemplates { get; set; }

    /// <summary>Scene data: streaks made in advance; the pool grows beyond it when more fly at once.</summary>
    public int InitialPoolSize { get; set; } = DefaultInitialPoolSize;

    public bool IsInitialized => lifecycle == PresenterStage.Initialized;

    /// <summary>Idle streaks, pooled.</summary>
    public IReadOnlyList<ShotTraceView> AvailableViews => available;

    /// <summary>Streaks on screen, in the order they started.</summary>
    public IReadOnlyList<ShotTraceView> ActiveViews => active;

    public IReadOnlyList<ActiveBombDrop> ActiveBombDrops => activeBombDrops;

    public IReadOnlyList<ActiveArcProjectile> ActiveArcProjectiles => activeArcProjectiles;

    /// <summary>Every streak made so far, idle or playing: the pool never shrinks.</summary>
    public int PooledViewCount => available.Count + active.Count;

    /// <summary>Binds the delivery system's bullets, shells and bombs, then fills the pool. Called once, by the combat runtime.</summary>
    public void Initialize(AttackDeliverySystem system)
    {
        if (lifecycle != PresenterStage.Uninitialized)
        {
            throw new InvalidOperationException("ShotTracePresenter is already initialized.");
        }

        if (BattleCamera is null || TracePrefab is null || ProjectileTemplates is null || InitialPoolSize <= 0
            || TracePrefab.Inert.GetComponent<ShotTraceView>() is null)
        {
            throw new InvalidOperationException("ShotTracePresenter '" + Name + "' requires a camera, prefab and positive pool size.");
        }

        ArgumentNullException.ThrowIfNull(system);
        camera = BattleCamera;
        attackDeliveries = system;
        system.ShotTraceRequested += onShotTraceRequested;
        system.ArcStarted += onArcStarted;
        system.BombDropStarted += onBombDropStarted;
        lifecycle = PresenterStage.Initialized;
        for (var i = 0; i < InitialPoolSize; i++)
        {
            available.Add(CreateView());
        }
    }

    /// <summary>Removes every streak, shell and bomb on screen at once (the match stopped); the pooled streaks stay.</summary>
    public void ClearActive()
    {
        for (var i = 0; i < active.Count; i++)
        {
            Release(active[i]);
        }

        active.Clear();
        for (var i = 0; i < activeBombDrops.Count; i++)
        {
            RetireBody(activeBombDrops[i].Instance);
        }

        activeBombDrops.Clear();
        for (var i = 0; i < activeArcProjectiles.Count; i++)
        {
            RetireBody(activeArcProjectiles[i].Instance);
        }

        activeArcProjectiles.Clear();
    }

    /// <summary>Lets go of the delivery system and clears the screen; a second call does nothing.</summary>
    public void Dispose()
    {
        if (lifecycle != PresenterStage.Initialized)
        {
            lifecycle = PresenterStage.Disposed;
            return;
        }

        var system = attackDeliveries!;
        system.ShotTraceRequested -= onShotTraceRequested;
        system.ArcStarted -= onArcStarted;
        system.BombDropStarted -= onBombDropStarted;
        attackDeliveries = null;
        lifecycle = PresenterStage.Disposed;
        ClearActive();
    }

    /// <summary>After the battle root's step of the same frame, so the projectiles show this frame's positions.</summary>
    protected override void Update()
    {
        if (lifecycle != PresenterStage.Initialized)
        {
            return;
        }

        var runtime = GameObject.Runtime ?? throw new InvalidOperationException("ShotTracePresenter '" + Name + "' needs a running engine.");
        var deltaTime = runtime.Time.DeltaTime;
        var battleCamera = camera!;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var view = active[i];
            if (view.Tick(deltaTime, battleCamera))
            {
                active.RemoveAt(i);
                Release(view);
            }
        }

        for (var i = activeBombDrops.Count - 1; i >= 0; i--)
        {
            var bomb = activeBombDrops[i];
            var delivery = bomb.Delivery;
            bomb.Instance.Transform.Position = delivery.CurrentPosition;
            if (delivery.Progress >= 1f)
            {
                activeBombDrops.RemoveAt(i);
                RetireBody(bomb.Instance);
            }
        }

        for (var i = activeArcProjectiles.Count - 1; i >= 0; i--)
        {
            var shell = activeArcProjectiles[i];
            var delivery = shell.Delivery;
            var transform = shell.Instance.Transform;
            transform.Position = delivery.CurrentPosition;
            var degrees = deltaTime * delivery.Side.GetForwardDirection() * delivery.Config.AngularSpeed;
            transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            if (delivery.Progress >= 1f)
            {
                activeArcProjectiles.RemoveAt(i);
                RetireBody(shell.Instance);
            }
        }
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>
    /// Raised inside the delivery's step: a streak that could not be drawn (no length, or seen
    /// end-on by the camera along its whole line) is left out instead of failing the shot.
    /// </summary>
    private void OnShotTraceRequested(ShotTracePresentationRequest request)
    {
        var target = request.TargetPosition + new Vector3(0f, request.Presentation.TargetHeight, 0f);
        if (!(Vector3.Distance(request.SourcePosition, target) > 0f)
            || !ShotTraceView.CanFace(request.SourcePosition, target, camera!.Transform.Position))
        {
            return;
        }

        var view = AcquireView();
        view.Play(request);
        active.Add(view);
    }

    private void OnArcStarted(SimulatedArcDelivery delivery)
    {
        var config = delivery.Config;
        config.Validate();

        // A landed shell's record is reused by a later one; one not yet seen landing loses its old body.
        for (var i = activeArcProjectiles.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(activeArcProjectiles[i].Delivery, delivery))
            {
                RetireBody(activeArcProjectiles[i].Instance);
                activeArcProjectiles.RemoveAt(i);
            }
        }

        var instance = SpawnVisual(config.VisualPrefab!, delivery.CurrentPosition, config.VisualScale);
        activeArcProjectiles.Add(new ActiveArcProjectile(instance, delivery));
    }

    private void OnBombDropStarted(BombDropPresentationRequest request)
    {
        var config = request.Config;
        config.Validate();
        var delivery = request.Delivery;
        var scale = config.VisualScale;
        scale.X *= delivery.Side.GetForwardDirection();
        var instance = SpawnVisual(config.VisualPrefab!, delivery.CurrentPosition, scale);
        activeBombDrops.Add(new ActiveBombDrop(instance, delivery));
    }

    /// <summary>
    /// A body of <paramref name="visualName"/> at <paramref name="position"/>, unrotated, its
    /// template's scale multiplied by <paramref name="scale"/>: a landed one again when there is
    /// one, so a long battle makes no objects per shell once every look has flown.
    /// </summary>
    private GameObject SpawnVisual(string visualName, Vector3 position, Vector3 scale)
    {
        var template = ProjectileTemplates!.Resolve(visualName);
        GameObject instance;
        if (idleBodies.TryGetValue(visualName, out var idle) && idle.Count > 0)
        {
            instance = idle.Pop();
            instance.Transform.Position = position;
            instance.Transform.LocalRotation = Quaternion.Identity;
            ShowBody(instance, true);
        }
        else
        {
            instance = template.Instantiate(position, Quaternion.Identity, Transform);
        }

        instance.Transform.LocalScale = template.Inert.Transform.LocalScale * scale;
        return instance;
    }

    /// <summary>Hides a body that landed or was cleared, for a later projectile of its look (its object is named after it).</summary>
    private void RetireBody(GameObject body)
    {
        if (body.IsDestroying)
        {
            return;
        }

        ShowBody(body, false);
        if (!idleBodies.TryGetValue(body.Name, out var idle))
        {
            idle = new Stack<GameObject>();
            idleBodies.Add(body.Name, idle);
        }

        idle.Push(body);
    }

    /// <summary>An idle body stays active with its drawing switched off, for the same reason as the pooled streaks.</summary>
    private static void ShowBody(GameObject body, bool shown)
    {
        var drawables = body.Components;
        for (var i = 0; i < drawables.Count; i++)
        {
            if (drawables[i] is WorldDrawable drawable)
            {
                drawable.Enabled = shown;
            }
        }
    }

    private ShotTraceView AcquireView()
    {
        if (available.Count == 0)
        {
            return CreateView();
        }

        var view = available[^1];
        available.RemoveAt(available.Count - 1);
        return view;
    }

    /// <remarks>
    /// Pooled views stay active: an idle one has no update and draws nothing, and switching an
    /// object on and off costs the engine an allocation, which a shot must not.
    /// </remarks>
    private ShotTraceView CreateView() => TracePrefab!.Instantiate(Transform).GetComponent<ShotTraceView>()!;

    private void Release(ShotTraceView view)
    {
        view.Stop();

        // Leaving the scene destroys the pooled views before their presenter lets go of them.
        if (!view.GameObject.IsDestroying)
        {
            available.Add(view);
        }
    }

    /// <summary>A falling bomb's body and the delivery it follows.</summary>
    public readonly record struct ActiveBombDrop(GameObject Instance, BombDropDelivery Delivery);

    /// <summary>A flying shell's body and the delivery it follows.</summary>
    public readonly record struct ActiveArcProjectile(GameObject Instance, SimulatedArcDelivery Delivery);
}
