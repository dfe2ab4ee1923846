using Korvane.Engine.UI;
using Korvane.Meta.Cards;
using Korvane.Meta.UI;
using Korvane.Utils;

namespace Korvane.Scenes.Menu;

/// <summary>Builds a full-screen card screen of one kind, every reference assigned before anything wakes.</summary>
public static class CardCollectionMenuBuilder
{
    public static CardCollectionMenu Build(RectTransform canvas, MetaCardKind kind, SpriteCatalog sprites) => throw new NotImplementedException();
}
