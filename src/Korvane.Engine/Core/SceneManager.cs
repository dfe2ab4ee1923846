namespace Korvane.Engine.Core;

/// <summary>
/// Scenes by name. A scene is code: a builder that creates its objects. Loads are deferred to the
/// end of the frame; the old scene is torn down completely before the new one is built and woken.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private readonly List<string> buildOrder = new();
    private string? pendingLoad;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Raised after a scene's objects woke, with the scene name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>The name of the loaded scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>A load asked for this frame and not yet done, or null.</summary>
    public string? PendingSceneName => pendingLoad;

    public IReadOnlyList<string> RegisteredScenes => buildOrder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Registers a scene; its index in registration order is its build index.</summary>
    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"Scene '{name}' is already registered.");
        }

        buildOrder.Add(name);
    }

    /// <summary>Loads the scene at the end of this frame (the last request of a frame wins).</summary>
    public void LoadScene(string name)
    {
        RequireRegistered(name);
        pendingLoad = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has this build index.");
        }

        LoadScene(buildOrder[buildIndex]);
    }

    public void ReloadActiveScene()
    {
        if (ActiveSceneName.Length == 0)
        {
            throw new InvalidOperationException("No scene is loaded to reload.");
        }

        LoadScene(ActiveSceneName);
    }

    /// <summary>Loads a scene at once; only between frames (a host's first scene).</summary>
    public void LoadNow(string name)
    {
        RequireRegistered(name);
        if (runtime.IsInFrame)
        {
            throw new InvalidOperationException("LoadNow cannot run inside a frame; use LoadScene.");
        }

        Load(name);
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }

        var name = pendingLoad;
        pendingLoad = null;
        Load(name);
    }

    private void Load(string name)
    {
        var old = runtime.Roots.Where(static r => !r.IsPersistent).ToList();
        runtime.DestroyTrees(old);

        ActiveSceneName = name;
        runtime.BeginBuild();
        try
        {
            builders[name]();
        }
        finally
        {
            runtime.EndBuild();
        }

        Log.Info($"Loaded scene '{name}'");
        if (SceneLoaded is { } handlers)
        {
            // Each listener runs inside the engine's boundary, like any other callback.
            foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
            {
                EngineRuntime.Invoke(() => handler(name), handler.Target ?? this);
            }
        }
    }

    private void RequireRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!builders.ContainsKey(name))
        {
            throw new KeyNotFoundException($"Scene '{name}' is not registered.");
        }
    }
}
