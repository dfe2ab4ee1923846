using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// The UI state of one engine runtime: its enabled canvases, event systems and layout
/// components. Each frame right after input it fits screen canvases to the window; after
/// LateUpdate it does so again and runs the layouts, so drawing and the next frame's pointer
/// hits see the same placement.
/// </summary>
internal sealed class UiRegistry : IFrameSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<Component> layouts = new();

    internal UiRegistry(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Placement = new PlacementTick(this);
    }

    /// <summary>Fits the screen canvases alone; ticked right after input, before anything else of the frame.</summary>
    public IFrameSystem Placement { get; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The first enabled event system; later ones wait until it goes.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    public static UiRegistry? ForCurrent() => EngineRuntime.Current?.Ui;

    public void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void Remove(Canvas canvas) => canvases.Remove(canvas);

    public void Add(EventSystem eventSystem)
    {
        if (!eventSystems.Contains(eventSystem))
        {
            eventSystems.Add(eventSystem);
        }
    }

    public void Remove(EventSystem eventSystem) => eventSystems.Remove(eventSystem);

    public void AddLayout(Component layout)
    {
        if (!layouts.Contains(layout))
        {
            layouts.Add(layout);
        }
    }

    public void RemoveLayout(Component layout) => layouts.Remove(layout);

    public void RefreshCanvasPlacement()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].RefreshPlacement(runtime.Renderer);
        }
    }

    /// <summary>Lays out every tree that holds a layout component, each from its topmost one.</summary>
    public void RunLayouts()
    {
        if (layouts.Count == 0)
        {
            return;
        }

        var stamp = runtime.Time.FrameCount;
        for (var i = 0; i < layouts.Count; i++)
        {
            var layout = layouts[i];
            if (!layout.IsActiveAndEnabled || LayoutRebuilder.HasLayoutAncestor(layout.GameObject))
            {
                continue;
            }

            if (layout.GameObject.GetComponent<RectTransform>() is { } root && root.LayoutStamp != stamp)
            {
                root.LayoutStamp = stamp;
                LayoutRebuilder.Rebuild(root);
            }
        }
    }

    public void Tick()
    {
        RefreshCanvasPlacement();
        RunLayouts();
    }

    // Before Start and Update, so a window resize is seen by the frame's code and pointer hits.
    private sealed class PlacementTick(UiRegistry owner) : IFrameSystem
    {
        public void Tick() => owner.RefreshCanvasPlacement();
    }
}
