using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.UI;

/// <summary>
/// The root of a UI tree: it draws its hierarchy in order (later siblings on top) and is what
/// pointer ray casts walk. Needs a <see cref="UI.RectTransform"/> on its object.
/// </summary>
/// <remarks>
/// <para>Screen space: the layout is authored for <see cref="ReferenceResolution"/> and scaled to
/// fit the window by the smaller of the two ratios (width / 1920, height / 1080), so the whole
/// reference area stays visible and a wider or taller window adds room on that axis. The canvas
/// rectangle is the window divided by <see cref="ScaleFactor"/>; its world space is screen
/// pixels (origin top left, y down) while its local space is y-up canvas units.</para>
/// <para>World space: the object's transform places the canvas in the battlefield (a local scale
/// turns canvas units into world units), its size is the rectangle's size delta, and points are
/// drawn through <see cref="Projector"/> (the engine's world projector when unset).</para>
/// <para>Draw order between canvases: world-space canvases first, further ones first; then
/// screen-space canvases by <see cref="ScreenDrawable.SortingOrder"/>.</para>
/// </remarks>
public sealed class Canvas : ScreenDrawable
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    // Keeps every world-space canvas below every screen-space one in the screen pass.
    private const float WorldCanvasDepthBase = -100000f;

    private readonly UiPainter painter = new();
    private RectTransform? rectTransform;
    private UiRegistry? registry;
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    private bool placed;
    private int placedWidth;
    private int placedHeight;

    /// <summary>
    /// Screen space places the canvas's transform over the window (at the frame's start and end,
    /// when drawn, and when its rectangles are first read); world space leaves it to its owner.
    /// </summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            placed = false;
        }
    }

    /// <summary>The camera of a world-space canvas; none uses the engine's world projector.</summary>
    public IWorldProjector? Projector { get; set; }

    /// <summary>Screen pixels per canvas unit of a screen-space canvas (1 for world-space ones).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Canvas '{Name}' requires a RectTransform.");
            }

            return rectTransform;
        }
    }

    /// <summary>The camera that maps this canvas's world points to the screen: none for screen space.</summary>
    public IWorldProjector? EventCamera =>
        RenderMode == CanvasRenderMode.WorldSpace ? Projector ?? GameObject.Runtime?.WorldProjector : null;

    public override float DrawDepth
    {
        get
        {
            if (RenderMode == CanvasRenderMode.ScreenSpace)
            {
                return 0f;
            }

            var camera = EventCamera;
            return camera is null ? WorldCanvasDepthBase : WorldCanvasDepthBase - camera.DepthOf(Transform.Position);
        }
    }

    /// <summary>Inside another canvas, a canvas is drawn and hit as part of that one.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The scale a screen-space canvas gets in a window of this size: the smaller ratio to the reference.</summary>
    public static float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        var scale = Math.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }

    public override void Draw(IRenderer renderer)
    {
        if (IsNested)
        {
            return;
        }

        RefreshPlacement(renderer);
        var root = RectTransform;
        painter.Begin(renderer, EventCamera);
        try
        {
            var world = root.LocalToWorldMatrix;
            DrawNode(root.GameObject, world, root.Rect, 1f, true);
        }
        finally
        {
            painter.End();
        }
    }

    /// <summary>Places a screen-space canvas that was never placed or whose window changed size.</summary>
    internal void EnsurePlacement()
    {
        if (renderMode == CanvasRenderMode.ScreenSpace && GameObject.Runtime?.Renderer is { } renderer
            && (!placed || renderer.ScreenWidth != placedWidth || renderer.ScreenHeight != placedHeight))
        {
            RefreshPlacement(renderer);
        }
    }

    /// <summary>Fits a screen-space canvas to the window (a no-op for world space and nested canvases).</summary>
    internal void RefreshPlacement(IRenderer renderer)
    {
        if (renderMode != CanvasRenderMode.ScreenSpace || IsNested)
        {
            ScaleFactor = 1f;
            return;
        }

        placed = true;
        placedWidth = renderer.ScreenWidth;
        placedHeight = renderer.ScreenHeight;
        float width = renderer.ScreenWidth;
        float height = renderer.ScreenHeight;
        var scale = ScaleFactorFor(width, height);
        ScaleFactor = scale;
        var root = RectTransform;
        root.SizeDelta = new Vector2(width, height) / scale;
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);

        // Flip y: canvas units grow upwards, screen pixels downwards.
        var transform = Transform;
        var center = new Vector3(width / 2f, height / 2f, 0f);
        var parentScale = transform.Parent?.LossyScale ?? Vector3.One;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = new Vector3(scale / NonZero(parentScale.X), -scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        transform.Position = center;
    }

    protected internal override void Awake()
    {
        rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        registry = GameObject.Runtime is { } runtime ? runtime.Ui : null;
    }

    protected internal override void OnEnable() => registry?.Add(this);

    protected internal override void OnDisable() => registry?.Remove(this);

    private static float NonZero(float value) => value == 0f ? 1f : value;

    private void DrawNode(GameObject node, in Matrix4x4 world, UiRect rect, float alpha, bool interactable)
    {
        var components = node.Components;
        if (CanvasGroup.Find(node) is { } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }

        if (alpha <= 0f)
        {
            return;
        }

        // Looks first: a selectable's target graphic usually sits on the same object.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable { IsActiveAndEnabled: true } selectable)
            {
                selectable.RefreshLook(interactable);
            }
        }

        painter.Alpha = alpha;
        painter.SetMatrix(world);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                graphic.Draw(painter, rect);
            }
        }

        var children = node.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        var clips = node.GetComponent<RectTransform>() is { ClipsChildren: true };
        if (clips)
        {
            painter.PushClip(rect);
            if (painter.CurrentClip is { Width: <= 0f } or { Height: <= 0f })
            {
                painter.PopClip();
                return;
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }

            UiRect childRect = default;
            if (child.GetComponent<RectTransform>() is { } childTransform)
            {
                childTransform.SyncWith(rect);
                childRect = childTransform.RectFor(rect.Size);
            }

            var childWorld = child.Transform.LocalMatrix * world;
            DrawNode(child, childWorld, childRect, alpha, interactable);
        }

        if (clips)
        {
            painter.PopClip();
        }
    }
}
