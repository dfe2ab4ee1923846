using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Meta.UI;

/// <summary>Names the card grid's content root, under which the grid tiles are created.</summary>
public sealed class CardCollectionScrollViewView : Component
{
    private RectTransform? content;

    /// <summary>Scene reference: must be assigned explicitly.</summary>
    public RectTransform? ContentRoot { get; set; }

    public RectTransform Content => content ?? throw new InvalidOperationException("CardCollectionScrollViewView '" + Name + "' has not woken.");

    protected override void Awake()
    {
        content = ContentRoot ?? throw new InvalidOperationException("CardCollectionScrollViewView '" + Name + "' requires an explicitly assigned content root.");
    }
}
