namespace Korvane.Engine.UI;

/// <summary>A switch flipped by a click; <see cref="Checkmark"/> is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown (enabled) exactly while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowState();
        }
    }

    /// <summary>Setting a new value notifies <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    private void ShowState()
    {
        if (checkmark is not null)
        {
            checkmark.Enabled = isOn;
        }
    }
}
