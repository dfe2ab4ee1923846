namespace Korvane.Engine.Core;

/// <summary>
/// A named object in a scene with a <see cref="Transform"/>, an active flag and components.
/// A destroyed object keeps answering its name and last placement.
/// </summary>
public sealed class GameObject
{
    // Shared by the engines of every thread; ids only need to be unique, so an atomic counter does.
    private static long nextInstanceId;

    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an active object at the root of the current scene of the running engine.</summary>
    public GameObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        InstanceId = Interlocked.Increment(ref nextInstanceId);
        Transform = new Transform(this);
        if (InertBuild.IsActive)
        {
            IsInert = true;
            ActiveInHierarchy = true;
            return;
        }

        Runtime = EngineRuntime.Current ?? throw new InvalidOperationException($"GameObject '{name}' cannot be created without a running engine; start a host first.");
        ActiveInHierarchy = true;
        Runtime.RegisterObject(this);
    }

    public string Name { get; set; }

    /// <summary>Unique for the whole run, never reused.</summary>
    public long InstanceId { get; }

    public Transform Transform { get; }

    /// <summary>The engine this object lives in; null for inert copies.</summary>
    public EngineRuntime? Runtime { get; }

    /// <summary>Built as an inspection copy: never woken, never updated.</summary>
    public bool IsInert { get; }

    /// <summary>The scene this object was created in (persistent objects keep theirs).</summary>
    public string SceneName { get; internal set; } = string.Empty;

    /// <summary>Marked to survive scene loads (with its children).</summary>
    public bool IsPersistent { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Where this object is in its life; only the engine's lifecycle driver moves it.</summary>
    public ObjectStage Stage { get; internal set; } = ObjectStage.Live;

    /// <summary>Destruction has been asked for (it may not have happened yet).</summary>
    public bool IsDestroying => Stage != ObjectStage.Live;

    public bool IsDestroyed => Stage == ObjectStage.Destroyed;

    public IReadOnlyList<Component> Components => components;

    internal bool IsRegisteredRoot { get; set; }

    /// <summary>Creates an object under <paramref name="parent"/>, keeping zero local placement.</summary>
    public static GameObject CreateChild(string name, Transform parent)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        return gameObject;
    }

    /// <summary>Activates or deactivates this object; deactivation disables every active descendant's components. A destroyed object refuses.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot {(value ? "activate" : "deactivate")} the destroyed object '{Name}'.");
        }

        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components with constructor arguments or preset fields).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'.");
        }

        if (component.Stage != LifeStage.Created || components.Contains(component))
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        }

        component.Attach(this);
        components.Add(component);
        Runtime?.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && component.Stage != LifeStage.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var component in components)
        {
            if (component is T match && component.Stage != LifeStage.Destroyed)
            {
                result.Add(match);
            }
        }

        return result;
    }

    /// <summary>The first match on this object or a descendant, depth first; inactive objects only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The first match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys at the end of the frame, or after <paramref name="delaySeconds"/> of scaled time. Asking again, or for a destroyed object, does nothing.</summary>
    public static void Destroy(GameObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target.Runtime is null)
        {
            EngineRuntime.Advance(target, ObjectStage.Destroying);
            EngineRuntime.Advance(target, ObjectStage.Destroyed);
            return;
        }

        target.Runtime.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>Removes a component at the end of the frame. Asking again, or for a destroyed component, does nothing.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        target.GameObject.Runtime?.ScheduleDestroy(target);
    }

    /// <summary>Destroys now: disable hooks, then destroy hooks, for the whole subtree.</summary>
    public static void DestroyImmediate(GameObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (target.Runtime is null)
        {
            EngineRuntime.Advance(target, ObjectStage.Destroying);
            EngineRuntime.Advance(target, ObjectStage.Destroyed);
            return;
        }

        target.Runtime.DestroyNow(target);
    }

    /// <summary>Keeps this object's root (and so this object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.IsPersistent = true;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    internal int RootIndex() => Runtime?.GetRootIndex(this) ?? 0;

    internal void SetRootIndex(int index) => Runtime?.SetRootIndex(this, index);

    internal void OnParentChanged(Transform? oldParent)
    {
        Runtime?.OnParentChanged(this, oldParent);
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var shouldBeActive = activeSelf && parentActive;
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }

        if (Runtime is null)
        {
            SetTreeActiveFlags(this, shouldBeActive);
            return;
        }

        Runtime.ChangeActiveInHierarchy(this, shouldBeActive);
    }

    private static void SetTreeActiveFlags(GameObject gameObject, bool parentActive)
    {
        gameObject.ActiveInHierarchy = parentActive && gameObject.activeSelf;
        foreach (var child in gameObject.Transform.Children)
        {
            SetTreeActiveFlags(child.GameObject, gameObject.ActiveInHierarchy);
        }
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && component.Stage != LifeStage.Destroyed)
            {
                result.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(result, includeInactive);
        }
    }
}
