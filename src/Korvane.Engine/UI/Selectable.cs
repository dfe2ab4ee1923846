using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// The behaviour shared by buttons, toggles and sliders: whether it can be used (its own switch
/// and the canvas groups above it), and its state while pressed. How each state looks is the
/// replaceable <see cref="Look"/>, applied to <see cref="TargetGraphic"/>.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private ISelectableLook look = new ColorTintLook();
    private int pressedPointer;
    private bool pressed;
    private SelectableState? appliedState;
    private ISelectableLook? appliedLook;
    private Graphic? appliedGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic the look changes; the first graphic on this object when unset at wake.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ISelectableLook Look
    {
        get => look;
        set => look = value ?? throw new ArgumentNullException(nameof(value));
    }

    public SelectableState State => !IsInteractable() ? SelectableState.Disabled : pressed ? SelectableState.Pressed : SelectableState.Normal;

    /// <summary>Its own switch, and every canvas group above it interactable.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsInteractable())
        {
            pressed = true;
            pressedPointer = eventData.PointerId;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (pressed && eventData.PointerId == pressedPointer)
        {
            pressed = false;
        }
    }

    /// <summary>Applies the look when something it shows changed; <paramref name="groupsInteractable"/> comes from the canvas walk.</summary>
    internal void RefreshLook(bool groupsInteractable)
    {
        var state = !(Interactable && groupsInteractable) ? SelectableState.Disabled : pressed ? SelectableState.Pressed : SelectableState.Normal;
        if (state == appliedState && ReferenceEquals(look, appliedLook) && ReferenceEquals(TargetGraphic, appliedGraphic))
        {
            return;
        }

        appliedState = state;
        appliedLook = look;
        appliedGraphic = TargetGraphic;
        look.Apply(this, state);
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable() => pressed = false;
}
