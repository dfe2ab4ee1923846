using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider's rectangle from left to right. The fill rectangle's right anchor and the
/// handle's anchors follow the normalised value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along its parent.</summary>
    public RectTransform? HandleRect { get; set; }

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change notifies <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var previous = this.value;
            SetValueWithoutNotify(value);
            if (this.value != previous)
            {
                OnValueChanged.Invoke(this.value);
            }
        }
    }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (Math.Clamp(value, 0f, 1f) * (maxValue - minValue));
    }

    public void SetValueWithoutNotify(float newValue)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        newValue = float.IsNaN(newValue) ? low : Math.Clamp(newValue, low, high);
        if (WholeNumbers)
        {
            newValue = MathF.Round(newValue);
        }

        value = newValue;
        ShowValue();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected internal override void Awake()
    {
        base.Awake();
        ShowValue();
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var rect = GetComponent<RectTransform>();
        if (!IsActiveAndEnabled || !IsInteractable() || rect is null)
        {
            return;
        }

        if (rect.TryScreenPointToLocal(eventData.Position, eventData.EventCamera, out var local) && rect.Rect.Width > 0f)
        {
            NormalizedValue = (local.X - rect.Rect.XMin) / rect.Rect.Width;
        }
    }

    private void ShowValue()
    {
        var normalized = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(normalized, FillRect.AnchorMax.Y);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(normalized, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(normalized, HandleRect.AnchorMax.Y);
        }
    }
}
