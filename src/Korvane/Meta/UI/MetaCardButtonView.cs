using Korvane.Engine.Core;
using Korvane.Engine.UI;
using Korvane.Meta.Cards;

namespace Korvane.Meta.UI;

/// <summary>A card tile: a deck slot, a grid tile or a reward.</summary>
public sealed class MetaCardButtonView : Component
{
    public MetaCardView? Card { get; private set; }

    public MetaCardLocation Location { get; private set; }

    public int SlotIndex { get; private set; }

    public void Bind(MetaCardView card, MetaCardLocation location, int slotIndex, Action<MetaCardButtonView>? onClick) => throw new NotImplementedException();

    public void BindEmpty(int slotIndex, Action<MetaCardButtonView>? onClick) => throw new NotImplementedException();

    public void SetReplacementTarget(bool active) => throw new NotImplementedException();

    public void SetFocused(bool focused) => throw new NotImplementedException();
}
