using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Input;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// Turns the frame's mouse and touches into UI pointer events. It reads the engine's input once
/// per frame right after input is read (<see cref="FramePhase.AfterInput"/>), so every Update of
/// the frame sees that frame's events already delivered. One per scene; while several are
/// enabled, the first one works and the others wait.
/// </summary>
/// <remarks>
/// <para>Pointers: the left mouse button is pointer <see cref="PointerEventData.MousePointerId"/>;
/// touches keep their own ids. A ray cast walks the canvases from the top (screen-space canvases
/// by descending sorting order, then world-space canvases nearest first) and each canvas's tree
/// from its last child down, asking each graphic that catches the pointer for its hit test; the
/// first yes wins, so pointers fall through everything that does not catch them. Canvas groups
/// that do not block take their subtree out; rectangles that clip their children also clip hits.</para>
/// <para>Events go to the nearest object, from the hit upwards, with a component that handles
/// them: down and click at the press, up at the release, click when the release lands on the
/// same click receiver. Past <see cref="DragThreshold"/> pixels of movement a drag begins on the
/// press's drag receiver, which keeps every drag event until release wherever the pointer goes;
/// a begun drag cancels the click (and ends the press early when another object got it). Every
/// handler runs inside the engine's exception boundary.</para>
/// <para>Platforms often mirror one finger as the mouse or the mouse as a touch; so that one
/// pointer is never read twice, touches are read only while the left button is up and unchanged
/// (a press of it cancels touches in progress).</para>
/// </remarks>
public sealed class EventSystem : Component
{
    private readonly PointerEventData mouse = new(PointerEventData.MousePointerId);
    private readonly Dictionary<int, PointerEventData> touches = new();
    private readonly HashSet<int> seenTouches = new();
    private readonly List<int> endedTouches = new();
    private readonly List<CanvasOrder> order = new();
    private readonly Ticker ticker;
    private UiRegistry? registry;

    public EventSystem()
    {
        ticker = new Ticker(this);
    }

    /// <summary>The event system at work in the running engine, if any.</summary>
    public static EventSystem? Current => UiRegistry.ForCurrent()?.CurrentEventSystem;

    /// <summary>Screen pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The topmost graphic that catches a pointer at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    public Graphic? Raycast(Vector2 screenPoint, out Canvas? canvas)
    {
        canvas = null;
        if (registry is null)
        {
            return null;
        }

        order.Clear();
        var canvases = registry.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var candidate = canvases[i];
            if (candidate.IsActiveAndEnabled && !candidate.IsNested)
            {
                order.Add(new CanvasOrder(candidate.DrawDepth, candidate.SortingOrder, i, candidate));
            }
        }

        order.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sorting != b.Sorting ? a.Sorting.CompareTo(b.Sorting) : a.Index.CompareTo(b.Index));
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var candidate = order[i].Canvas;
            var hit = RaycastNode(candidate.GameObject, screenPoint, candidate.EventCamera);
            if (hit is not null)
            {
                canvas = candidate;
                order.Clear();
                return hit;
            }
        }

        order.Clear();
        return null;
    }

    /// <summary>Whether anything of the UI catches a pointer at this screen point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>Whether the pointer with this id (mouse or touch) is over the UI now; an unknown touch is not.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        if (pointerId == PointerEventData.MousePointerId)
        {
            return GameObject.Runtime is { } runtime && IsPointerOverUi(runtime.Input.MousePosition);
        }

        return touches.TryGetValue(pointerId, out var touch) && IsPointerOverUi(touch.Position);
    }

    protected internal override void Awake() => registry = GameObject.Runtime is { } runtime ? runtime.Ui : null;

    protected internal override void OnEnable()
    {
        registry?.Add(this);
        GameObject.Runtime?.AddFrameSystem(FramePhase.AfterInput, ticker);
    }

    protected internal override void OnDisable()
    {
        GameObject.Runtime?.RemoveFrameSystem(FramePhase.AfterInput, ticker);
        registry?.Remove(this);

        // Receivers of a press or drag in progress hear that it ended, without a click.
        if (mouse.IsPressed)
        {
            mouse.EligibleForClick = false;
            Release(mouse, mouse.Position);
        }

        CancelTouches();
    }

    private static Graphic? RaycastNode(GameObject node, Vector2 screenPoint, IWorldProjector? camera)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (CanvasGroup.Find(node) is { BlocksRaycasts: false })
        {
            return null;
        }

        var children = node.Transform.Children;
        if (children.Count > 0)
        {
            var clipped = node.GetComponent<RectTransform>() is { ClipsChildren: true } clip && !clip.ContainsScreenPoint(screenPoint, camera);
            if (!clipped)
            {
                for (var i = children.Count - 1; i >= 0; i--)
                {
                    var hit = RaycastNode(children[i].GameObject, screenPoint, camera);
                    if (hit is not null)
                    {
                        return hit;
                    }
                }
            }
        }

        var components = node.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(screenPoint, camera))
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>The nearest object from the hit upwards with a live component of type T.</summary>
    private static GameObject? FindReceiver<T>(Graphic? hit)
        where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static void Send<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T handler && component.IsActiveAndEnabled)
            {
                EngineRuntime.Invoke(() => call(handler, data), component);
            }
        }
    }

    private void Process()
    {
        if (registry is null || !ReferenceEquals(registry.CurrentEventSystem, this) || GameObject.Runtime is not { } runtime)
        {
            return;
        }

        var input = runtime.Input;
        var mouseActive = input.IsMouseButtonDown(MouseButton.Left) || input.IsMouseButtonPressed(MouseButton.Left) || input.IsMouseButtonReleased(MouseButton.Left);
        ProcessMouse(input);
        if (mouseActive)
        {
            CancelTouches();
        }
        else
        {
            ProcessTouches(input);
        }
    }

    private void CancelTouches()
    {
        foreach (var touch in touches.Values)
        {
            touch.EligibleForClick = false;
            Release(touch, touch.Position);
        }

        touches.Clear();
    }

    private void ProcessMouse(IInputSource input)
    {
        var position = input.MousePosition;
        if (input.IsMouseButtonPressed(MouseButton.Left))
        {
            Press(mouse, position);
        }
        else if (mouse.IsPressed)
        {
            Move(mouse, position);
        }
        else
        {
            mouse.Delta = position - mouse.Position;
            mouse.Position = position;
        }

        if (mouse.IsPressed && !input.IsMouseButtonDown(MouseButton.Left))
        {
            Release(mouse, position);
        }

        var wheel = input.MouseWheel;
        if (wheel != 0f)
        {
            mouse.ScrollDelta = wheel;
            var receiver = FindReceiver<IScrollHandler>(Raycast(position, out var canvas));
            if (!mouse.IsPressed)
            {
                mouse.EventCamera = canvas?.EventCamera;
            }

            Send<IScrollHandler>(receiver, mouse, static (h, e) => h.OnScroll(e));
            mouse.ScrollDelta = 0f;
        }
    }

    private void ProcessTouches(IInputSource input)
    {
        seenTouches.Clear();
        var count = input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            seenTouches.Add(touch.Id);
            if (touches.TryGetValue(touch.Id, out var state))
            {
                Move(state, touch.Position);
            }
            else
            {
                state = new PointerEventData(touch.Id);
                touches[touch.Id] = state;
                Press(state, touch.Position);
            }
        }

        if (touches.Count == seenTouches.Count)
        {
            return;
        }

        endedTouches.Clear();
        foreach (var id in touches.Keys)
        {
            if (!seenTouches.Contains(id))
            {
                endedTouches.Add(id);
            }
        }

        foreach (var id in endedTouches)
        {
            var state = touches[id];
            touches.Remove(id);
            Release(state, state.Position);
        }
    }

    private void Press(PointerEventData pointer, Vector2 position)
    {
        pointer.Reset();
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.IsPressed = true;
        pointer.EligibleForClick = true;
        var hit = Raycast(position, out var canvas);
        pointer.Hit = hit;
        pointer.EventCamera = canvas?.EventCamera;
        var down = FindReceiver<IPointerDownHandler>(hit);
        pointer.ClickTarget = FindReceiver<IPointerClickHandler>(hit);
        pointer.PressTarget = down ?? pointer.ClickTarget;
        pointer.DragTarget = FindReceiver<IDragHandler>(hit);
        Send<IPointerDownHandler>(down, pointer, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(PointerEventData pointer, Vector2 position)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        if (pointer.DragTarget is null)
        {
            return;
        }

        var began = false;
        if (!pointer.IsDragging && Vector2.Distance(position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.IsDragging = true;
            pointer.EligibleForClick = false;
            began = true;
            if (!ReferenceEquals(pointer.PressTarget, pointer.DragTarget))
            {
                SendUp(pointer);
            }

            Send<IBeginDragHandler>(pointer.DragTarget, pointer, static (h, e) => h.OnBeginDrag(e));
        }

        if (pointer.IsDragging && (began || pointer.Delta != Vector2.Zero))
        {
            Send<IDragHandler>(pointer.DragTarget, pointer, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerEventData pointer, Vector2 position)
    {
        Move(pointer, position);
        if (pointer.IsDragging)
        {
            Send<IEndDragHandler>(pointer.DragTarget, pointer, static (h, e) => h.OnEndDrag(e));
        }

        SendUp(pointer);
        if (pointer.EligibleForClick && pointer.ClickTarget is not null)
        {
            var hit = Raycast(position);
            pointer.Hit = hit;
            if (ReferenceEquals(FindReceiver<IPointerClickHandler>(hit), pointer.ClickTarget))
            {
                Send<IPointerClickHandler>(pointer.ClickTarget, pointer, static (h, e) => h.OnPointerClick(e));
            }
        }

        pointer.Reset();
    }

    private void SendUp(PointerEventData pointer)
    {
        if (pointer.UpSent)
        {
            return;
        }

        pointer.UpSent = true;
        Send<IPointerUpHandler>(pointer.PressTarget, pointer, static (h, e) => h.OnPointerUp(e));
    }

    private readonly record struct CanvasOrder(float Depth, int Sorting, int Index, Canvas Canvas);

    private sealed class Ticker(EventSystem owner) : IFrameSystem
    {
        public void Tick() => owner.Process();
    }
}
