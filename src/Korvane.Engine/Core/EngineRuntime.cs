using Korvane.Engine.Analytics;
using Korvane.Engine.Audio;
using Korvane.Engine.Hosting;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;
using Korvane.Engine.Routines;
using Korvane.Engine.Storage;
using Korvane.Engine.Time;

namespace Korvane.Engine.Core;

/// <summary>
/// One running engine: its clock, scenes, objects and the backends it draws, hears and reads
/// through. Exactly one is current at a time; hosts create it and dispose it.
/// </summary>
/// <remarks>
/// Frame order: clock, input, <see cref="FramePhase.AfterInput"/>, <see cref="FramePhase.Triggers"/>,
/// Start, Update, routines, <see cref="FramePhase.Tweens"/>, <see cref="FramePhase.Animation"/>,
/// LateUpdate, <see cref="FramePhase.AfterLateUpdate"/>; then the world and screen draw; then
/// marked destructions; then a pending scene load.
/// </remarks>
public sealed partial class EngineRuntime : IDisposable
{
    // Replaced, never changed in place, so a tick can walk its array while systems come and go.
    private readonly Dictionary<FramePhase, IFrameSystem[]> frameSystems = new();
    private bool inFrame;
    private bool disposed;

    public EngineRuntime(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (Current is not null)
        {
            throw new InvalidOperationException("Another engine runtime is still running; dispose it first.");
        }

        Renderer = services.Renderer;
        Input = services.Input;
        Audio = services.Audio;
        Preferences = services.Preferences;
        Analytics = services.Analytics;
        Time = new TimeKeeper();
        Routines = new RoutineScheduler(Time);
        Scenes = new SceneManager(this);
        WorldProjector = new SideViewProjector(() => new System.Numerics.Vector2(Renderer.ScreenWidth, Renderer.ScreenHeight));
        Current = this;
    }

    /// <summary>The running engine, or null between hosts.</summary>
    [field: ThreadStatic]
    public static EngineRuntime? Current { get; private set; }

    public IRenderer Renderer { get; }

    public IInputSource Input { get; }

    public IAudioBackend Audio { get; }

    public IPreferencesStore Preferences { get; }

    public IAnalyticsSdk Analytics { get; }

    public TimeKeeper Time { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    /// <summary>The 2D view the renderer's world pass is opened with.</summary>
    public View2D WorldView { get; set; } = View2D.Identity;

    /// <summary>How world drawables map battlefield points to the screen; the battlefield camera replaces it.</summary>
    public IWorldProjector WorldProjector { get; set; }

    /// <summary>Colour the frame is cleared with.</summary>
    public Color ClearColor { get; set; } = new(24, 28, 34);

    /// <summary>True between the start of a frame's simulation and the end of its scene load.</summary>
    public bool IsInFrame => inFrame;

    /// <summary>
    /// What a <see cref="StartupCriticalAttribute"/> component threw when it woke, or null. Once
    /// set, no frame runs: hosts stop and report it.
    /// </summary>
    public Exception? StartupFailure { get; private set; }

    /// <summary>Throws <see cref="StartupFailedException"/> when the start-up has failed.</summary>
    public void ThrowIfStartupFailed()
    {
        if (StartupFailure is { } cause)
        {
            throw new StartupFailedException(cause);
        }
    }

    public void AddFrameSystem(FramePhase phase, IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        var current = frameSystems.GetValueOrDefault(phase, Array.Empty<IFrameSystem>());
        if (Array.IndexOf(current, system) < 0)
        {
            frameSystems[phase] = [.. current, system];
        }
    }

    public void RemoveFrameSystem(FramePhase phase, IFrameSystem system)
    {
        if (frameSystems.TryGetValue(phase, out var current) && Array.IndexOf(current, system) >= 0)
        {
            frameSystems[phase] = current.Where(s => !ReferenceEquals(s, system)).ToArray();
        }
    }

    /// <summary>A whole frame: simulate, draw through <see cref="Renderer"/>, finish.</summary>
    public void RunFrame(float realSeconds)
    {
        Simulate(realSeconds);
        Renderer.BeginFrame();
        Draw();
        Renderer.EndFrame();
        FinishFrame();
    }

    /// <summary>The frame's simulation half: from the clock to LateUpdate.</summary>
    public void Simulate(float realSeconds)
    {
        ThrowIfDisposed();
        ThrowIfStartupFailed();
        if (inFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        inFrame = true;
        Time.Advance(realSeconds);
        Input.BeginFrame();
        TickSystems(FramePhase.AfterInput);
        TickSystems(FramePhase.Triggers);
        RunStarts();
        RunUpdates();
        Routines.Step();
        TickSystems(FramePhase.Tweens);
        TickSystems(FramePhase.Animation);
        RunLateUpdates();
        TickSystems(FramePhase.AfterLateUpdate);
    }

    /// <summary>Draws the world pass, then the screen pass. The renderer's frame must be open.</summary>
    public void Draw()
    {
        Renderer.Clear(ClearColor);
        DrawAll(Renderer);
    }

    /// <summary>The frame's closing half: marked destructions, then a pending scene load.</summary>
    public void FinishFrame()
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("No frame is running.");
        }

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Audio.Update();
        inFrame = false;
    }

    /// <summary>Destroys every object, persistent ones too, and stops being current.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        DestroyTrees(roots.ToList());
        disposed = true;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    internal static void Invoke(Action callback, object context)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, context);
        }
    }

    private void TickSystems(FramePhase phase)
    {
        if (!frameSystems.TryGetValue(phase, out var systems))
        {
            return;
        }

        foreach (var system in systems)
        {
            try
            {
                system.Tick();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, system);
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
