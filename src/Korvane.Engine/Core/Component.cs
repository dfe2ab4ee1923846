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

    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>True between this component's OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>Disabled components get no Start, Update or LateUpdate; changing it runs OnEnable/OnDisable when woken and active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            gameObject?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Execution order of this component's type (see <see cref="ExecutionOrderAttribute"/>).</summary>
    internal int ExecutionOrder { get; set; }

    /// <summary>Creation sequence, for stable ordering of ties.</summary>
    internal long Sequence { get; set; }

    internal bool StartPending { get; set; }

    /// <summary>Awake ran (so OnDestroy is owed).</summary>
    internal bool Woke { get; set; }

    internal List<Routine>? Routines { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Turns the component off without hooks, after its Awake failed.</summary>
    internal void DisableSilently() => enabled = false;

    /// <summary>Runs once, when the object is first active in a loaded scene (after a build, in execution order). Scene references are assigned.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs right after Awake, and each time the component becomes enabled and active again.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once at the beginning of the frame after the component was first enabled, before any Update of that frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs each frame, in execution order, while enabled and active.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs each frame after updates, routines, tweens and animation.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs when the component stops being enabled and active, and before OnDestroy. Its routines are already stopped.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed, after OnDisable; only for components that woke.</summary>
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
