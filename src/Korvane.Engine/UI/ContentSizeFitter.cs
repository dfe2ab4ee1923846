using Korvane.Engine.Core;

namespace Korvane.Engine.UI;

/// <summary>
/// Resizes its rectangle to the preferred size of the layout group on the same object (growing
/// away from the pivot), e.g. a scroll view's content that grows with its grid.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private UiRegistry? registry;

    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(RectTransform self, LayoutGroup? group)
    {
        if (group is null || (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained))
        {
            return;
        }

        var preferred = group.PreferredSize(self);
        var size = self.Size;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            size.X = preferred.X;
        }

        if (VerticalFit == FitMode.PreferredSize)
        {
            size.Y = preferred.Y;
        }

        self.SetSizeWithCurrentAnchors(size);
    }

    protected internal override void Awake() => registry = GameObject.Runtime is { } runtime ? runtime.Ui : null;

    protected internal override void OnEnable() => registry?.AddLayout(this);

    protected internal override void OnDisable() => registry?.RemoveLayout(this);
}
