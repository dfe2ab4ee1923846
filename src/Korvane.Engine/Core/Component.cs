using System.Collections;
using Korvane.Engine.Routines;

namespace Korvane.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks below; each one
/// runs inside a boundary that logs an exception and lets the frame go on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>Where this component is in its life; only the engine's lifecycle driver moves it.</summary>
    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>True from just before this component's OnEnable until just before its OnDisable.</summary>
    public bool IsActiveAndEnabled => Stage is LifeStage.StartPending or LifeStage.Started or LifeStage.Destroying;

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>
    /// Disabled components get no Start, Update or LateUpdate; changing it runs OnEnable/OnDisable
    /// when woken and active. A destroyed component cannot be enabled again.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            // Refused by the driver before the flag changes, so a failed enable leaves it as it was.
            if (value && Stage == LifeStage.Destroyed)
            {
                EngineRuntime.Advance(this, LifeStage.StartPending);
            }

            enabled = value;
            gameObject?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Execution order of this component's type (see <see cref="ExecutionOrderAttribute"/>).</summary>
    internal int ExecutionOrder { get; set; }

    /// <summary>Creation sequence, for stable ordering of ties.</summary>
    internal long Sequence { get; set; }

    internal List<Routine>? Routines { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Turns the component off without hooks, after its Awake failed.</summary>
    internal void DisableSilently() => enabled = false;

    /// <summary>
    /// Runs once, when the object is first active in a loaded scene: at the end of the build that
    /// added it (in execution order, after every reference of the build is assigned), or right away
    /// when added outside a build or when its object is first activated. Stage is <see cref="LifeStage.Waking"/>.
    /// </summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>
    /// Runs right after Awake when enabled and active, and each time the component becomes enabled
    /// and active again, at the moment that happens. It is already active and enabled.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Runs once, in the start phase of the first frame after the component was first enabled and
    /// active (after triggers, before any Update of that frame), in execution order. Every component
    /// woken with it has had its Awake and OnEnable.
    /// </summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs each frame in the update phase, in execution order, once started and while enabled and active. Input and triggers of the frame are in.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs each frame in the late phase: after every Update, the routines, tweens and animation of the frame.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// Runs when the component stops being enabled and active: at once when disabled or deactivated;
    /// when destroyed, in the destroy phase at the end of the frame (or at once for an immediate
    /// destroy), before any OnDestroy of its tree. It is no longer active and enabled, and its
    /// routines are already stopped.
    /// </summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Runs once in the destroy phase at the end of the frame (or at once for an immediate destroy),
    /// after every OnDisable of the destroyed tree, children before parents; only for components that
    /// woke. Stage is <see cref="LifeStage.Destroyed"/>; the component leaves its object right after.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine owned by this component: it runs now up to its first wait and then once per
    /// frame after the updates. It stops when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = GameObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' cannot start a routine outside a running engine.");
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"{GetType().Name} on '{Name}' cannot start a routine while it is inactive.");
        }

        return runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null)
        {
            return;
        }

        foreach (var routine in Routines.ToArray())
        {
            routine.Stop();
        }
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public override string ToString() => gameObject is null ? GetType().Name : $"{Name} ({GetType().Name})";
}
